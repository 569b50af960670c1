using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

// Bodies that lie still are fixed in place (made static) and knocked loose again by a hard hit. Jitter2 only puts a
// whole island to sleep, and a pile that keeps being hit is one island that never sleeps: fixed bodies leave it.
public sealed partial class PhysicsWorld
{
    /// <summary>Seconds a body that allows it must lie still before it is fixed in place.</summary>
    public float RestFreezeSeconds { get; set; } = 1f;

    /// <summary>
    /// Seconds a body must lie still before it is fixed while the solver holds <see cref="BusyContacts"/> or more
    /// contacts: a big pile that keeps being knocked holds hundreds while its bodies wait out the longer time.
    /// </summary>
    public float BusyRestFreezeSeconds { get; set; } = 0.3f;

    /// <summary>
    /// Active contacts from which the world counts as busy and <see cref="BusyRestFreezeSeconds"/> applies. A match
    /// played to a kill stays under it (at most 282 with any weapon); a long match's pile of kept weapons does not.
    /// </summary>
    public int BusyContacts { get; set; } = 300;

    /// <summary>
    /// Fixed bodies from which the world also counts as busy: a pile this big is knocked by every throw, and each
    /// knock sets a heap of it moving that holds too few contacts to count as busy but costs as much. A match played
    /// to a kill seldom comes near it; a long match's pile of kept weapons sits above it.
    /// </summary>
    public int BusyFixedBodies { get; set; } = 150;

    /// <summary>
    /// A body counts as lying still while it moves, and its surface turns, slower than this (units per second):
    /// spin is judged at the surface, so a small ball creeping along is as still as a brick that barely rocks.
    /// </summary>
    public float RestSpeed { get; set; } = 0.25f;

    /// <summary>A fixed body struck faster than this (units per second, at the contact point) comes loose.</summary>
    public float KnockLooseSpeed { get; set; } = 2f;

    /// <summary>
    /// Rolling resistance, per second, on slow bodies that may be fixed while they touch something: Jitter2 has
    /// none, and a ball would otherwise roll across the ground for ever and never come to rest.
    /// </summary>
    public float RestingDrag { get; set; } = 1.5f;

    /// <summary>Bodies that may be fixed are fixed at once below this height: they have left the level for good.</summary>
    public float LostBelow { get; set; } = -200f;

    /// <summary>How far (units) a body may twitch from where it came to rest and still count as lying still.</summary>
    public float RestDrift { get; set; } = 0.04f;

    // Rolling resistance only below this speed, so throws and knocks fly as before.
    private const float DragBelowSpeed = 3f;

    /// <summary>Bodies fixed in place because they came to rest.</summary>
    public int RestFrozenCount
    {
        get
        {
            var count = 0;
            foreach (var rb in _bodies)
            {
                if (rb.Simulation is { RestFrozen: true })
                {
                    count++;
                }
            }
            return count;
        }
    }

