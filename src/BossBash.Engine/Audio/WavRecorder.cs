using System.Buffers.Binary;

namespace BossBash.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit stereo WAV file as it comes; the header's sizes are filled in as the file
/// grows, so a run that is killed still leaves a readable file up to its last flush.
/// </summary>
public sealed class WavRecorder : IMixOutput, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[16384];
    private long _dataBytes;
    private long _sinceHeader;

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
        _file.Dispose();
    }
}
