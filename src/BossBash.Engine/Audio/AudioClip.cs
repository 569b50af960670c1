using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name ?? "";
        Samples = samples ?? [];
        Channels = Math.Max(0, channels);
        SampleRate = Math.Max(0, sampleRate);
    }

    public string Name { get; }

    /// <summary>
    /// The clip's family: its name without a trailing variant number ("impact_wood_3" is "impact_wood").
    /// Voices of one family share a voice limit.
    /// </summary>
    public string Family => _family ??= FamilyOf(Name);

    private string? _family;

    public static string FamilyOf(string name)
    {
        var end = name.Length;
        while (end > 0 && char.IsAsciiDigit(name[end - 1]))
        {
            end--;
        }
        if (end < name.Length && end > 0 && name[end - 1] == '_')
        {
            return name[..(end - 1)];
        }
        return name;
    }

    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => Channels == 0 ? 0 : Samples.Length / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => SampleRate == 0 ? 0f : (float)Frames / SampleRate;

    /// <summary>Nothing to play: no samples, or no channels or sample rate.</summary>
    public bool IsEmpty => Frames == 0 || SampleRate == 0;

    /// <summary>Whatever the audio device keeps for this clip (for example its uploaded sound).</summary>
    public object? HostData { get; set; }

    public static AudioClip FromPcm(string name, PcmData pcm)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        return new AudioClip(name, pcm.Samples, pcm.Channels, pcm.SampleRate);
    }

    /// <summary>Reads a WAV file; a file that cannot be read gives one error line and an empty clip.</summary>
    public static AudioClip Load(string path)
    {
        var name = string.IsNullOrEmpty(path) ? "" : Path.GetFileNameWithoutExtension(path);
        try
        {
            return FromPcm(name, WavFile.Read(path));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Sound '{path}' could not be loaded: {ex.Message}");
            return Empty(name);
        }
    }

    public static AudioClip Empty(string name) => new(name, [], 1, 44100);

    public override string ToString() => $"clip '{Name}' {Length:0.###} s";
}