    private void UpdateResting(float dt)
    {
        var speed2 = RestSpeed * RestSpeed;
        var busy = _world.RawData.ActiveContacts.Length >= BusyContacts || RestFrozenCount >= BusyFixedBodies;
        var freezeAfter = busy
            ? MathF.Min(RestFreezeSeconds, BusyRestFreezeSeconds)
            : RestFreezeSeconds;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.FreezeWhenResting || rb.IsKinematic || rb.Native is not { } n || rb.Simulation is not { RestFrozen: false } sim)
            {
                continue;
            }
            var v = (Vector3)n.Velocity;
            var w = (Vector3)n.AngularVelocity;
            if (n.Position.Y < LostBelow)
            {
                Fix(n, sim);
                continue;
            }
            var radius = MathF.Max(0.05f, 0.5f * sim.SmallestSize);
            var slow = v.LengthSquared() < speed2 && w.LengthSquared() * radius * radius < speed2;
            if (n.IsActive && !slow && v.LengthSquared() < DragBelowSpeed * DragBelowSpeed && n.Contacts.Count > 0)
            {
                var keep = MathF.Max(0f, 1f - RestingDrag * dt);
                n.AngularVelocity = w * keep;
            }
            // Lying still means staying put: a pile that is hit every few tenths of a second twitches now and then,
            // and a body that keeps its place through the twitches has come to rest all the same.
            var position = (Vector3)n.Position;
            var stayed = Vector3.DistanceSquared(position, sim.RestAnchor) < RestDrift * RestDrift;
            if (rb.HasPendingForce || !stayed || (!slow && n.IsActive && sim.RestTime == 0f))
            {
                sim.RestAnchor = position;
                sim.RestTime = 0f;
                if (!slow || rb.HasPendingForce)
                {
                    continue;
                }
            }
            sim.RestTime += dt;
            if (sim.RestTime > freezeAfter)
            {
                Fix(n, sim);
            }
        }
    }

    private readonly List<RigidBody> _thawQueue = new();
    private readonly List<IDynamicTreeProxy> _thawCandidates = new();
    private readonly List<RigidBody> _thawFound = new();
    private readonly Comparison<RigidBody> _byBodyOrder;

    /// <summary>
    /// Sets a fixed body moving, and with it every fixed body that rests on it: fixed bodies hold no contacts with
    /// each other, so what lay on top would otherwise hang in the air. What lies beside or below stays fixed.
    /// </summary>
    internal void Thaw(RigidBody first, BodySimulation firstSim)
    {
        Unfix(first, firstSim);
        _thawQueue.Add(first);
        for (var q = 0; q < _thawQueue.Count; q++)
        {
            var under = _thawQueue[q];
            var (min, max) = BoundsOf(under, 0.03f);
            var middle = 0.5f * (min.Y + max.Y);
            // Whatever rests on it overlaps its box: the broad phase's tree names those few, where a look at every
            // body of a pile of two thousand made each knock in a busy pile cost a frame's worth of time.
            _thawCandidates.Clear();
            var box = new JBoundingBox(min, max);
            _world.DynamicTree.Query(_thawCandidates, box);
            foreach (var proxy in _thawCandidates)
            {
                if (proxy is not RigidBodyShape { RigidBody: { } n } || n.Tag is not Rigidbody rb
                    || rb.Simulation is not { RestFrozen: true } || _thawFound.Contains(n))
                {
                    continue;
                }
                // Resting on it: its centre stands over the freed body's footprint and its bottom at the freed body's
                // top. A body that only leans on a corner is held by its other supports and stays fixed.
                var (bmin, _) = BoundsOf(n, 0f);
                var c = n.Position;
                var over = c.X >= min.X && c.X <= max.X && c.Z >= min.Z && c.Z <= max.Z;
                if (over && bmin.Y <= max.Y && bmin.Y > middle)
                {
                    _thawFound.Add(n);
                }
            }
            // Freed in the order of the body list, as a walk over every body frees them: the step stays the same.
            if (_thawFound.Count > 1)
            {
                _thawFound.Sort(_byBodyOrder);
            }
            foreach (var n in _thawFound)
            {
                Unfix(n, ((Rigidbody)n.Tag!).Simulation!);
                _thawQueue.Add(n);
            }
            _thawFound.Clear();
        }
        _thawQueue.Clear();
        _thawCandidates.Clear();
    }

    private int BodyOrder(RigidBody a, RigidBody b) => _bodies.IndexOf((Rigidbody)a.Tag!).CompareTo(_bodies.IndexOf((Rigidbody)b.Tag!));

    private static void Fix(RigidBody n, BodySimulation sim)
    {
        n.MotionType = MotionType.Static;
        sim.RestFrozen = true;
        sim.FixedSettled = false;
        sim.RestTime = 0f;
    }

    private static void Unfix(RigidBody n, BodySimulation sim)
    {
        sim.RestFrozen = false;
        sim.FixedSettled = false;
        sim.RestTime = 0f;
        n.MotionType = MotionType.Dynamic;
        n.SetActivationState(true);
    }

    private static (Vector3 Min, Vector3 Max) BoundsOf(RigidBody n, float margin)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var shape in n.Shapes)
        {
            var box = shape.WorldBoundingBox;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        return (min - new Vector3(margin), max + new Vector3(margin));
    }

    /// <summary>A hard hit on a fixed body frees it with the hitter's share of the momentum it brought.</summary>
    private void KnockLoose(Collider self, Collider other, Vector3 point)
    {
        if (self.Body is not { Simulation.RestFrozen: true } frozen || frozen.Native is not { } n)
        {
            return;
        }
        var hitter = other.Body;
        var v = PreStepPointVelocity(hitter, point);
        if (v.LengthSquared() <= KnockLooseSpeed * KnockLooseSpeed)
        {
            return;
        }
        Thaw(n, frozen.Simulation!);
        var hitterMass = hitter is { IsKinematic: false } ? hitter.Mass : frozen.Mass;
        var share = hitterMass / (hitterMass + frozen.Mass);
        n.Velocity = v * share;
    }
}
