using System.Numerics;

namespace BossBash.Engine.Audio;

/// <summary>
/// Keeps every voice in step with its source once a frame: gain = source volume × one-shot scale × group gain
/// × master volume × distance attenuation (blended by the spatial blend), pan from the listener's right, and
/// paused while the listener is paused (unless the source ignores that).
/// </summary>
public sealed class AudioSystem
{
    private readonly EngineLoop _engine;
    private readonly List<Voice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private IAudioDevice _device = new NullAudioDevice();

    internal AudioSystem(EngineLoop engine)
    {
        _engine = engine;
    }

    /// <summary>Where sound goes; a recording <see cref="NullAudioDevice"/> unless the host sets its own.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _device)
            {
                return;
            }
            foreach (var v in _voices)
            {
                _device.Stop(v.Handle);
            }
            _voices.Clear();
            _device = value;
        }
    }

    /// <summary>The listener distances are measured from: the first enabled one. Without one, nothing is attenuated.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    public int VoiceCount => _voices.Count;

    /// <summary>The gain a voice of this source would get now (before the device's own limits).</summary>
    public float ComputeGain(AudioSource source, float volumeScale = 1f) => Gain(source, volumeScale, out _);

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source && _device.IsPlaying(v.Handle))
            {
                return true;
            }
        }
        return false;
    }

    internal void Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        var gain = Gain(source, volumeScale, out var pan);
        var handle = _device.Play(clip, gain, pan, source.Pitch, loop, source.SceneObject.Name);
        if (handle == 0)
        {
            return;
        }
        var paused = _engine.State.Listener.Pause && !source.IgnoreListenerPause;
        if (paused)
        {
            _device.SetPaused(handle, true);
        }
        _voices.Add(new Voice(source, handle, volumeScale, oneShot, gain, pan, source.Pitch, paused));
    }

    internal void StopOwnClip(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source == source && !_voices[i].OneShot)
            {
                _device.Stop(_voices[i].Handle);
                _voices.RemoveAt(i);
            }
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source == source)
            {
                _device.Stop(_voices[i].Handle);
                _voices.RemoveAt(i);
            }
        }
    }

    /// <summary>Stops every voice.</summary>
    public void StopEverything()
    {
        foreach (var v in _voices)
        {
            _device.Stop(v.Handle);
        }
        _voices.Clear();
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l))
        {
            _listeners.Add(l);
        }
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    /// <summary>Logs a warning the first time this exact message comes up.</summary>
    internal void WarnOnce(string message)
    {
        if (_warned.Add(message))
        {
            Log.Warning(message);
        }
    }

    internal void EndFrame()
    {
        var pause = _engine.State.Listener.Pause;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!_device.IsPlaying(v.Handle))
            {
                _voices.RemoveAt(i);
                continue;
            }
            var s = v.Source;
            var gain = Gain(s, v.VolumeScale, out var pan);
            var pitch = s.Pitch;
            if (MathF.Abs(gain - v.Gain) > 1e-5f || MathF.Abs(pan - v.Pan) > 1e-4f || pitch != v.Pitch)
            {
                _device.SetVoice(v.Handle, gain, pan, pitch);
                v = v with { Gain = gain, Pan = pan, Pitch = pitch };
            }
            var paused = pause && !s.IgnoreListenerPause;
            if (paused != v.Paused)
            {
                _device.SetPaused(v.Handle, paused);
                v = v with { Paused = paused };
            }
            _voices[i] = v;
        }
        _device.Update(Time.UnscaledDeltaTime);
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (!_device.IsPlaying(_voices[i].Handle))
            {
                _voices.RemoveAt(i);
            }
        }
    }

    private float Gain(AudioSource s, float volumeScale, out float pan)
    {
        pan = 0f;
        if (s.Mute || _engine.State.Listener.Mute)
        {
            return 0f;
        }
        var gain = s.Volume * volumeScale * _engine.State.Listener.Volume;
        if (s.OutputGroup is { } group)
        {
            gain *= group.EffectiveGain;
        }
        var listener = Listener;
        if (listener is not null && s.SpatialBlend > 0f && s.IsAttached)
        {
            var offset = s.Transform.Position - listener.Transform.Position;
            var distance = offset.Length();
            var attenuation = Attenuation(s, distance);
            gain *= MathUtil.Lerp(1f, attenuation, s.SpatialBlend);
            if (distance > 1e-4f)
            {
                pan = Vector3.Dot(offset / distance, listener.Transform.Right) * s.SpatialBlend;
            }
        }
        return gain;
    }

    /// <summary>Distance attenuation of a fully positioned source.</summary>
    public static float Attenuation(AudioSource s, float distance)
    {
        var min = s.MinDistance;
        var max = MathF.Max(s.MaxDistance, min);
        if (distance <= min)
        {
            return 1f;
        }
        if (s.Rolloff == AudioRolloff.Linear)
        {
            return distance >= max ? 0f : 1f - (distance - min) / (max - min);
        }
        // Logarithmic stops falling at the maximum distance, as common engines do.
        var d = MathF.Min(distance, max);
        return min <= 0f ? 0f : min / d;
    }

    private readonly record struct Voice(AudioSource Source, int Handle, float VolumeScale, bool OneShot, float Gain, float Pan, float Pitch, bool Paused);

    internal EngineLoop Engine => _engine;
}
