using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BossBash.Engine.Audio;
using BossBash.Engine.Diagnostics;
using Raylib_cs;

namespace BossBash.Desktop.Audio;

/// <summary>
/// The game's sound output: the engine's own mixer (<see cref="SoftwareMixer"/>, limiter last) played through one
/// Raylib audio stream, whose callback on the audio thread asks the mixer for each buffer. With a recording the
/// game's frames clock the mix instead, so the file lines up with the game; the sound card then plays the same
/// samples from a short queue. Without a sound card a recording still works; without either, the null device.
/// </summary>
public sealed unsafe class AudioDevice : IAudioDevice, IDisposable
{
    // Raylib's callback is a plain function pointer; the one open device is what it serves.
    private static AudioDevice? s_live;

    /// <summary>A sound card is taking the mix through the stream callback.</summary>
    public static bool IsStreaming => s_live != null;
    private static readonly List<string> s_initLines = [];

    private readonly MixerAudioDevice _mixer;
    private readonly SampleQueue? _queue;
    private AudioStream _stream;
    private bool _card;

    private AudioDevice(MixerAudioDevice mixer, SampleQueue? queue)
    {
        _mixer = mixer;
        _queue = queue;
    }

    public SoftwareMixer Mixer => _mixer.Mixer;

    /// <summary>Unscaled game time of the recording's first sample; null without a recording.</summary>
    public double? RecordingStart => _mixer.FrameClocked ? _mixer.ClockStart : null;

    /// <summary>Whether a sound card plays the mix (false: recording only).</summary>
    public bool HasSoundCard => _card;

    /// <summary>
    /// The sound card when there is one; a recording to <paramref name="recordPath"/> with or without it; otherwise one
    /// log line and the engine's null device, which plays nothing but keeps voice lifetimes.
    /// </summary>
    public static IAudioDevice Open(string? recordPath = null, bool useSoundCard = true)
    {
        string? card = useSoundCard ? InitSoundCard() : null;
        if (card == null && useSoundCard) Log.Info("Audio: no audio device; running silent");
        WavRecorder? recorder = recordPath == null ? null : OpenRecorder(recordPath);
        if (card == null && recorder == null) return new NullAudioDevice { KeepHistory = false };

        var mixer = new MixerAudioDevice(frameClocked: recorder != null);
        SampleQueue? queue = null;
        if (recorder != null)
        {
            mixer.AddOutput(recorder);
            if (card != null)
            {
                queue = new SampleQueue(SoftwareMixer.OutputRate / 2);
                mixer.AddOutput(queue);
            }
            Log.Info($"Audio: recording the mix to {recorder.Path} ({SoftwareMixer.OutputRate} Hz, stereo, 16-bit)");
        }
        var device = new AudioDevice(mixer, queue);
        if (card != null) device.StartStream(card);
        return device;
    }

    private static WavRecorder? OpenRecorder(string path)
    {
        try
        {
            return new WavRecorder(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Audio: the recording '{path}' could not be written: {e.Message}");
            return null;
        }
    }

    // Opens Raylib's audio and returns what it said about the device, or null when there is none.
    private static string? InitSoundCard()
    {
        lock (s_initLines) s_initLines.Clear();
        Raylib.SetTraceLogCallback(&CollectTrace);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&PassTrace);
        if (!Raylib.IsAudioDeviceReady()) return null;
        string backend = "", format = "", channels = "", rate = "";
        lock (s_initLines)
        {
            foreach (string line in s_initLines)
            {
                string l = line.Trim();
                if (l.StartsWith("> Backend:", StringComparison.Ordinal)) backend = After(l);
                else if (l.StartsWith("> Format:", StringComparison.Ordinal)) format = After(l);
                else if (l.StartsWith("> Channels:", StringComparison.Ordinal)) channels = After(l);
                else if (l.StartsWith("> Sample rate:", StringComparison.Ordinal)) rate = After(l);
            }
        }
        return $"{(backend.Length > 0 ? backend : "default device")}, {rate} Hz, {channels} channels, {format}";

        static string After(string l) => l[(l.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim();
    }

    private void StartStream(string card)
    {
        // Small buffers keep a hit's sound close to its frame; Raylib keeps two of them queued.
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        _stream = Raylib.LoadAudioStream(SoftwareMixer.OutputRate, 32, SoftwareMixer.OutputChannels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Warning("Audio: the output stream could not be opened; running silent");
            return;
        }
        s_live = this;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _card = true;
        Log.Info($"Audio: playing on {card}; the game mixes {SoftwareMixer.OutputRate} Hz stereo, 32-bit float, limited to {20 * MathF.Log10(PeakLimiter.Ceiling):0.#} dBFS");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * SoftwareMixer.OutputChannels);
        AudioDevice? live = s_live;
        if (live == null)
        {
            span.Clear();
            return;
        }
        // An exception must never leave this callback for native code: the main thread ends the run instead.
        try
        {
            if (CrashReporter.AudioTestArmed) throw new InvalidOperationException("crash test: thrown on purpose in the audio callback");
            if (live._queue != null) live._queue.Read(span);
            else live._mixer.Render(span);
        }
        catch (Exception e)
        {
            span.Clear();
            s_live = null;
            CrashReporter.Fail(e, "the audio thread");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CollectTrace(int level, sbyte* text, sbyte* args)
    {
        string line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        lock (s_initLines) s_initLines.Add(line);
    }

    // After start-up Raylib's warnings go to the console, as before.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PassTrace(int level, sbyte* text, sbyte* args)
    {
        if (level >= (int)TraceLogLevel.Warning) Console.Error.WriteLine("raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)));
    }

    /// <summary>Voices playing, paused or fading out.</summary>
    public int ActiveVoices => _mixer.Mixer.VoiceCount;

    public int Play(AudioClip clip, float gain, float pan, float pitch, bool loop, string sourceName) =>
        _mixer.Play(clip, gain, pan, pitch, loop, sourceName);

    public void SetVoice(int voice, float gain, float pan, float pitch) => _mixer.SetVoice(voice, gain, pan, pitch);

    public void SetPaused(int voice, bool paused) => _mixer.SetPaused(voice, paused);

    public bool IsPlaying(int voice) => _mixer.IsPlaying(voice);

    public void Stop(int voice) => _mixer.Stop(voice);

    public void Update(float unscaledDelta) => _mixer.Update(unscaledDelta);

    public void Dispose()
    {
        if (_card)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
            _card = false;
        }
        if (s_live == this) s_live = null;
        _mixer.Dispose();
    }
}

/// <summary>Samples the game renders ahead for the audio thread; an empty queue plays silence, a full one drops the oldest.</summary>
internal sealed class SampleQueue(int capacityFrames) : IMixOutput
{
    private readonly float[] _ring = new float[capacityFrames * SoftwareMixer.OutputChannels];
    private readonly object _gate = new();
    private int _read;
    private int _count;

    public void Write(ReadOnlySpan<float> stereo)
    {
        lock (_gate)
        {
            foreach (float s in stereo)
            {
                _ring[(_read + _count) % _ring.Length] = s;
                if (_count < _ring.Length) _count++;
                else _read = (_read + 1) % _ring.Length;
            }
        }
    }

    public void Read(Span<float> stereo)
    {
        lock (_gate)
        {
            int n = Math.Min(_count, stereo.Length);
            for (int i = 0; i < n; i++) stereo[i] = _ring[(_read + i) % _ring.Length];
            _read = (_read + n) % _ring.Length;
            _count -= n;
            stereo[n..].Clear();
        }
    }
}
