using BossBash.Engine.Core;

namespace BossBash.Engine.Audio;

/// <summary>Where finished mix goes: a sound card's buffer, a WAV file. Stereo interleaved at the mixer's rate.</summary>
public interface IMixOutput
{
    void Write(ReadOnlySpan<float> stereo);

    /// <summary>A voice began at this output frame (counted from the first frame written); outputs may ignore it.</summary>
    void MarkVoiceStart(long frame)
    {
    }
}

/// <summary>
/// The engine's voices played through the <see cref="SoftwareMixer"/>. Either an audio thread pulls the mix
/// (<see cref="Render"/>), or, frame-clocked, every game frame renders exactly its own stretch of unscaled
/// time into the outputs: a recording then lines up with the game's clock, with or without a sound card.
/// </summary>
public sealed class MixerAudioDevice : IAudioDevice, IDisposable
{
    private const int ChunkFrames = 1024;

    private readonly List<IMixOutput> _outputs = new();
    private readonly float[] _chunk = new float[ChunkFrames * SoftwareMixer.OutputChannels];
    private readonly List<long> _starts = new();
    private double _clockSeconds;
    private long _clockFrames;

    public MixerAudioDevice(bool frameClocked)
    {
        FrameClocked = frameClocked;
        Mixer.RecordStarts = frameClocked;
    }

    public SoftwareMixer Mixer { get; } = new();

    /// <summary>Unscaled game time of the first rendered sample of a frame-clocked device (its first frame's time); null before that frame.</summary>
    public double? ClockStart { get; private set; }

    /// <summary>True: each <see cref="Update"/> renders its frame's time; false: an audio thread calls <see cref="Render"/>.</summary>
    public bool FrameClocked { get; }

    /// <summary>Adds an output that gets every rendered sample (frame-clocked devices only).</summary>
    public void AddOutput(IMixOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        _outputs.Add(output);
    }

    public int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string sourceName) =>
        Mixer.Play(clip, gain, pan, pitch, loop);

    public void SetVoice(int voice, float gain, float pan, float pitch) => Mixer.SetVoice(voice, gain, pan, pitch);

    public void SetPaused(int voice, bool paused) => Mixer.SetPaused(voice, paused);

    public bool IsPlaying(int voice) => Mixer.IsPlaying(voice);

    public void Stop(int voice) => Mixer.Stop(voice);

    /// <summary>The next stretch of the mix, for an audio thread.</summary>
    public void Render(Span<float> stereo) => Mixer.Render(stereo);

    public void Update(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            return;
        }
        // A change made this frame glides over about one frame, whatever the frame rate.
        Mixer.RampFrames = (int)(unscaledDelta * SoftwareMixer.OutputRate);
        if (!FrameClocked)
        {
            return;
        }
        // Each frame renders the stretch that follows its own moment, so a sound started in a frame begins in the
        // file exactly at that frame's time.
        ClockStart ??= Time.UnscaledTimeDouble;
        _clockSeconds += unscaledDelta;
        var due = (long)Math.Round(_clockSeconds * SoftwareMixer.OutputRate) - _clockFrames;
        while (due > 0)
        {
            var frames = (int)Math.Min(due, ChunkFrames);
            var span = _chunk.AsSpan(0, frames * SoftwareMixer.OutputChannels);
            Mixer.Render(span);
            foreach (var o in _outputs)
            {
                o.Write(span);
            }
            due -= frames;
            _clockFrames += frames;
        }
        Mixer.TakeStarts(_starts);
        foreach (var frame in _starts)
        {
            foreach (var o in _outputs)
            {
                o.MarkVoiceStart(frame);
            }
        }
        _starts.Clear();
    }

    public void Dispose()
    {
        Mixer.StopAll();
        foreach (var o in _outputs)
        {
            (o as IDisposable)?.Dispose();
        }
        _outputs.Clear();
    }
}
