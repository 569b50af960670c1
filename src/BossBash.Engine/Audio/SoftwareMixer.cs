namespace BossBash.Engine.Audio;

/// <summary>
/// The game's own mixer: voices resampled, panned and summed into one stereo stream, then limited.
/// The main thread starts and steers voices; whoever needs samples (the audio thread, a recorder) calls
/// <see cref="Render"/>. Gains ramp per sample, loops wrap per sample and pauses fade, so nothing steps
/// at the frame rate. Every voice has a handle of its own that is never given to another voice.
/// </summary>
public sealed class SoftwareMixer
{
    public const int OutputRate = 44100;
    public const int OutputChannels = 2;

    /// <summary>Shortest fade for starts, stops and pauses: short enough to feel instant, long enough not to click.</summary>
    public const int MinRampFrames = 128;

    private readonly object _gate = new();
    private readonly List<MixVoice> _voices = new();
    private readonly Stack<MixVoice> _spare = new();
    private readonly PeakLimiter _limiter = new(OutputRate);
    private int _nextHandle;
    private int _rampFrames = MinRampFrames;
    private long _renderedFrames;
    private readonly List<long> _starts = new();

    /// <summary>Keeps the output frame at which each voice began, for <see cref="TakeStarts"/> (a recording's markers).</summary>
    public bool RecordStarts { get; set; }

    /// <summary>Moves the start frames gathered since the last call into the list.</summary>
    public void TakeStarts(List<long> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (_gate)
        {
            into.AddRange(_starts);
            _starts.Clear();
        }
    }

    /// <summary>Frames rendered so far (the mixer's clock).</summary>
    public long RenderedFrames
    {
        get
        {
            lock (_gate)
            {
                return _renderedFrames;
            }
        }
    }

    public PeakLimiter Limiter => _limiter;

    /// <summary>Voices playing, paused or fading out.</summary>
    public int VoiceCount
    {
        get
        {
            lock (_gate)
            {
                return _voices.Count;
            }
        }
    }

    /// <summary>
    /// How long a change of gain or pan takes, in output frames. The host sets it to about one game frame, so
    /// a fade stepped once a frame comes out as a straight line between the frames' values.
    /// </summary>
    public int RampFrames
    {
        get => _rampFrames;
        set => _rampFrames = Math.Clamp(value, MinRampFrames, OutputRate / 5);
    }

