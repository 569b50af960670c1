/*
 * Tests WavFile.Read against WAV bytes made in memory and against the real sound files. WavBuilder
 * assembles the in-memory files chunk by chunk without validating anything, so the same code
 * produces good files, files with chunks in the wrong order and headers with impossible values.
 * Good input is checked by comparing decoded samples with the source signal, and bad input by the
 * InvalidDataException and a fragment of its message. The remaining tests check that the clips
 * needed by name exist, have sane levels and lengths, and, for the looping ones, join without an
 * audible seam.
 */
using System.Buffers.Binary;
using System.Text;
using BossBash.Engine.Audio;

namespace BossBash.Engine.Tests.Audio;

public class WavFileTests
{
    /// <summary>
    /// Six values divide evenly into mono or stereo frames. The set includes -1, the lowest value
    /// the integer encodings can hold, and leaves out +1, which they can't reach and would have to
    /// clamp.
    /// </summary>
    private static readonly float[] Signal = [0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f];

    [Theory]
    [InlineData(1, 16, 1, 1f / 32768)]
    [InlineData(1, 8, 2, 1f / 128)]
    [InlineData(1, 24, 1, 1f / 8388608)]
    [InlineData(1, 32, 2, 1e-7f)]
    [InlineData(3, 32, 1, 0f)]
    public void Round_trips_every_encoding(int code, int bits, int channels, float tolerance)
    {
        // For the integer rows up to 24 bits the tolerance is one quantisation step, such as
        // 1/32768 at 16 bits. The float row has tolerance 0, because its bits are stored unchanged
        // and must come back exactly.
        byte[] file = new WavBuilder(code, bits, channels, 22050).Fmt().Data(Signal).Build();

        var pcm = WavFile.Read(new MemoryStream(file));

        Assert.Equal(22050, pcm.SampleRate);
        Assert.Equal(channels, pcm.Channels);
        Assert.Equal(Signal.Length, pcm.Samples.Length);
        // A frame is one sample per channel, so the six values make six mono frames or three
        // stereo ones.
        Assert.Equal(Signal.Length / channels, pcm.FrameCount);
        for (int i = 0; i < Signal.Length; i++)
        {
            Assert.InRange(pcm.Samples[i], Signal[i] - tolerance, Signal[i] + tolerance);
        }
    }

    [Fact]
    public void Sixteen_bit_keeps_exact_values_and_sign()
    {
        // Little-endian pairs written by hand, so the builder's own rounding plays no part: 00 80
        // is -32768, FF 7F is 32767, 01 00 is 1 and FF FF is -1. Each is divided by 32768.
        byte[] file = new WavBuilder(1, 16, 1, 44100).Fmt().RawData([0x00, 0x80, 0xFF, 0x7F, 0x01, 0x00, 0xFF, 0xFF]).Build();

        var pcm = WavFile.Read(new MemoryStream(file));

        Assert.Equal([-1f, 32767f / 32768, 1f / 32768, -1f / 32768], pcm.Samples);
        Assert.Equal(44100, pcm.SampleRate);
    }

    [Fact]
    public void Skips_unknown_chunks_including_odd_sized_ones()
    {
        // The LIST payload is 17 bytes and junk is 3, so both are followed by a pad byte that
        // their size fields don't count. A reader that forgot the pad would look for the next
        // chunk id one byte too early.
        byte[] file = new WavBuilder(1, 16, 1, 22050)
            .Chunk("LIST", Encoding.ASCII.GetBytes("INFOISFT\x05\0\0\0tool\0"))
            .Fmt()
            .Chunk("junk", [1, 2, 3])
            .Chunk("fact", [6, 0, 0, 0])
            .Data(Signal)
            .Chunk("cue ", new byte[12])
            .Build();

        var pcm = WavFile.Read(new MemoryStream(file));

        Assert.Equal(Signal.Length, pcm.Samples.Length);
        Assert.Equal(0.5f, pcm.Samples[1], 1e-4f);
    }

