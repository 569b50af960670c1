using Jitter2;

namespace BossBash.Bench;

/// <summary>Jitter2's own timing of its step stages, summed over the steps it was shown.</summary>
internal sealed class JitterTimings
{
    private static readonly string[] Names = Enum.GetNames<World.Timings>();
    private readonly double[] _ms = new double[(int)World.Timings.Last];

    private long _awakeBodies;
    private long _activeContacts;
    private long _contacts;

    public int Steps { get; private set; }

    /// <summary>Awake bodies after a step, on average: a count, so it does not share the machine's noise.</summary>
    public double AwakePerStep => Steps > 0 ? (double)_awakeBodies / Steps : 0.0;

    /// <summary>Contacts the solver worked on after a step, on average.</summary>
    public double ActiveContactsPerStep => Steps > 0 ? (double)_activeContacts / Steps : 0.0;

    /// <summary>Contacts held, asleep ones included, on average.</summary>
    public double ContactsPerStep => Steps > 0 ? (double)_contacts / Steps : 0.0;

    /// <summary>Call right after the world stepped.</summary>
    public void Add(World world)
    {
        var t = world.DebugTimings;
        for (var i = 0; i < _ms.Length && i < t.Length; i++)
        {
            _ms[i] += t[i];
        }
        var data = world.RawData;
        _awakeBodies += data.ActiveRigidBodies.Length;
        _activeContacts += data.ActiveContacts.Length;
        _contacts += data.Contacts.Length;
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
