/*
 * Puts itself in front of a world's broad-phase filter and uses the gaps between filter calls as
 * pair timings. An accepted pair opens a timing, and the next filter call or the end of the step
 * closes it.
 */
using System.Diagnostics;
using BossBash.Engine.Physics;
using Jitter2;
using Jitter2.Collision;

namespace BossBash.Bench;

/// <summary>
/// Times each pair the narrow phase is handed, from one broad-phase filter call to the next, and keeps the slowest:
/// which shapes make a slow step slow.
/// </summary>
internal sealed class PairProbe : IBroadPhaseFilter
{
    private readonly IBroadPhaseFilter? _inner;
    private IDynamicTreeProxy? _a;
    private IDynamicTreeProxy? _b;
    private long _since;
    private int _step;

    public int Pairs { get; private set; }

    public double TotalMs { get; private set; }

    public PairProbe(World world)
    {
        _inner = world.BroadPhaseFilter;
        world.BroadPhaseFilter = this;
        // The last pair of a step has no following filter call, so the step's end closes it.
        // Closing comes before the count goes up, so the pair is labelled with its own step,
        // counted from 0.
        world.PostStep += _ => { Close(Stopwatch.GetTimestamp()); _step++; };
    }

    /// <summary>
    /// Holds pairs in the order they were timed; a caller that wants the slowest first has to sort.
    /// </summary>
    public List<(double Ms, string Pair)> Slowest { get; } = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Closed before the inner filter runs, so that filter's own time is not charged to the
        // previous pair.
        Close(Stopwatch.GetTimestamp());
        // Without an earlier filter each pair is accepted, so the probe leaves the set of pairs
        // unchanged.
        var keep = _inner?.Filter(proxyA, proxyB) ?? true;
        if (keep)
        {
            _a = proxyA;
            _b = proxyB;
            _since = Stopwatch.GetTimestamp();
        }
        return keep;
    }

    private void Close(long now)
    {
        if (_a is null || _b is null)
        {
            return;
        }
        var ms = Stopwatch.GetElapsedTime(_since, now).TotalMilliseconds;
        Pairs++;
        TotalMs += ms;
        if (ms > 0.5)
        {
            Slowest.Add((ms, $"step {_step} {Describe(_a)} | {Describe(_b)}"));
        }
        // Clearing the pair makes the next close do nothing until another pair is accepted, so
        // time after a rejected pair is not counted.
        _a = null;
        _b = null;
    }

    private static string Describe(IDynamicTreeProxy proxy)
    {
        if (proxy is ColliderShape c)
        {
            var body = c.RigidBody;
            var inner = c.OriginalShape.GetType().Name;
            return $"{c.Owner.Name} {inner} v={body.Velocity.Length():F1} w={body.AngularVelocity.Length():F1} ccd={body.EnableCcd}";
        }
        return proxy.GetType().Name;
    }
}
