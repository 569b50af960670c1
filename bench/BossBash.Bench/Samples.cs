namespace BossBash.Bench;

/// <summary>A growing set of measurements with order statistics (nearest rank).</summary>
internal sealed class Samples
{
    private readonly List<double> _values;
    private double[]? _sorted;

    public Samples(int capacity = 4096) => _values = new List<double>(capacity);

    public int Count => _values.Count;

    public double Sum { get; private set; }

    public double Mean => _values.Count > 0 ? Sum / _values.Count : 0.0;

    public double Max => Percentile(100);

    public void Add(double value)
    {
        _values.Add(value);
        Sum += value;
        _sorted = null;
    }

    public double Percentile(double p)
    {
        if (_values.Count == 0)
        {
            return 0.0;
        }
        if (_sorted is null)
        {
            _sorted = _values.ToArray();
            Array.Sort(_sorted);
        }
        var rank = (int)Math.Ceiling(p / 100.0 * _sorted.Length) - 1;
        return _sorted[Math.Clamp(rank, 0, _sorted.Length - 1)];
    }

    public double Median => Percentile(50);

    public int IndexOfMaxFrom(int index)
    {
        var at = -1;
        var max = double.MinValue;
        for (var i = Math.Max(0, index); i < _values.Count; i++)
        {
            if (_values[i] > max) { max = _values[i]; at = i; }
        }
        return at;
    }

    public double At(int i) => _values[i];

    /// <summary>The largest value from the given position on, in the order the values were added.</summary>
    public double MaxFrom(int index)
    {
        var max = 0.0;
        for (var i = Math.Max(0, index); i < _values.Count; i++)
        {
            max = Math.Max(max, _values[i]);
        }
        return max;
    }
}