    public int Play(AudioClip clip, float gain, float pan, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsEmpty || clip.Channels > 2)
        {
            return 0;
        }
        lock (_gate)
        {
            var v = _spare.Count > 0 ? _spare.Pop() : new MixVoice();
            v.Start(++_nextHandle, clip, loop, pitch);
            Target(v, gain, pan);
            // A start ramps up from silence over a few samples: no click, no audible delay.
            v.GainL = 0f;
            v.GainR = 0f;
            v.RampLeft = MinRampFrames;
            _voices.Add(v);
            return v.Handle;
        }
    }

    public void SetVoice(int handle, float gain, float pan, float pitch)
    {
        lock (_gate)
        {
            if (Find(handle) is { Stopping: false } v)
            {
                Target(v, gain, pan);
                v.RampLeft = _rampFrames;
                v.Pitch = SafePitch(pitch);
            }
        }
    }

    public void SetPaused(int handle, bool paused)
    {
        lock (_gate)
        {
            if (Find(handle) is { Stopping: false } v && v.Paused != paused)
            {
                v.Paused = paused;
                v.FadeLeft = MinRampFrames;
            }
        }
    }

    /// <summary>True from start until the voice ends or is stopped (a paused voice plays).</summary>
    public bool IsPlaying(int handle)
    {
        lock (_gate)
        {
            return Find(handle) is { Stopping: false };
        }
    }

    /// <summary>Stops a voice: it fades out over a few samples and its handle is dead at once.</summary>
    public void Stop(int handle)
    {
        lock (_gate)
        {
            if (Find(handle) is { Stopping: false } v)
            {
                v.Stopping = true;
                v.FadeLeft = v.Paused ? 0 : MinRampFrames;
            }
        }
    }

    public void StopAll()
    {
        lock (_gate)
        {
            foreach (var v in _voices)
            {
                v.Stopping = true;
                v.FadeLeft = v.Paused ? 0 : MinRampFrames;
            }
        }
    }

    /// <summary>Fills interleaved stereo samples with the next stretch of the mix, after the limiter.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / OutputChannels;
        lock (_gate)
        {
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                // A voice is heard from the first buffer rendered after its start.
                if (!v.Begun)
                {
                    v.Begun = true;
                    if (RecordStarts)
                    {
                        _starts.Add(_renderedFrames);
                    }
                }
                if (!MixInto(v, stereo, frames))
                {
                    _voices.RemoveAt(i);
                    v.Clear();
                    _spare.Push(v);
                }
            }
            _renderedFrames += frames;
        }
        _limiter.Process(stereo[..(frames * OutputChannels)]);
    }

    private static float SafePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f;

    private static void Target(MixVoice v, float gain, float pan)
    {
        gain = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 4f) : 0f;
        pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        var angle = (pan + 1f) * MathF.PI / 4f;
        // Equal-power law, capped at unity so the centre is the clip's own level and a side never boosts.
        var l = MathF.Min(MathF.Cos(angle) * MathF.Sqrt(2f), 1f);
        var r = MathF.Min(MathF.Sin(angle) * MathF.Sqrt(2f), 1f);
        v.TargetL = gain * l;
        v.TargetR = gain * r;
    }

    private MixVoice? Find(int handle)
    {
        if (handle <= 0)
        {
            return null;
        }
        foreach (var v in _voices)
        {
            if (v.Handle == handle)
            {
                return v;
            }
        }
        return null;
    }

    // Adds one voice to the buffer; false once it has finished (ended or faded out after a stop).
    private static bool MixInto(MixVoice v, Span<float> output, int frames)
    {
        var clip = v.Clip!;
        var data = clip.Samples;
        var channels = clip.Channels;
        var length = clip.Frames;
        var step = v.Pitch * clip.SampleRate / (double)OutputRate;
        for (var f = 0; f < frames; f++)
        {
            // Pause and stop: a short fade, then hold (pause) or end (stop).
            float fade = 1f;
            if (v.Stopping || v.Paused)
            {
                if (v.FadeLeft <= 0)
                {
                    return !v.Stopping;
                }
                fade = v.FadeLeft / (float)MinRampFrames;
                v.FadeLeft--;
            }
            else if (v.FadeLeft > 0)
            {
                fade = 1f - v.FadeLeft / (float)MinRampFrames;
                v.FadeLeft--;
            }

            if (v.RampLeft > 0)
            {
                v.GainL += (v.TargetL - v.GainL) / v.RampLeft;
                v.GainR += (v.TargetR - v.GainR) / v.RampLeft;
                v.RampLeft--;
            }

            var pos = v.Position;
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= length)
            {
                // A loop reads across its join from the first sample, so the join is seamless.
                i1 = v.Loop ? 0 : i0;
            }
            float left, right;
            if (channels == 1)
            {
                left = data[i0] + (data[i1] - data[i0]) * frac;
                right = left;
            }
            else
            {
                var a = i0 * 2;
                var b = i1 * 2;
                left = data[a] + (data[b] - data[a]) * frac;
                right = data[a + 1] + (data[b + 1] - data[a + 1]) * frac;
            }
            output[f * 2] += left * v.GainL * fade;
            output[f * 2 + 1] += right * v.GainR * fade;

            pos += step;
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    return false;
                }
                pos -= length * Math.Floor(pos / length);
            }
            v.Position = pos;
        }
        return true;
    }

    private sealed class MixVoice
    {
        public int Handle;
        public AudioClip? Clip;
        public double Position;
        public float Pitch = 1f;
        public bool Loop;
        public bool Paused;
        public bool Stopping;
        public int FadeLeft;
        public float GainL;
        public float GainR;
        public float TargetL;
        public float TargetR;
        public int RampLeft;
        public bool Begun;

        public void Start(int handle, AudioClip clip, bool loop, float pitch)
        {
            Handle = handle;
            Clip = clip;
            Loop = loop;
            Pitch = SafePitch(pitch);
            Position = 0;
            Paused = false;
            Stopping = false;
            FadeLeft = 0;
            RampLeft = 0;
            Begun = false;
        }

        public void Clear()
        {
            Handle = 0;
            Clip = null;
        }
    }
}
