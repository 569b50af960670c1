using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;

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
    private readonly Dictionary<string, ClipBag> _bags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _lastOfFamily = new(StringComparer.Ordinal);
    // The latest world one-shots, for a replay to play again slowed down.
    private readonly SoundMemory[] _memory = new SoundMemory[96];
    private int _memoryCount;
    private readonly List<ScheduledSound> _scheduled = new();
    private readonly List<int> _replayVoices = new();
    private bool _replayPaused;
    // Sound's own random stream: varying a sound never shifts the game's seeded draws.
    private RandomSequence _random = new(0x50D);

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

    /// <summary>
    /// One-shots of one clip family that may sound at once; a further one replaces the quietest (the oldest
    /// among equals), or is dropped when it would be the quietest itself. Loops do not count.
    /// </summary>
    public int MaxVoicesPerFamily { get; set; } = 3;

    /// <summary>One-shots dropped or cut short by the family limit (how crowded the mix got).</summary>
    public int VoicesLimited { get; private set; }

    /// <summary>Voices started since the engine began.</summary>
    public int VoicesStarted { get; private set; }

    /// <summary>Voices started with the same clip as the family's previous voice, in families picked from several clips.</summary>
    public int ImmediateRepeats { get; private set; }

    /// <summary>
    /// A clip of the array from its family's shuffle bag: each clip once per round in a random order, and never
    /// the family's previous clip again, whichever array of that family asks (every thrown brick brings its own
    /// array, yet the bricks share one bag). Null for an empty or absent array.
    /// </summary>
    public AudioClip? Pick(AudioClip[]? clips, int? draw = null)
    {
        if (clips is null || clips.Length == 0)
        {
            return null;
        }
        if (clips.Length == 1)
        {
            return clips[0];
        }
        var family = clips[0].Family;
        if (!_bags.TryGetValue(family, out var bag))
        {
            bag = new ClipBag();
            _bags.Add(family, bag);
        }
        // The clip heard last in the family is out too: a pick that was dropped must not let it come again.
        _lastOfFamily.TryGetValue(family, out var heard);
        return bag.Next(clips, draw ?? _random.Range(0, clips.Length), heard);
    }

    /// <summary>
    /// Plays again, slowed to <paramref name="speed"/> (pitch and spacing), the world sounds that started between
    /// the scaled times <paramref name="from"/> and <paramref name="to"/>: a slow-motion replay's sound. The first
    /// plays (speed × its offset from <paramref name="from"/>) from now, in unscaled time.
    /// </summary>
    public void ReplaySounds(double from, double to, float speed)
    {
        StopReplay();
        speed = Math.Clamp(float.IsFinite(speed) ? speed : 1f, 0.2f, 1f);
        var now = Time.UnscaledTimeDouble;
        var n = Math.Min(_memoryCount, _memory.Length);
        for (var i = 0; i < n; i++)
        {
            var m = _memory[(_memoryCount - n + i) % _memory.Length];
            if (m.Time >= from && m.Time <= to)
            {
                _scheduled.Add(new ScheduledSound(now + (m.Time - from) / speed, m.Clip, m.Gain, m.Pan, m.Pitch * speed));
            }
        }
    }

    /// <summary>Ends a replay's sound at once (the replay was skipped or ended).</summary>
    public void StopReplay()
    {
        _scheduled.Clear();
        foreach (var h in _replayVoices)
        {
            _device.Stop(h);
        }
        _replayVoices.Clear();
    }

    /// <summary>A factor 1 ± up to <paramref name="amount"/>, drawn from sound's own stream.</summary>
    public float Spread(float amount)
    {
        if (!(amount > 0f))
        {
            return 1f;
        }
        var unit = _random.Range(0, 1 << 24) / (float)(1 << 24);
        return 1f + amount * (2f * unit - 1f);
    }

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

    internal void Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot, float pitchScale = 1f)
    {
        var gain = Gain(source, volumeScale, out var pan);
        if (!loop && !MakeRoom(clip, gain))
        {
            return;
        }
        if (!loop && source.FollowTimeScale)
        {
            _memory[_memoryCount++ % _memory.Length] = new SoundMemory(clip, Time.TimeSinceStartDouble, gain, pan, source.Pitch * pitchScale);
        }
        if (!loop)
        {
            // Only where there was a choice: a family of one clip can but repeat.
            if (_lastOfFamily.TryGetValue(clip.Family, out var last) && last == clip && _bags.ContainsKey(clip.Family))
            {
                ImmediateRepeats++;
            }
            _lastOfFamily[clip.Family] = clip;
        }
        var pitch = source.Pitch * pitchScale * TimePitch(source);
        var handle = _device.Play(clip, gain, pan, pitch, loop, source.SceneObject.Name);
        if (handle == 0)
        {
            return;
        }
        VoicesStarted++;
        var paused = _engine.State.Listener.Pause && !source.IgnoreListenerPause;
        if (paused)
        {
            _device.SetPaused(handle, true);
        }
        _voices.Add(new Voice(source, handle, volumeScale, oneShot, gain, pan, pitch, paused, loop ? null : clip.Family, pitchScale));
    }

    // Keeps a family within its voice limit; false when the new voice is the one to drop.
    private bool MakeRoom(AudioClip clip, float gain)
    {
        var family = clip.Family;
        var count = 0;
        var quietest = -1;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Family is null || !string.Equals(v.Family, family, StringComparison.Ordinal) || !_device.IsPlaying(v.Handle))
            {
                continue;
            }
            count++;
            // Oldest first in the list, so strictly quieter keeps the oldest among equals.
            if (quietest < 0 || v.Gain < _voices[quietest].Gain)
            {
                quietest = i;
            }
        }
        if (count < Math.Max(1, MaxVoicesPerFamily))
        {
            return true;
        }
        VoicesLimited++;
        if (gain < _voices[quietest].Gain)
        {
            return false;
        }
        _device.Stop(_voices[quietest].Handle);
        _voices.RemoveAt(quietest);
        return true;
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
        StopReplay();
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
            var pitch = s.Pitch * v.PitchScale * TimePitch(s);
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
        UpdateReplay(pause);
        _device.Update(Time.UnscaledDeltaTime);
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (!_device.IsPlaying(_voices[i].Handle))
            {
                _voices.RemoveAt(i);
            }
        }
    }

    // Starts a replay's sounds as they fall due; a pause holds them where they are.
    private void UpdateReplay(bool pause)
    {
        if (pause != _replayPaused)
        {
            _replayPaused = pause;
            foreach (var h in _replayVoices)
            {
                _device.SetPaused(h, pause);
            }
        }
        for (var i = _replayVoices.Count - 1; i >= 0; i--)
        {
            if (!_device.IsPlaying(_replayVoices[i]))
            {
                _replayVoices.RemoveAt(i);
            }
        }
        if (_scheduled.Count == 0)
        {
            return;
        }
        var now = Time.UnscaledTimeDouble;
        for (var i = 0; i < _scheduled.Count; i++)
        {
            var s = _scheduled[i];
            if (pause)
            {
                _scheduled[i] = s with { Due = s.Due + Time.UnscaledDeltaTime };
                continue;
            }
            if (s.Due <= now)
            {
                var h = AudioListener.Mute ? 0 : _device.Play(s.Clip, s.Gain, s.Pan, s.Pitch, loop: false, "replay");
                if (h != 0)
                {
                    _replayVoices.Add(h);
                    VoicesStarted++;
                }
                _scheduled.RemoveAt(i--);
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

    // A source that follows the time scale plays slower and lower in slow motion (never below a floor); a
    // frozen world (time scale 0) lets what still rings finish as it was.
    private static float TimePitch(AudioSource s) => s.FollowTimeScale && Time.TimeScale > 0f ? Math.Clamp(Time.TimeScale, 0.35f, 1f) : 1f;

    private readonly record struct SoundMemory(AudioClip Clip, double Time, float Gain, float Pan, float Pitch);

    private readonly record struct ScheduledSound(double Due, AudioClip Clip, float Gain, float Pan, float Pitch);

    private readonly record struct Voice(AudioSource Source, int Handle, float VolumeScale, bool OneShot, float Gain, float Pan, float Pitch, bool Paused, string? Family, float PitchScale);

    /// <summary>A family's shuffle bag: the clips dealt this round and the last one dealt.</summary>
    private sealed class ClipBag
    {
        private readonly HashSet<AudioClip> _dealt = new(ReferenceEqualityComparer.Instance);
        private AudioClip? _last;
        private AudioClip? _heard;

        /// <summary>A clip still open this round, chosen by the draw (any non-negative number).</summary>
        public AudioClip Next(AudioClip[] clips, int draw, AudioClip? heard)
        {
            _heard = heard;
            var open = Count(clips);
            if (open == 0)
            {
                // A new round: everything again, except the clip that closed the last one.
                _dealt.Clear();
                open = Count(clips);
            }
            if (open == 0)
            {
                // Two clips, one dealt last and the other heard last: only the heard one is kept out.
                _last = null;
                open = Count(clips);
            }
            var k = Math.Clamp((int)((long)Math.Max(0, draw) * open / clips.Length), 0, open - 1);
            foreach (var c in clips)
            {
                if (IsOpen(c) && k-- == 0)
                {
                    _dealt.Add(c);
                    _last = c;
                    return c;
                }
            }
            return clips[0];
        }

        private bool IsOpen(AudioClip c) => c != _last && c != _heard && !_dealt.Contains(c);

        private int Count(AudioClip[] clips)
        {
            var n = 0;
            foreach (var c in clips)
            {
                if (IsOpen(c))
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal EngineLoop Engine => _engine;
}
