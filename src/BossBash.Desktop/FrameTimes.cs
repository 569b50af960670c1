namespace BossBash.Desktop;

/// <summary>Host frame times in milliseconds, kept for the report's percentiles.</summary>
public sealed class FrameTimes
{
    private double[] _ms = new double[1 << 14];

    public int Count { get; private set; }

    public void Add(double ms)
    {
        if (Count == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2);
        _ms[Count++] = ms;
    }

    /// <summary>The p-th percentile (0..100) by nearest rank; 0 with no samples.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(p, 0, 100) / 100.0 * Count);
        return sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }

    public double Max
    {
        get
        {
            double m = 0;
            for (int i = 0; i < Count; i++) m = Math.Max(m, _ms[i]);
            return m;
        }
    }
}
