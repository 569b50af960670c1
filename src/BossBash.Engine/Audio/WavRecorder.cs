using System.Buffers.Binary;

namespace BossBash.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit stereo WAV file as it comes; the header's sizes are filled in as the file
/// grows, so a run that is killed still leaves a readable file up to its last flush. When it closes it adds a
/// cue chunk with a marker where each voice began, so an editor (or a check) sees where every sound starts.
/// </summary>
public sealed class WavRecorder : IMixOutput, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[16384];
    private long _dataBytes;
    private long _sinceHeader;
    private readonly List<uint> _markers = new();

    public WavRecorder(string path, int sampleRate = SoftwareMixer.OutputRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        SampleRate = sampleRate;
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }

    public int SampleRate { get; }

    /// <summary>Stereo frames written.</summary>
    public long Frames => _dataBytes / 4;

    public void Write(ReadOnlySpan<float> stereo)
    {
        var n = 0;
        foreach (var s in stereo)
        {
            // The mix is already limited; the clamp only guards the conversion.
            var v = (short)Math.Clamp((int)MathF.Round(s * 32767f), -32767, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(n), v);
            n += 2;
            if (n == _buffer.Length)
            {
                Flush(n);
                n = 0;
            }
        }
        Flush(n);
        // About once a second of audio the header catches up.
        if (_sinceHeader > SampleRate * 4L)
        {
            WriteHeader();
        }
    }

    public void MarkVoiceStart(long frame) => _markers.Add((uint)Math.Clamp(frame, 0, uint.MaxValue));

    private void Flush(int n)
    {
        if (n == 0)
        {
            return;
        }
        _file.Write(_buffer, 0, n);
        _dataBytes += n;
        _sinceHeader += n;
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        var data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], SoftwareMixer.OutputChannels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        var at = _file.Position;
        _file.Position = 0;
        _file.Write(h);
        _file.Position = at == 0 ? HeaderBytes : at;
        _file.Flush();
        _sinceHeader = 0;
    }

    public void Dispose()
    {
        WriteHeader();
        WriteMarkers();
        _file.Dispose();
    }

    // A standard cue chunk after the data: one point per voice start, its sample offset in frames.
    private void WriteMarkers()
    {
        if (_markers.Count == 0)
        {
            return;
        }
        var size = 4 + 24 * _markers.Count;
        var cue = new byte[8 + size];
        "cue "u8.CopyTo(cue);
        BinaryPrimitives.WriteUInt32LittleEndian(cue.AsSpan(4), (uint)size);
        BinaryPrimitives.WriteUInt32LittleEndian(cue.AsSpan(8), (uint)_markers.Count);
        for (var i = 0; i < _markers.Count; i++)
        {
            var p = cue.AsSpan(12 + 24 * i);
            BinaryPrimitives.WriteUInt32LittleEndian(p, (uint)(i + 1));
            BinaryPrimitives.WriteUInt32LittleEndian(p[4..], _markers[i]);
            "data"u8.CopyTo(p[8..]);
            BinaryPrimitives.WriteUInt32LittleEndian(p[20..], _markers[i]);
        }
        _file.Position = HeaderBytes + _dataBytes + (_dataBytes & 1);
        _file.Write(cue);
        Span<byte> riff = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(riff, (uint)Math.Min(_file.Length - 8, uint.MaxValue));
        _file.Position = 4;
        _file.Write(riff);
        _file.Flush();
    }
}