    [Fact]
    public void Reads_extensible_header()
    {
        // The header's format field now holds 0xFFFE, and the real code, 1 for PCM, sits further
        // in at offset 24. The reader has to look there to know how to decode the samples.
        byte[] file = new WavBuilder(1, 16, 2, 22050, extensible: true).Fmt().Data(Signal).Build();

        var pcm = WavFile.Read(new MemoryStream(file));

        Assert.Equal(2, pcm.Channels);
        Assert.Equal(-0.5f, pcm.Samples[2], 1e-4f);
    }

    [Fact]
    public void Truncated_file_throws_at_every_cut_point()
    {
        byte[] file = new WavBuilder(1, 16, 1, 22050).Fmt().Data(Signal).Build();

        // Every prefix shorter than the whole file is missing something the headers promise.
        for (int length = 0; length < file.Length; length++)
        {
            // The complete file is 56 bytes: 12 of RIFF header, 24 for the fmt chunk and 20 for
            // data. Lengths 0 to 55 thus cut through each field in turn, and none may surface as
            // another exception type such as EndOfStreamException.
            var ex = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(file, 0, length)));
            Assert.False(string.IsNullOrWhiteSpace(ex.Message));
        }
        // Four bytes fewer leaves 8 of the 12 promised data bytes. Those are whole samples, so
        // only the declared size gives the cut away.
        var cutInData = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(file, 0, file.Length - 4)));
        Assert.Contains("truncated", cutInData.Message);
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with a file that has one defect, so a file
    /// rejected for the wrong reason fails too. In the last row a stereo 16-bit frame takes 4
    /// bytes, and 6 bytes make one and a half frames.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "RIFF/WAVE", Encoding.ASCII.GetBytes("RIFX\0\0\0\0WAVEfmt ") },
        { "RIFF/WAVE", Encoding.ASCII.GetBytes("RIFF\0\0\0\0AVI LIST") },
        { "no fmt chunk", new WavBuilder(1, 16, 1, 22050).Chunk("LIST", [0, 0]).Build() },
        { "before the fmt", new WavBuilder(1, 16, 1, 22050).Data(Signal).Fmt().Build() },
        { "no data chunk", new WavBuilder(1, 16, 1, 22050).Fmt().Build() },
        { "Unsupported WAV encoding", new WavBuilder(2, 4, 1, 22050).Fmt().Data([]).Build() },
        { "Unsupported WAV encoding", new WavBuilder(1, 12, 1, 22050).Fmt().Data([]).Build() },
        { "channel count", new WavBuilder(1, 16, 0, 22050).Fmt().Data([]).Build() },
        { "sample rate", new WavBuilder(1, 16, 1, 0).Fmt().Data([]).Build() },
        { "whole number", new WavBuilder(1, 16, 2, 22050).Fmt().RawData([1, 2, 3, 4, 5, 6]).Build() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Malformed_file_throws_with_reason(string reason, byte[] file)
    {
        var ex = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(file)));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void Path_overload_names_the_file_in_errors()
    {
        // The file has a valid RIFF/WAVE header but no chunks, so it opens normally and the error
        // comes from parsing. The Guid keeps simultaneous runs from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"bossbash-bad-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVE"));
        try
        {
            var ex = Assert.Throws<InvalidDataException>(() => WavFile.Read(path));
            Assert.Contains(path, ex.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // Every clip the game loads by name; a missing or broken file would only show up as silence in play.
    private static readonly string[] RequiredSounds =
    [
        .. Variants("impact_wood", 4), .. Variants("impact_metal", 4),
        .. Variants("impact_glass", 3), .. Variants("impact_stone", 3), .. Variants("impact_rubber", 3),
        .. Variants("impact_flesh", 4), .. Variants("hurt", 6), .. Variants("pistol_shot", 2), .. Variants("pipe_burst", 2),
        .. Variants("music_box", 2), .. Variants("wood_break", 2), "pipe_hiss_1", "toilet_flush_1", "hydrant_jet_1",
        "fire_roar_1", "knife_stab_1",
        .. Variants("scream_fall", 2), .. Variants("whoosh", 3), .. Variants("explosion", 2),
        .. Variants("swing_heavy", 2), .. Variants("death_cry", 2), .. Variants("splash", 2), .. Variants("glass_break", 2),
        "cash_1", "ui_click", "ui_whoosh", "loading_sting", "sting_win", "sting_loss", "dance_laugh", "ad_jingle", "music_main",
        "amb_rooftop", "amb_island", "amb_harbour", "amb_mountain", "amb_helipad",
    ];

    /// <summary>
    /// Numbers start at 1, matching the file names: Variants("hurt", 6) gives hurt_1 to hurt_6.
    /// </summary>
    private static IEnumerable<string> Variants(string stem, int count) =>
        Enumerable.Range(1, count).Select(i => $"{stem}_{i}");

    [Fact]
    public void Every_bundled_sound_parses_as_usable_audio()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds");
        // Names are compared with case, so a file that differs only in case counts as missing even
        // where the file system would find it.
        var present = Directory.GetFiles(folder, "*.wav").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        string[] missing = RequiredSounds.Where(n => !present.Contains(n)).ToArray();
        // The missing names are gathered first so that one failure lists them all.
        Assert.True(missing.Length == 0, "missing sounds: " + string.Join(", ", missing));

        foreach (string file in Directory.GetFiles(folder, "*.wav"))
        {
            var pcm = WavFile.Read(file);
            string name = Path.GetFileName(file);
            // Clips must share this rate; a new sound at another rate has to be resampled before
            // it is added.
            Assert.True(pcm.SampleRate == 44100, $"{name}: {pcm.SampleRate} Hz");
            Assert.True(pcm.Channels is 1 or 2, $"{name}: {pcm.Channels} channels");
            Assert.True(pcm.DurationSeconds is > 0.03 and < 70, $"{name}: {pcm.DurationSeconds:F2} s");
            // The largest absolute sample over all channels. The lower limit of 0.5 is about 6 dB
            // under full scale, and the upper one leaves a little room below it.
            float peak = pcm.Samples.Max(Math.Abs);
            Assert.True(peak is > 0.5f and < 0.999f, $"{name}: peak {peak:F3} (silent or clipped)");
        }
    }

    [Theory]
    [InlineData("music_main")]
    [InlineData("amb_rooftop")]
    [InlineData("amb_island")]
    [InlineData("amb_harbour")]
    [InlineData("amb_mountain")]
    [InlineData("amb_helipad")]
    public void Loop_joins_end_to_start_without_click_or_fade(string name)
    {
        var pcm = WavFile.Read(Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds", name + ".wav"));
        int c = pcm.Channels;
        int frames = pcm.FrameCount;
        // A twentieth of a second: 2205 frames at 44.1 kHz. Head and tail levels are measured over
        // this many frames.
        int edge = pcm.SampleRate / 20;
        for (int ch = 0; ch < c; ch++)
        {
            // Steps between neighbouring frames inside the clip, one fewer than the frames. The
            // step from the end back to the start is kept out and judged against these.
            var deltas = new float[frames - 1];
            double all = 0, head = 0, tail = 0;
            for (int i = 0; i < frames; i++)
            {
                float v = pcm.Samples[i * c + ch];
                all += v * v;
                head += i < edge ? v * v : 0;
                tail += i >= frames - edge ? v * v : 0;
                if (i > 0)
                {
                    deltas[i - 1] = Math.Abs(v - pcm.Samples[(i - 1) * c + ch]);
                }
            }
            Array.Sort(deltas);
            // The jump heard at the repeat: from the channel's last sample to its first.
            float seam = Math.Abs(pcm.Samples[ch] - pcm.Samples[(frames - 1) * c + ch]);
            // The limit comes from the clip itself, so bright material may have a larger seam than
            // a calm one. Ten seconds at 44.1 kHz give 440,999 steps; index 440,558 leaves only
            // the 440 largest above it. The array must be sorted by now.
            float typicalLargeStep = deltas[(int)(deltas.Length * 0.999)];
            Assert.True(seam <= typicalLargeStep, $"{name}: seam step {seam:F3} is a click (99.9% of steps are under {typicalLargeStep:F3})");

            // a faded loop dips to silence at every repeat
            double rms = Math.Sqrt(all / frames);
            // Compares levels as RMS: the first 50 ms must be above a tenth of the whole clip's
            // level, which is 20 dB down.
            Assert.True(Math.Sqrt(head / edge) > 0.1 * rms, $"{name}: fades in");
            Assert.True(Math.Sqrt(tail / edge) > 0.1 * rms, $"{name}: fades out");
        }
    }

    /// <summary>Writes small WAV files chunk by chunk, in any order, to build good and broken fixtures.</summary>
    private sealed class WavBuilder(int code, int bits, int channels, int rate, bool extensible = false)
    {
        /// <summary>
        /// Holds the chunks only. The RIFF header needs their total size, so Build writes it last.
        /// </summary>
        private readonly MemoryStream _body = new();

        public WavBuilder Fmt()
        {
            var fmt = new byte[extensible ? 40 : 16];
            // Integer division: stereo 16-bit gives 4 bytes a frame, while the unsupported 12-bit
            // mono case gives 1.
            int blockAlign = channels * bits / 8;
            BinaryPrimitives.WriteUInt16LittleEndian(fmt, extensible ? (ushort)0xFFFE : (ushort)code);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
            BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
            BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * blockAlign);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)blockAlign);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
            if (extensible)
            {
                // The extension has 22 bytes after this size field, which ends at offset 18 and so
                // fills the 40 bytes. The channel mask at 20 stays zero, and the format code opens
                // the sub-format identifier at 24.
                BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
                BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
                BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), (ushort)code);
            }
            return Chunk("fmt ", fmt);
        }

        /// <summary>
        /// Encodes samples by the builder's code and bit depth. A depth with no case below writes
        /// nothing, which suits the malformed fixtures because they pass an empty array.
        /// </summary>
        public WavBuilder Data(float[] samples)
        {
            var data = new MemoryStream();
            foreach (float v in samples)
            {
                if (code == 3)
                {
                    WriteInt(data, BitConverter.SingleToInt32Bits(v), 4);
                    continue;
                }
                switch (bits)
                {
                    case 8:
                        // 8-bit WAV is unsigned with silence at 128: 0.5 becomes 192 and -1
                        // becomes 0. The clamp keeps +1 at 255, where 256 would wrap to 0.
                        data.WriteByte((byte)Math.Clamp(128 + (int)MathF.Round(v * 128), 0, 255));
                        break;
                    case 16:
                        // Scaling by 32768 takes -1 to the exact minimum, but +1 would be one past
                        // the maximum, hence the clamp.
                        WriteInt(data, Math.Clamp((long)MathF.Round(v * 32768), short.MinValue, short.MaxValue), 2);
                        break;
                    case 24:
                        WriteInt(data, Math.Clamp((long)MathF.Round(v * 8388608), -8388608, 8388607), 3);
                        break;
                    case 32:
                        // Computed in double and clamped as long, because +1 scales to 2147483648,
                        // one more than an int can hold.
                        WriteInt(data, Math.Clamp((long)Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue), 4);
                        break;
                }
            }
            return RawData(data.ToArray());
        }

        public WavBuilder RawData(byte[] bytes) => Chunk("data", bytes);

        public WavBuilder Chunk(string id, byte[] payload)
        {
            _body.Write(Encoding.ASCII.GetBytes(id));
            Span<byte> size = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)payload.Length);
            _body.Write(size);
            _body.Write(payload);
            // RIFF chunks start on even offsets, so an odd payload gets a zero byte that the size
            // field above leaves out.
            if (payload.Length % 2 == 1)
            {
                _body.WriteByte(0);
            }
            return this;
        }

        public byte[] Build()
        {
            var file = new MemoryStream();
            file.Write("RIFF"u8);
            Span<byte> size = stackalloc byte[4];
            // The RIFF size counts what follows it: 4 bytes of WAVE plus the chunks with their
            // padding. A 56-byte file stores 48.
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)(4 + _body.Length));
            file.Write(size);
            file.Write("WAVE"u8);
            _body.WriteTo(file);
            return file.ToArray();
        }

        /// <summary>
        /// Writes the lowest bytes first. Negative values come out as two's complement cut to the
        /// width: -32768 in two bytes is 00 80.
        /// </summary>
        private static void WriteInt(Stream s, long value, int bytes)
        {
            for (int i = 0; i < bytes; i++)
            {
                s.WriteByte((byte)(value >> (8 * i)));
            }
        }
    }
}
