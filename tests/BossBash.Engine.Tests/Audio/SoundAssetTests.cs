/*
 * Measures the bundled WAV files themselves instead of comparing them with stored references. The
 * DC test averages each channel of each file, while the two material tests split a sound into
 * frequency bands and compare the energy found there. Energy does the splitting by running the
 * first channel through two new Biquad filters, and with a null filter it gives the unfiltered
 * total that each share is divided by.
 */
using BossBash.Engine.Audio;

namespace BossBash.Engine.Tests.Audio;

/// <summary>What the bundled sounds must carry: no DC, real highs where a material rings, and a brick that clacks.</summary>
public sealed class SoundAssetTests
{
    private static PcmData Read(string name) =>
        WavFile.Read(Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds", name + ".wav"));

    [Fact]
    public void No_sound_has_a_dc_offset()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds"), "*.wav"))
        {
            var pcm = WavFile.Read(file);
            for (var ch = 0; ch < pcm.Channels; ch++)
            {
                double sum = 0;
                // Samples are interleaved, so starting at ch and stepping by the channel count
                // stays on one channel: in stereo, channel 1 reads indices 1, 3, 5. FrameCount is
                // therefore the divisor for the mean, not Samples.Length.
                for (var i = ch; i < pcm.Samples.Length; i += pcm.Channels)
                {
                    sum += pcm.Samples[i];
                }
                var mean = sum / pcm.FrameCount;
                // -60 dBFS: far below anything heard, and no offset for a mix to stack up.
                Assert.True(Math.Abs(mean) < 0.001, $"{Path.GetFileName(file)} channel {ch}: DC {mean:F5}");
            }
        }
    }

    // Share of a sound's energy above 11 kHz, which a 22 kHz file cannot hold at all.
    [Theory]
    [InlineData("impact_glass", 3, 0.005)]
    [InlineData("glass_break", 2, 0.003)]
    [InlineData("impact_metal", 4, 0.001)]
    [InlineData("impact_stone", 3, 0.0003)]
    public void Bright_materials_carry_energy_above_eleven_kilohertz(string family, int count, double share)
    {
        for (var i = 1; i <= count; i++)
        {
            var pcm = Read($"{family}_{i}");
            // Dividing by the total cancels loudness, so a quiet take and a loud one are held to
            // the same limit.
            var high = Energy(pcm, () => Biquad.HighPass(11000, pcm.SampleRate)) / Energy(pcm, null);
            Assert.True(high > share, $"{family}_{i}: {high:P3} of its energy above 11 kHz");
        }
    }

    [Fact]
    public void A_brick_clacks_where_a_body_thumps_and_wood_knocks()
    {
        // The band from 160 Hz to 1.5 kHz is in neither share, so Low and High do not add up to 1.
        static (double Low, double High) Shares(string name)
        {
            var pcm = Read(name);
            var all = Energy(pcm, null);
            return (Energy(pcm, () => Biquad.LowPass(160, pcm.SampleRate)) / all, Energy(pcm, () => Biquad.HighPass(1500, pcm.SampleRate)) / all);
        }
        for (var i = 1; i <= 3; i++)
        {
            var brick = Shares($"impact_stone_{i}");
            var body = Shares($"impact_flesh_{i}");
            var wood = Shares($"impact_wood_{i}");
            Assert.True(brick.Low < 0.35, $"brick {i}: {brick.Low:P0} below 160 Hz (a thud, no clack)");
            Assert.True(brick.High > 2 * body.High, $"brick {i}: {brick.High:P1} above 1.5 kHz against the body's {body.High:P1}");
            // A relative limit: a brick with 30% of its energy below 160 Hz needs a body with more
            // than 39%.
            Assert.True(body.Low > 1.3 * brick.Low, $"body {i}: {body.Low:P0} below 160 Hz against the brick's {brick.Low:P0}");
            Assert.True(wood.Low < body.Low, $"wood {i}: {wood.Low:P0} below 160 Hz against the body's {body.Low:P0}");
        }
    }

    // Two passes of the filter: 24 dB an octave, so a band's share is not its neighbours' leakage.
    private static double Energy(PcmData pcm, Func<Biquad>? filter)
    {
        // The factory is called twice because a Biquad remembers its past samples; one shared
        // instance would mix the histories of the two passes.
        var first = filter?.Invoke();
        var second = filter?.Invoke();
        double e = 0;
        for (var i = 0; i < pcm.FrameCount; i++)
        {
            double v = pcm.Samples[i * pcm.Channels];
            if (first is not null && second is not null)
            {
                v = second.Step(first.Step(v));
            }
            e += v * v;
        }
        return e;
    }

    /// <summary>A second-order filter (the audio cookbook's), enough to split a sound into bands.</summary>
    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        /// <summary>
        /// The last two inputs and outputs. They start at zero, as if silence came before the
        /// sound, so an instance serves one signal only.
        /// </summary>
        private double _x1, _x2, _y1, _y2;

        public static Biquad LowPass(double f, int rate) => Make(f, rate, low: true);

        public static Biquad HighPass(double f, int rate) => Make(f, rate, low: false);

        private static Biquad Make(double f, int rate, bool low)
        {
            var w = 2 * Math.PI * f / rate;
            // 0.7071 is the Q of a flat Butterworth response: 3 dB down at f for one pass, so 6 dB
            // down after the two in Energy.
            var alpha = Math.Sin(w) / (2 * 0.7071);
            var cos = Math.Cos(w);
            var a0 = 1 + alpha;
            var b1 = low ? 1 - cos : -(1 + cos);
            var b0 = low ? (1 - cos) / 2 : (1 + cos) / 2;
            // b0 is passed twice because the outer two input coefficients are equal. Dividing by
            // a0 here lets Step leave it out.
            return new Biquad(b0 / a0, b1 / a0, b0 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }

        /// <summary>
        /// Must be fed samples in time order. The tuple assignment reads its whole right side
        /// before storing, so the old _x1 and _y1 reach _x2 and _y2 before being replaced.
        /// </summary>
        public double Step(double x)
        {
            var y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }
}
