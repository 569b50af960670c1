using BossBash.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

// Room for a busy match, made once when the world is new. Jitter2 takes no capacities: its collections grow as bodies
// and contacts arrive and keep their size after (the world is never trimmed, so a restart starts at the size the last
// match reached). Filling the world once with a lattice of touching bodies and emptying it again grows them up front.
public sealed partial class PhysicsWorld
{
    /// <summary>The bodies <see cref="Reserve"/> has made room for (0 before it ran).</summary>
    public int ReservedBodies { get; private set; }

    /// <summary>
    /// Grows the world's collections (Jitter2's and the engine's own) for <paramref name="bodies"/> bodies, each
    /// touching a few others, so a match that throws that many allocates nothing for its collections. Only in an empty
    /// world (before the first scene); a second call, or one on a world that holds bodies, does nothing.
    /// </summary>
    public void Reserve(int bodies)
    {
        if (bodies <= 0 || ReservedBodies > 0 || _bodies.Count > 0 || _statics.Count > 0 || _world.IsDisposed)
        {
            return;
        }
        ReservedBodies = bodies;
        // Spheres a little closer than their diameter in a lattice: each touches its six neighbours, about three
        // contacts a body, as in a pile. Far below the level, where nothing else can be.
        const float radius = 0.5f;
        const float spacing = 0.9f;
        var side = (int)MathF.Ceiling(MathF.Pow(bodies, 1f / 3f));
        var made = new List<RigidBody>(bodies);
        for (var i = 0; i < bodies; i++)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(new SphereShape(radius));
            b.AffectedByGravity = false;
            b.Position = new JVector(i % side * spacing, -10000f + i / side % side * spacing, i / (side * side) * spacing);
            made.Add(b);
        }
        // One of them thrown through the rest, swept, and a sphere cast along the lattice: the generic code of the
        // sweeps compiles here rather than in the frame of a match's first fast body or the camera's first cast.
        made[0].EnableCcd = true;
        made[0].Velocity = new JVector(0f, 0f, 40f);
        made[0].AngularVelocity = new JVector(20f, 0f, 0f);
        _world.Step(Time.FixedDeltaTime > 0f ? Time.FixedDeltaTime : 0.02f, multiThread: false);
        var arbiters = _world.RawData.Contacts.Length;
        _world.DynamicTree.SweepCastSphere(0.1f, new JVector(-1f, -10000f, 0f), JVector.UnitX, side * spacing + 2f, null, null,
            out _, out _, out _, out _, out _);
        // And the tree's box and ray queries, whose first call had compiled in a match: a knocked pile's first thaw
        // (3.8 ms in its frame) and a first ray through everything.
        _world.DynamicTree.Query(_thawCandidates, new JBoundingBox(new JVector(-1f, -10001f, -1f), new JVector(2f, -9998f, 2f)));
        _world.DynamicTree.Query(_rayCandidates, new JVector(-1f, -10000f, 0f), JVector.UnitX);
        _thawCandidates.Clear();
        _rayCandidates.Clear();
        // And the sort of a ray's hits, generic over the hit type; distinct distances, so no collider is looked at.
        Span<RaycastHit> hits = [new(null!, null, default, default, 3f), new(null!, null, default, default, 1f), new(null!, null, default, default, 2f), new(null!, null, default, default, 0f)];
        SortHits(hits);
        foreach (var b in made)
        {
            _world.Remove(b);
        }

        // The engine's own bookkeeping, sized alike.
        _bodies.Capacity = Math.Max(_bodies.Capacity, bodies);
        _statics.Capacity = Math.Max(_statics.Capacity, bodies / 4);
        _shapes.EnsureCapacity(bodies * 2);
        _arbiters.EnsureCapacity(arbiters);
        _pairs.EnsureCapacity(arbiters);
        _unconfirmed.Capacity = Math.Max(_unconfirmed.Capacity, bodies);
        _ended.Capacity = Math.Max(_ended.Capacity, bodies);
        _reports.Capacity = Math.Max(_reports.Capacity, bodies);
        _dispatching.Capacity = Math.Max(_dispatching.Capacity, bodies);
        _forced.Capacity = Math.Max(_forced.Capacity, bodies);
        _reattach.Capacity = Math.Max(_reattach.Capacity, bodies / 4);
        _engine.Objects.Reserve(bodies * 4);
    }
}
