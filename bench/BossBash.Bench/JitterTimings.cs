using Jitter2;

namespace BossBash.Bench;

/// <summary>Jitter2's own timing of its step stages, summed over the steps it was shown.</summary>
internal sealed class JitterTimings
{
    private static readonly string[] Names = Enum.GetNames<World.Timings>();
    private readonly double[] _ms = new double[(int)World.Timings.Last];

    public int Steps { get; private set; }

    /// <summary>Call right after the world stepped.</summary>
    public void Add(World world)
    {
        var t = world.DebugTimings;
        for (var i = 0; i < _ms.Length && i < t.Length; i++)
        {
            _ms[i] += t[i];
        }
        Steps++;
    }

    public double PerStep(World.Timings stage) => Steps > 0 ? _ms[(int)stage] / Steps : 0.0;

    public double TotalPerStep()
    {
        var sum = 0.0;
        foreach (var v in _ms)
        {
            sum += v;
        }
        return Steps > 0 ? sum / Steps : 0.0;
    }

    /// <summary>The stages that take a visible share, largest first: "NarrowPhase 1.20, Solve 2.10, ...".</summary>
    public string Summary()
    {
        var total = TotalPerStep();
        var parts = new List<(string Name, double Ms)>();
        for (var i = 0; i < _ms.Length; i++)
        {
            var ms = PerStep((World.Timings)i);
            if (ms >= 0.02 * total && ms > 0.0)
            {
                parts.Add((Names[i], ms));
            }
        }
        parts.Sort(static (a, b) => b.Ms.CompareTo(a.Ms));
        return string.Join(", ", parts.Select(static p => $"{p.Name} {p.Ms:F2}"));
    }
}
