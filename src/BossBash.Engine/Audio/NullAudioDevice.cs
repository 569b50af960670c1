using BossBash.Engine.Core;

namespace BossBash.Engine.Audio;

/// <summary>
/// Plays nothing and records everything: which clip started on which object, at what gain and time, and
/// what became of it. A voice ends after its clip's length (at its pitch) of unpaused frames, like a real one.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<PlayedVoice> _played = new();
    private readonly Dictionary<int, PlayedVoice> _live = new();
    private readonly List<int> _ended = new();
    // Without a history nobody keeps a finished voice, so its record is used again: a busy run makes no garbage.
    private readonly Stack<PlayedVoice> _spare = new();
    private int _nextHandle;

    /// <summary>Every voice ever started, oldest first.</summary>
    public IReadOnlyList<PlayedVoice> Played => _played;

    /// <summary>
    /// Whether every voice ever started is kept in <see cref="Played"/>. Tests want the history; a long
    /// headless run of the game does not, or memory grows with every sound.
    /// </summary>
    public bool KeepHistory { get; init; } = true;

    /// <summary>Voices playing or paused now.</summary>
    public int ActiveCount => _live.Count;

    public IEnumerable<PlayedVoice> Active => _live.Values;

    public PlayedVoice? Find(int voice) => _live.TryGetValue(voice, out var v) ? v : null;

    public bool IsClipPlaying(string clipName)
    {
        foreach (var v in _live.Values)
        {
            if (v.ClipName == clipName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Forgets the history (live voices go on).</summary>
    public void ClearHistory() => _played.Clear();

    public int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PlayedVoice v;
        if (_spare.TryPop(out var spare))
        {
            v = spare;
            v.Restart(++_nextHandle, clip.Name, sourceName, gain, pitch, loop, clip.Length, Time.UnscaledTime, Time.FrameCount);
        }
        else
        {
            v = new PlayedVoice(++_nextHandle, clip.Name, sourceName, gain, pitch, loop, clip.Length, Time.UnscaledTime, Time.FrameCount);
        }
        v.Gain = gain;
        v.Pan = pan;
        if (KeepHistory)
        {
            _played.Add(v);
        }
        _live.Add(v.Handle, v);
        return v.Handle;
    }

    public void SetVoice(int voice, float gain, float pan, float pitch)
    {
        if (_live.TryGetValue(voice, out var v))
        {
            v.Gain = gain;
            v.Pan = pan;
            v.Pitch = pitch;
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_live.TryGetValue(voice, out var v))
        {
            v.Paused = paused;
        }
    }

    public bool IsPlaying(int voice) => _live.ContainsKey(voice);

    public void Stop(int voice)
    {
        if (_live.Remove(voice, out var v))
        {
            v.Stopped = true;
            Retire(v);
        }
    }

    public void Update(float unscaledDelta)
    {
        foreach (var v in _live.Values)
        {
            // The frame a voice starts in is not heard yet.
            if (v.Paused || v.StartFrame == Time.FrameCount)
            {
                continue;
            }
            v.PlayedSeconds += unscaledDelta * v.Pitch;
            if (!v.Loop && v.PlayedSeconds + 1e-5f >= v.Length)
            {
                _ended.Add(v.Handle);
            }
        }
        foreach (var h in _ended)
        {
            _live.Remove(h, out var v);
            v!.Ended = true;
            Retire(v);
        }
        _ended.Clear();
    }

    private void Retire(PlayedVoice v)
    {
        if (!KeepHistory)
        {
            _spare.Push(v);
        }
    }
}

/// <summary>One voice as the null device saw it.</summary>
public sealed class PlayedVoice
{
    internal PlayedVoice(int handle, string clipName, string sourceName, float startGain, float pitch, bool loop, float length, float startTime, int startFrame) =>
        Restart(handle, clipName, sourceName, startGain, pitch, loop, length, startTime, startFrame);

    public int Handle { get; private set; }

    public string ClipName { get; private set; } = "";

    /// <summary>The name of the object whose audio source played it.</summary>
    public string SourceName { get; private set; } = "";

    public float StartGain { get; private set; }

    /// <summary>Unscaled seconds when it started.</summary>
    public float StartTime { get; private set; }

    public int StartFrame { get; private set; }

    public bool Loop { get; private set; }

    /// <summary>Clip length in seconds at pitch 1.</summary>
    public float Length { get; private set; }

    public float Gain { get; internal set; }

    public float Pan { get; internal set; }

    public float Pitch { get; internal set; }

    public bool Paused { get; internal set; }

    public bool Stopped { get; internal set; }

    public bool Ended { get; internal set; }

    public float PlayedSeconds { get; internal set; }

    internal void Restart(int handle, string clipName, string sourceName, float startGain, float pitch, bool loop, float length, float startTime, int startFrame)
    {
        Handle = handle;
        ClipName = clipName;
        SourceName = sourceName;
        StartGain = startGain;
        Pitch = pitch;
        Loop = loop;
        Length = length;
        StartTime = startTime;
        StartFrame = startFrame;
        Gain = 0f;
        Pan = 0f;
        Paused = false;
        Stopped = false;
        Ended = false;
        PlayedSeconds = 0f;
    }

    public override string ToString() => $"{ClipName} on '{SourceName}' gain {Gain:0.###}{(Paused ? " paused" : "")}";
}
