namespace BossBash.Desktop;

/// <summary>
/// Host frame times in milliseconds, kept for the report's percentiles as a histogram of fixed size, so a run of
/// any length costs the same memory: 0.01 ms steps below 100 ms, 1 ms steps up to 10 s, one bin above.
/// </summary>
public sealed class FrameTimes
{
    private const int FineBins = 10_000; // 0.00 .. 99.99 ms
    private const int CoarseBins = 9_900; // 100 .. 9 999 ms
    private readonly long[] _bins = new long[FineBins + CoarseBins + 1];

    public long Count { get; private set; }

    public double Max { get; private set; }

    public void Add(double ms)
    {
        if (!(ms >= 0)) ms = 0; // NaN or a clock step back
        _bins[Bin(ms)]++;
        Count++;
        if (ms > Max) Max = ms;
    }

    /// <summary>The p-th percentile (0..100) by nearest rank, to the bin's lower edge; 0 with no samples.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(p, 0, 100) / 100.0 * Count));
        if (rank >= Count) return Max;
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return Math.Min(LowerEdge(i), Max);
        }
        return Max;
    }

    private static int Bin(double ms)
    {
        // The nudge keeps decimal inputs (0.29 ms) in their own bin despite binary rounding.
        if (ms < 100) return Math.Min(FineBins - 1, (int)(ms * 100 + 1e-9));
        if (ms < 10_000) return FineBins + (int)ms - 100;
        return FineBins + CoarseBins;
    }

    private static double LowerEdge(int bin) =>
        bin < FineBins ? bin / 100.0 : bin < FineBins + CoarseBins ? bin - FineBins + 100 : 10_000;
}
