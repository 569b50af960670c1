using System.Buffers.Binary;

namespace BossBash.Engine.Audio;

/// <summary>Decoded PCM audio: interleaved samples in -1..1.</summary>
public sealed record PcmData(float[] Samples, int SampleRate, int Channels)
{
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Channels == 0 ? 0 : Samples.Length / Channels;

    public double DurationSeconds => SampleRate == 0 ? 0 : (double)FrameCount / SampleRate;
}

/// <summary>
/// Reads RIFF/WAVE files: 8/16/24/32-bit integer PCM and 32/64-bit float, with or without
/// the extensible header. Unknown chunks are skipped.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static PcmData Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = File.OpenRead(path);
        try
        {
            return Read(stream);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public static PcmData Read(Stream s)
    {
        ArgumentNullException.ThrowIfNull(s);
        Span<byte> header = stackalloc byte[12];
        if (!TryReadExactly(s, header))
        {
            throw new InvalidDataException("Not a WAV file: shorter than the 12-byte RIFF header.");
        }
        if (!header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("Not a WAV file: missing RIFF/WAVE signature.");
        }

        Format? format = null;
        Span<byte> chunkHeader = stackalloc byte[8];
        while (TryReadExactly(s, chunkHeader))
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHeader[4..]);
            if (chunkHeader[..4].SequenceEqual("fmt "u8))
            {
                format = ReadFormat(s, size);
            }
            else if (chunkHeader[..4].SequenceEqual("data"u8))
            {
                if (format is null)
                {
                    throw new InvalidDataException("WAV data chunk comes before the fmt chunk.");
                }
                return ReadData(s, size, format.Value);
            }
            else
            {
                Skip(s, size + (size & 1));
            }
        }

        throw new InvalidDataException(format is null
            ? "WAV file has no fmt chunk."
            : "WAV file has no data chunk.");
    }

    private readonly record struct Format(ushort Code, int Channels, int SampleRate, int BitsPerSample, int BlockAlign);

    private static Format ReadFormat(Stream s, uint size)
    {
        if (size < 16 || size > 1024)
        {
            throw new InvalidDataException($"WAV fmt chunk has a bad size ({size} bytes).");
        }
        var buffer = new byte[size + (size & 1)];
        if (!TryReadExactly(s, buffer))
        {
            throw new InvalidDataException("WAV file ends inside the fmt chunk.");
        }
        var b = buffer.AsSpan();
        ushort code = BinaryPrimitives.ReadUInt16LittleEndian(b);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(b[2..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(b[14..]);
        if (code == FormatExtensible)
        {
            if (size < 40)
            {
                throw new InvalidDataException("WAV extensible fmt chunk is too short.");
            }
            // The first two bytes of the sub-format GUID carry the plain format code.
            code = BinaryPrimitives.ReadUInt16LittleEndian(b[24..]);
        }

        bool supported = (code == FormatPcm && bits is 8 or 16 or 24 or 32)
            || (code == FormatFloat && bits is 32 or 64);
        if (!supported)
        {
            throw new InvalidDataException($"Unsupported WAV encoding: format {code}, {bits} bits per sample.");
        }
        if (channels < 1 || channels > 8)
        {
            throw new InvalidDataException($"WAV file has an unsupported channel count ({channels}).");
        }
        if (rate < 1000 || rate > 384_000)
        {
            throw new InvalidDataException($"WAV file has an unsupported sample rate ({rate} Hz).");
        }
        if (blockAlign != channels * bits / 8)
        {
            throw new InvalidDataException($"WAV block align {blockAlign} does not match {channels} channels of {bits} bits.");
        }
        return new Format(code, channels, rate, bits, blockAlign);
    }

    private static PcmData ReadData(Stream s, uint declaredSize, Format f)
    {
        // Streaming writers put 0 or 0xFFFFFFFF here; take what is there in that case.
        bool open = declaredSize is 0 or uint.MaxValue;
        byte[] bytes;
        if (open)
        {
            using var rest = new MemoryStream();
            s.CopyTo(rest);
            bytes = rest.ToArray();
            bytes = bytes[..(bytes.Length - bytes.Length % f.BlockAlign)];
        }
        else
        {
            if (declaredSize % f.BlockAlign != 0)
            {
                throw new InvalidDataException($"WAV data size {declaredSize} is not a whole number of {f.BlockAlign}-byte frames.");
            }
            if (declaredSize > int.MaxValue)
            {
                throw new InvalidDataException($"WAV data chunk is too large ({declaredSize} bytes).");
            }
            bytes = new byte[declaredSize];
            int got = ReadUpTo(s, bytes);
            if (got < bytes.Length)
            {
                throw new InvalidDataException($"WAV file is truncated: data chunk declares {declaredSize} bytes but only {got} follow.");
            }
        }

        int bytesPerSample = f.BitsPerSample / 8;
        var samples = new float[bytes.Length / bytesPerSample];
        var src = bytes.AsSpan();
        for (int i = 0; i < samples.Length; i++)
        {
            var p = src.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = f.Code == FormatFloat
                ? (f.BitsPerSample == 32 ? BinaryPrimitives.ReadSingleLittleEndian(p) : (float)BinaryPrimitives.ReadDoubleLittleEndian(p))
                : f.BitsPerSample switch
                {
                    8 => (p[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(p) / 32768f,
                    24 => (((p[2] << 24) | (p[1] << 16) | (p[0] << 8)) >> 8) / 8388608f,
                    _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(p) / 2147483648.0),
                };
        }
        return new PcmData(samples, f.SampleRate, f.Channels);
    }

    private static bool TryReadExactly(Stream s, Span<byte> buffer)
    {
        int got = ReadUpTo(s, buffer);
        if (got == 0)
        {
            return false;
        }
        if (got < buffer.Length)
        {
            throw new InvalidDataException($"WAV file is truncated: expected {buffer.Length} header bytes, found {got}.");
        }
        return true;
    }

    private static int ReadUpTo(Stream s, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = s.Read(buffer[total..]);
            if (n == 0)
            {
                break;
            }
            total += n;
        }
        return total;
    }

    private static void Skip(Stream s, long count)
    {
        if (s.CanSeek)
        {
            if (s.Position + count > s.Length)
            {
                throw new InvalidDataException("WAV file is truncated inside a chunk.");
            }
            s.Seek(count, SeekOrigin.Current);
            return;
        }
        Span<byte> scratch = stackalloc byte[4096];
        while (count > 0)
        {
            int n = s.Read(scratch[..(int)Math.Min(count, scratch.Length)]);
            if (n == 0)
            {
                throw new InvalidDataException("WAV file is truncated inside a chunk.");
            }
            count -= n;
        }
    }
}
