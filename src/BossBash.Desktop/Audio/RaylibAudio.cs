using Raylib_cs;

namespace BossBash.Desktop.Audio;

/// <summary>
/// Raylib's audio device behind small integer handles. Without a device (CI, a headless box) every call is a
/// silent no-op after one log line. One-shots of the same clip overlap through sound aliases.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Voices one clip can play at once; a further play steals the oldest.</summary>
    public const int MaxVoicesPerClip = 12;

    private readonly List<Clip?> _clips = [null];   // handle 0 means "no clip"
    private readonly List<Voice> _voices = [default];  // voice 0 means "not playing"
    private readonly Stack<int> _freeVoices = new();
    private bool _paused;
    private bool _open;

    public RaylibAudio(Action<string> log)
    {
        Raylib.InitAudioDevice();
        _open = Raylib.IsAudioDeviceReady();
        if (!_open) log("Audio: no audio device; running silent");
    }

    public bool IsReady => _open;

    /// <summary>Number of voices playing or paused now.</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>Loads interleaved float PCM; returns a clip handle (0 when silent or empty).</summary>
    public int LoadClip(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "must be positive");
        if (!_open || samples.Length < channels) return 0;

        Sound sound;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / channels), // raylib's frameCount
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = (uint)channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return 0;
        _clips.Add(new Clip(sound));
        return _clips.Count - 1;
    }

    public void UnloadClip(int clip)
    {
        if (!TryClip(clip, out Clip? c)) return;
        for (int v = 1; v < _voices.Count; v++)
        {
            if (_voices[v].Clip == clip) Release(v);
        }
        foreach (Sound alias in c.Aliases) Raylib.UnloadSoundAlias(alias);
        Raylib.UnloadSound(c.Sound);
        _clips[clip] = null;
    }

    /// <summary>Starts a voice of <paramref name="clip"/> over whatever plays; returns its id (0 when nothing plays).</summary>
    public int Play(int clip, float gain, float pan = 0f, float pitch = 1f, bool loop = false)
    {
        if (!TryClip(clip, out Clip? c)) return 0;
        int slot = c.NextSlot(_paused);
        Sound sound = c.Slot(slot);
        // A reused or stolen slot's old voice stops being ours.
        if (c.VoiceOf(slot) != 0) Release(c.VoiceOf(slot));

        int id = _freeVoices.Count > 0 ? _freeVoices.Pop() : AddVoice();
        _voices[id] = new Voice { Clip = clip, Slot = slot, Loop = loop, InUse = true };
        c.SetVoice(slot, id);
        ApplyVoice(sound, gain, pan, pitch);
        Raylib.PlaySound(sound);
        if (_paused) Raylib.PauseSound(sound);
        ActiveVoices++;
        return id;
    }

    /// <summary>Changes a playing voice's gain (0..1), pan (-1 left .. 1 right) and pitch.</summary>
    public void SetVoice(int voice, float gain, float pan = 0f, float pitch = 1f)
    {
        if (TryVoice(voice, out Sound s)) ApplyVoice(s, gain, pan, pitch);
    }

    public bool IsPlaying(int voice) => TryVoice(voice, out _);

    public void Stop(int voice)
    {
        if (!TryVoice(voice, out Sound s)) return;
        Raylib.StopSound(s);
        Release(voice);
    }

    public void StopAll()
    {
        for (int v = 1; v < _voices.Count; v++)
        {
            if (TryVoice(v, out Sound s)) Raylib.StopSound(s);
            if (_voices[v].InUse) Release(v);
        }
    }

    /// <summary>Pauses or resumes every voice (the listener's pause).</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        for (int v = 1; v < _voices.Count; v++)
        {
            if (!TryVoice(v, out Sound s)) continue;
            if (paused) Raylib.PauseSound(s);
            else Raylib.ResumeSound(s);
        }
    }

    /// <summary>Once a frame: frees voices that finished and restarts looping ones.</summary>
    public void Update()
    {
        if (!_open || _paused) return;
        for (int v = 1; v < _voices.Count; v++)
        {
            Voice voice = _voices[v];
            if (!voice.InUse) continue;
            Sound s = _clips[voice.Clip]!.Slot(voice.Slot);
            if (Raylib.IsSoundPlaying(s)) continue;
            if (voice.Loop) Raylib.PlaySound(s);
            else Release(v);
        }
    }

    private static void ApplyVoice(Sound s, float gain, float pan, float pitch)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(float.IsFinite(gain) ? gain : 0f, 0f, 1f));
        // Raylib pans 1 = left, 0 = right.
        Raylib.SetSoundPan(s, Math.Clamp(0.5f - pan * 0.5f, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 8f));
    }

    private bool TryClip(int clip, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Clip? c)
    {
        c = _open && clip > 0 && clip < _clips.Count ? _clips[clip] : null;
        return c != null;
    }

    private bool TryVoice(int voice, out Sound sound)
    {
        sound = default;
        if (!_open || voice <= 0 || voice >= _voices.Count || !_voices[voice].InUse) return false;
        Clip? c = _clips[_voices[voice].Clip];
        if (c == null) return false;
        sound = c.Slot(_voices[voice].Slot);
        return true;
    }

    private int AddVoice()
    {
        _voices.Add(default);
        return _voices.Count - 1;
    }

    private void Release(int voice)
    {
        Voice v = _voices[voice];
        if (!v.InUse) return;
        _clips[v.Clip]?.SetVoice(v.Slot, 0);
        _voices[voice] = default;
        _freeVoices.Push(voice);
        ActiveVoices--;
    }

    public void Dispose()
    {
        if (!_open) return;
        StopAll();
        for (int i = 1; i < _clips.Count; i++) UnloadClip(i);
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private struct Voice
    {
        public int Clip;
        public int Slot;
        public bool Loop;
        public bool InUse;
    }

    /// <summary>A loaded sound and its aliases; slot 0 is the sound itself.</summary>
    private sealed class Clip(Sound sound)
    {
        public readonly Sound Sound = sound;
        public readonly List<Sound> Aliases = [];
        private readonly int[] _voiceOfSlot = new int[MaxVoicesPerClip];
        private int _steal;

        public Sound Slot(int slot) => slot == 0 ? Sound : Aliases[slot - 1];

        public int VoiceOf(int slot) => _voiceOfSlot[slot];

        public void SetVoice(int slot, int voice) => _voiceOfSlot[slot] = voice;

        /// <summary>An idle slot, else a new alias, else (all busy at the cap) the next one to steal.</summary>
        public int NextSlot(bool paused)
        {
            int slots = Aliases.Count + 1;
            for (int i = 0; i < slots; i++)
            {
                // A slot whose sound ended is free even before the next update releases its voice.
                if (_voiceOfSlot[i] == 0 || (!paused && !Raylib.IsSoundPlaying(Slot(i)))) return i;
            }
            // Raylib crashes on an alias of an invalid sound, so only a valid one is ever aliased.
            if (slots < MaxVoicesPerClip && Raylib.IsSoundValid(Sound))
            {
                Sound alias = Raylib.LoadSoundAlias(Sound);
                if (Raylib.IsSoundValid(alias))
                {
                    Aliases.Add(alias);
                    return Aliases.Count;
                }
            }
            _steal = (_steal + 1) % slots;
            return _steal;
        }
    }
}
