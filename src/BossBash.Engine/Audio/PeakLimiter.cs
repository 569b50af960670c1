namespace BossBash.Engine.Audio;

/// <summary>
/// The last stage of the mix: no sample ever leaves above the ceiling. Gain drops at once to what a peak
/// needs (so nothing passes) and recovers smoothly, so the odd loud pile-up is turned down, not clipped.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>-1 dBFS: room for the device's own resampling to overshoot a little without clipping.</summary>
    public const float Ceiling = 0.891f;

    private readonly float _release;
    private float _gain = 1f;

    public PeakLimiter(int sampleRate, float releaseSeconds = 0.15f)
    {
        // Per-sample approach factor for an exponential recovery with that time constant.
        _release = 1f - MathF.Exp(-1f / (MathF.Max(1, sampleRate) * MathF.Max(1e-3f, releaseSeconds)));
    }

    /// <summary>The gain now applied (1 while nothing is limited).</summary>
    public float Gain => _gain;

    /// <summary>Frames the limiter has turned down since it was made (how often the mix ran hot).</summary>
    public long LimitedFrames { get; private set; }

    /// <summary>Limits interleaved stereo samples in place.</summary>
    public void Process(Span<float> stereo)
    {
        var g = _gain;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            // A stray NaN or infinity from a bad clip must not poison the stream.
            var l = float.IsFinite(stereo[i]) ? stereo[i] : 0f;
            var r = float.IsFinite(stereo[i + 1]) ? stereo[i + 1] : 0f;
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            g += (1f - g) * _release;
            if (peak * g > Ceiling)
            {
                g = Ceiling / peak;
            }
            if (g < 0.999f)
            {
                LimitedFrames++;
            }
            stereo[i] = l * g;
            stereo[i + 1] = r * g;
        }
        _gain = g;
    }
}
