/*
 * Gives audio tests a running engine whose sound goes to a NullAudioDevice and whose log lines
 * land in Capture. Tests build sources with Source and Clip, advance time by running frames of Dt,
 * then inspect the device's records, often through Voice. Dispose must run, because the log sink
 * stays attached until its scope ends.
 */
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Testing;


namespace BossBash.Engine.Tests.Audio;

public abstract class AudioFixture : IDisposable
{
    protected const float Dt = 0.1f;
    protected readonly EngineLoop Engine = new();
    protected readonly NullAudioDevice Device = new();
    protected readonly CaptureLogSink Capture = new();
    private readonly IDisposable _logScope;

    protected AudioFixture()
    {
        Engine.Audio.Device = Device;
        _logScope = Log.AddScopedSink(Capture);
    }

    public virtual void Dispose()
    {
        _logScope.Dispose();
        Engine.Dispose();
    }

    /// <summary>A mono clip of silence lasting the given seconds at 1000 Hz.</summary>
    protected static AudioClip Clip(string name, float seconds) => new(name, new float[(int)MathF.Round(seconds * 1000)], 1, 1000);

    protected AudioSource Source(string name, AudioClip? clip = null)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.PlayOnStart = false;
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Returns the first match in play order, so after a restart of the same clip this is the older
    /// voice.
    /// </summary>
    protected PlayedVoice Voice(string clipName)
    {
        foreach (var v in Device.Played)
        {
            if (v.ClipName == clipName)
            {
                return v;
            }
        }
        throw new Xunit.Sdk.XunitException($"'{clipName}' never played; played: {string.Join(", ", Device.Played)}");
    }
}
