using Raylib_cs;

namespace BossBash.Desktop.Audio;

/// <summary>
/// Raylib's sound output as the engine's audio device. One-shots of the same clip overlap through sound
/// aliases; a paused voice keeps its slot; looping voices restart when they end.
/// </summary>
public sealed unsafe class AudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Voices one clip can play at once; a further play takes over the oldest.</summary>
    public const int MaxVoicesPerClip = 12;

    private readonly List<ClipSounds> _clips = [];
    private readonly List<Voice> _voices = [default];   // handle 0 means "nothing plays"
    private readonly Stack<int> _free = new();
    private bool _open;

    private AudioDevice() => _open = true;

    /// <summary>
    /// The Raylib device when the machine has sound output; otherwise one log line and the engine's null device,
    /// which plays nothing but keeps voice lifetimes, so the game runs the same with or without sound.
    /// </summary>
    public static IAudioDevice Open()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new AudioDevice();
        Log.Info("Audio: no audio device; running silent");
        return new NullAudioDevice { KeepHistory = false };
    }

    /// <summary>Voices playing or paused now.</summary>
    public int ActiveVoices { get; private set; }

    public int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string sourceName)
    {
        if (!_open || clip.IsEmpty) return 0;
        ClipSounds? sounds = SoundsFor(clip);
        if (sounds == null) return 0;

        int slot = sounds.NextSlot();
        if (sounds.VoiceOf(slot) != 0) Release(sounds.VoiceOf(slot));
        Sound s = sounds.Slot(slot);
        int id = _free.Count > 0 ? _free.Pop() : AddVoice();
        _voices[id] = new Voice { Clip = sounds, Slot = slot, Loop = loop, InUse = true };
        sounds.SetVoice(slot, id);
        Apply(s, gain, pan, pitch);
        Raylib.PlaySound(s);
        ActiveVoices++;
        return id;
    }

    public void SetVoice(int voice, float gain, float pan, float pitch)
    {
        if (TryVoice(voice, out Sound s)) Apply(s, gain, pan, pitch);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!TryVoice(voice, out Sound s) || _voices[voice].Paused == paused) return;
        Voice v = _voices[voice];
        v.Paused = paused;
        _voices[voice] = v;
        if (paused) Raylib.PauseSound(s);
        else Raylib.ResumeSound(s);
    }

    public bool IsPlaying(int voice)
    {
        if (!TryVoice(voice, out Sound s)) return false;
        Voice v = _voices[voice];
        return v.Paused || v.Loop || Raylib.IsSoundPlaying(s);
    }

    public void Stop(int voice)
    {
        if (!TryVoice(voice, out Sound s)) return;
        Raylib.StopSound(s);
        Release(voice);
    }

    public void Update(float unscaledDelta)
    {
        if (!_open) return;
        for (int i = 1; i < _voices.Count; i++)
        {
            Voice v = _voices[i];
            if (!v.InUse || v.Paused) continue;
            Sound s = v.Clip!.Slot(v.Slot);
            if (Raylib.IsSoundPlaying(s)) continue;
            if (v.Loop) Raylib.PlaySound(s);
            else Release(i);
        }
    }

    private ClipSounds? SoundsFor(AudioClip clip)
    {
        if (clip.HostData is ClipSounds known) return known.Valid ? known : null;
        Sound sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames, // raylib's frame count
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var sounds = new ClipSounds(sound, Raylib.IsSoundValid(sound));
        if (!sounds.Valid) Log.Warning($"Audio: the clip '{clip.Name}' could not be loaded; it stays silent");
        clip.HostData = sounds;
        _clips.Add(sounds);
        return sounds.Valid ? sounds : null;
    }

    private static void Apply(Sound s, float gain, float pan, float pitch)
    {
        Raylib.SetSoundVolume(s, float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f);
        // Raylib pans 1 = left .. 0 = right.
        Raylib.SetSoundPan(s, float.IsFinite(pan) ? Math.Clamp(0.5f - pan * 0.5f, 0f, 1f) : 0.5f);
        Raylib.SetSoundPitch(s, float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f);
    }

    private bool TryVoice(int voice, out Sound sound)
    {
        sound = default;
        if (!_open || voice <= 0 || voice >= _voices.Count || !_voices[voice].InUse) return false;
        Voice v = _voices[voice];
        sound = v.Clip!.Slot(v.Slot);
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
        v.Clip!.SetVoice(v.Slot, 0);
        _voices[voice] = default;
        _free.Push(voice);
        ActiveVoices--;
    }

    public void Dispose()
    {
        if (!_open) return;
        for (int i = 1; i < _voices.Count; i++)
        {
            if (TryVoice(i, out Sound s)) Raylib.StopSound(s);
        }
        foreach (ClipSounds c in _clips) c.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private struct Voice
    {
        public ClipSounds? Clip;
        public int Slot;
        public bool Loop;
        public bool Paused;
        public bool InUse;
    }

    /// <summary>A loaded sound and its aliases; slot 0 is the sound itself.</summary>
    private sealed class ClipSounds(Sound sound, bool valid)
    {
        private readonly List<Sound> _aliases = [];
        private readonly int[] _voiceOfSlot = new int[MaxVoicesPerClip];
        private int _next;

        public bool Valid { get; } = valid;

        public Sound Slot(int slot) => slot == 0 ? sound : _aliases[slot - 1];

        public int VoiceOf(int slot) => _voiceOfSlot[slot];

        public void SetVoice(int slot, int voice) => _voiceOfSlot[slot] = voice;

        /// <summary>A free slot, else a new alias, else (all busy at the cap) the next one in turn.</summary>
        public int NextSlot()
        {
            int slots = _aliases.Count + 1;
            for (int i = 0; i < slots; i++)
            {
                if (_voiceOfSlot[i] == 0) return i;
            }
            // Raylib crashes on an alias of an invalid sound: only a valid one is ever aliased.
            if (slots < MaxVoicesPerClip && Valid)
            {
                Sound alias = Raylib.LoadSoundAlias(sound);
                if (Raylib.IsSoundValid(alias))
                {
                    _aliases.Add(alias);
                    return _aliases.Count;
                }
            }
            _next = (_next + 1) % slots;
            return _next;
        }

        public void Unload()
        {
            foreach (Sound a in _aliases) Raylib.UnloadSoundAlias(a);
            _aliases.Clear();
            if (Valid) Raylib.UnloadSound(sound);
        }
    }
}
