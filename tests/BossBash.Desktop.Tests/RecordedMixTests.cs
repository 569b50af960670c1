using System.Buffers.Binary;
using System.Text.Json;
using BossBash.Desktop.Tests.Support;
using BossBash.Engine.Audio;

namespace BossBash.Desktop.Tests;

/// <summary>
/// A short scripted match in the real window, recorded through --audio-out: what a player would hear, read back
/// from the file (its samples, and the cue markers where the mixer began each voice).
/// </summary>
public sealed class RecordedMixTests
{
    private const int Rate = 44100;

    // The boss's impact sound plays once in a fifth of a second (a rule of the game): a hit inside that window
    // is heard in the sound of the hit that opened it.
    private const double ImpactLockout = 0.2;

    [WindowFact]
    public void A_recorded_match_never_reaches_full_scale_answers_every_throw_and_hit_at_once_and_never_falls_silent()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"bossbash-mix-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "throws.txt");
            File.WriteAllText(script, "every 0.5 from 1 to 7 tap-boss\n");
            var wav = Path.Combine(dir, "match.wav");
            var report = Path.Combine(dir, "report.json");
            // Fixed frames with a screenshot run flat out (only the last frame is drawn); the mix follows the game's clock.
            var exit = Run("--level", "1", "--seconds", "8", "--dt", "0.0166667", "--seed", "7", "--size", "1280x720",
                "--screenshot", Path.Combine(dir, "last.png"),
                "--script", script, "--data-dir", Path.Combine(dir, "data"), "--audio-out", wav, "--report", report);
            Assert.Equal(0, exit);

            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var audio = json.RootElement.GetProperty("audio");
            var start = audio.GetProperty("recordingStart").GetDouble();
            var launches = audio.GetProperty("launchTimes").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            var hits = audio.GetProperty("hitTimes").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            // A match that throws nothing or never reaches the boss would prove nothing.
            Assert.True(launches.Length >= 10, $"{launches.Length} throws");
            Assert.True(hits.Length >= 5, $"{hits.Length} boss hits");

            var pcm = WavFile.Read(wav);
            Assert.Equal((Rate, 2), (pcm.SampleRate, pcm.Channels));
            var peak = pcm.Samples.Max(MathF.Abs);
            Assert.True(peak < 32767f / 32768f, $"a sample at full scale (peak {peak:F5})");

            var starts = CueMarkers(wav).Select(m => start + m / (double)Rate).ToArray();
            var level = Levels(pcm, 0.005);
            // The map's bed of sound, as it is before the first throw.
            var matchFrom = (int)((launches[0] - start) / 0.005);
            var bed = level.Skip(40).Take(matchFrom - 40).Order().ElementAt((matchFrom - 40) / 2);
            Assert.True(bed > 0.001, $"the bed before the first throw is at {20 * Math.Log10(bed):F0} dBFS");

            // A throw: a voice begins within 50 ms and is heard above the bed.
            foreach (var t in launches)
            {
                Assert.True(starts.Any(s => Math.Abs(s - t) <= 0.05), $"no sound began within 50 ms of the throw at {t:F3} s");
                Assert.True(LoudestAfter(level, t - start) > 2 * bed, $"the throw at {t:F3} s is not heard over the bed");
            }
            double? heard = null;
            foreach (var t in hits)
            {
                if (starts.Any(s => Math.Abs(s - t) <= 0.05))
                {
                    heard = t;
                    Assert.True(LoudestAfter(level, t - start) > 2 * bed, $"the hit at {t:F3} s is not heard over the bed");
                }
                else
                {
                    Assert.True(heard is double h && t - h <= ImpactLockout + 0.05, $"no sound began within 50 ms of the boss hit at {t:F3} s");
                }
            }

            // Never digital silence during the match: no 0.5 s below -60 dBFS (10 ms blocks).
            var blocks = Levels(pcm, 0.01);
            var quiet = 0;
            for (var i = (int)((launches[0] - start) / 0.01); i < blocks.Length; i++)
            {
                quiet = blocks[i] < 0.001 ? quiet + 1 : 0;
                Assert.True(quiet <= 50, $"more than 0.5 s below -60 dBFS at {start + i * 0.01:F2} s");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double LoudestAfter(double[] level, double seconds)
    {
        var k = Math.Max(0, (int)(seconds / 0.005));
        return level.Skip(k).Take(10).DefaultIfEmpty(0).Max();
    }

    /// <summary>RMS of the louder channel in blocks of the given length.</summary>
    private static double[] Levels(PcmData pcm, double seconds)
    {
        var n = (int)(Rate * seconds);
        var result = new double[pcm.FrameCount / n];
        for (var b = 0; b < result.Length; b++)
        {
            double l = 0, r = 0;
            for (var i = b * n; i < (b + 1) * n; i++)
            {
                l += pcm.Samples[2 * i] * pcm.Samples[2 * i];
                r += pcm.Samples[2 * i + 1] * pcm.Samples[2 * i + 1];
            }
            result[b] = Math.Sqrt(Math.Max(l, r) / n);
        }
        return result;
    }

    /// <summary>The sample offsets of a WAV file's cue points.</summary>
    private static List<uint> CueMarkers(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var marks = new List<uint>();
        for (var i = 12; i + 8 <= bytes.Length;)
        {
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i + 4));
            if (bytes.AsSpan(i, 4).SequenceEqual("cue "u8))
            {
                var count = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i + 8));
                for (var k = 0; k < count; k++)
                {
                    marks.Add(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i + 12 + 24 * k + 20)));
                }
            }
            i += 8 + size + (size & 1);
        }
        return marks;
    }

    private static int Run(params string[] args) => GameProcess.Run(args).Exit;
}
