using System.Reflection;
using System.Runtime.InteropServices;
using BossBash.Ragdoll;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace BossBash.Bench;

/// <summary>
/// A plain Jitter2 world rebuilt from the engine's: every body with its shapes, mass, inertia, pose, velocity,
/// material, damping, sleep state and continuous-collision flag, every constraint with its whole solver data
/// (anchors, axes, limits, servo targets and strengths, softness, bias, warm-start impulses), the world's solver
/// settings, and a filter that keeps the engine's pair rules (ignored pairs, layers, triggers that never push).
/// No engine runs on it: no callbacks, no transforms, no events.
/// </summary>
internal sealed class BareWorld : IDisposable
{
    // Every constraint data block starts with the same 32-byte header: flags, dispatch id, constraint id, the
    // two body handles. Everything after it is the constraint's own state.
    private const int HeaderBytes = 32;

    private static readonly MethodInfo CreateConstraintMethod =
        typeof(World).GetMethod(nameof(World.CreateConstraint))!;

    private BareWorld(World world) => World = world;

    public World World { get; }

    public int BodyCount { get; private set; }

    public int ShapeCount { get; private set; }

    public int ConstraintCount { get; private set; }

    public int ContactPairs { get; private set; }

    /// <summary>Values that differ between the engine's world and the copy right after copying (should be none).</summary>
    public List<string> Mismatches { get; } = new();

    public Dictionary<string, int> ConstraintTypes { get; } = new(StringComparer.Ordinal);

    // On the same threads as the engine, so the two compare like for like.
    public void Step(float dt) => World.Step(dt, PhysicsWorld.ThreadCount > 1);

    public static BareWorld CopyOf(PhysicsWorld engine)
    {
        var src = engine.Native;
        var dst = new World
        {
            SubstepCount = src.SubstepCount,
            SolverIterations = src.SolverIterations,
            Gravity = src.Gravity,
            AllowDeactivation = src.AllowDeactivation,
            EnableAuxiliaryContactPoints = src.EnableAuxiliaryContactPoints,
            PersistentContactManifold = src.PersistentContactManifold,
            CcdIterations = src.CcdIterations,
            CcdRelaxationFactor = src.CcdRelaxationFactor,
            CcdVelocityThreshold = src.CcdVelocityThreshold,
            SolveMode = src.SolveMode,
        };
        var bare = new BareWorld(dst);
        var bodies = new Dictionary<RigidBody, RigidBody> { [src.NullBody] = dst.NullBody };
        var shapes = new List<(BareShape Copy, Collider? Owner, RigidBody Body)>();
        // The world lists its bodies awake first, in an order that differs from process to process; copied in
        // creation order, the copy's ids, and so its deterministic solver's order, follow the original's.
        var sources = new List<RigidBody>();
        foreach (var b in src.RigidBodies)
        {
            if (b != src.NullBody)
            {
                sources.Add(b);
            }
        }
        sources.Sort(static (a, b) => a.RigidBodyId.CompareTo(b.RigidBodyId));
        foreach (var b in sources)
        {
            var copy = dst.CreateRigidBody();
            foreach (var s in b.Shapes)
            {
                var cs = CopyShape(s, shapes.Count);
                copy.AddShape(cs, MassInertiaUpdateMode.Preserve);
                var owner = (s as ColliderShape)?.Owner;
                cs.Layer = owner?.SceneObject.Layer & 31 ?? 0;
                cs.IsTrigger = owner?.IsTrigger ?? false;
                shapes.Add((cs, owner, b));
            }
            CopyBody(b, copy);
            bodies.Add(b, copy);
            bare.BodyCount++;
        }
        bare.ShapeCount = shapes.Count;
        var filter = BareFilter.From(engine, shapes);
        dst.BroadPhaseFilter = filter;
        dst.NarrowPhaseFilter = filter;

        // A body's constraints come in hash order; the deterministic solver orders by creation, so create in the original's order.
        var seen = new HashSet<Constraint>();
        var contacts = new HashSet<Arbiter>();
        var constraints = new List<Constraint>();
        foreach (var b in sources)
        {
            foreach (var c in b.Constraints)
            {
                if (seen.Add(c))
                {
                    constraints.Add(c);
                }
            }
            foreach (var a in b.Contacts)
            {
                contacts.Add(a);
            }
        }
        constraints.Sort(static (a, b) => IdOf(a).CompareTo(IdOf(b)));
        foreach (var c in constraints)
        {
            var copy = CopyConstraint(dst, c, bodies);
            bare.Verify(c, copy);
            bare.ConstraintCount++;
            var name = c.GetType().Name;
            bare.ConstraintTypes[name] = bare.ConstraintTypes.GetValueOrDefault(name) + 1;
        }
        bare.ContactPairs = contacts.Count;
        foreach (var (src1, dst1) in bodies)
        {
            bare.Verify(src1, dst1);
        }
        return bare;
    }

    private static ulong IdOf(Constraint c) => c.IsSmallConstraint ? c.SmallHandle.Data.ConstraintId : c.Handle.Data.ConstraintId;

    private static BareShape CopyShape(RigidBodyShape s, int index)
    {
        var (inner, translation, transform) = s is TransformedShape t
            ? (t.OriginalShape, t.Translation, t.Transformation)
            : (s, JVector.Zero, JMatrix.Identity);
        RigidBodyShape copy = inner switch
        {
            BoxShape box => new BoxShape(box.Size),
            SphereShape sphere => new SphereShape(sphere.Radius),
            CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
            CylinderShape cylinder => new CylinderShape(cylinder.Height, cylinder.Radius),
            ConeShape cone => new ConeShape(cone.Radius, cone.Height),
            ConvexHullShape hull => hull.Clone(),
            PointCloudShape cloud => cloud.Clone(),
            _ => throw new NotSupportedException($"no copy for shape {inner.GetType().Name}"),
        };
        return new BareShape(copy, translation, transform) { Index = index };
    }

    private static void CopyBody(RigidBody b, RigidBody copy)
    {
        copy.MotionType = b.MotionType;
        if (b.Mass > 0f && float.IsFinite(b.Mass))
        {
            copy.SetMassInertia(b.InverseInertia, 1f / b.Mass, true);
        }
        copy.AllowedMotion = b.AllowedMotion;
        copy.Position = b.Position;
        copy.Orientation = b.Orientation;
        copy.Friction = b.Friction;
        copy.Restitution = b.Restitution;
        copy.Damping = b.Damping;
        copy.AffectedByGravity = b.AffectedByGravity;
        copy.EnableCcd = b.EnableCcd;
        copy.EnableGyroscopicForces = b.EnableGyroscopicForces;
        copy.DeactivationTime = b.DeactivationTime;
        copy.DeactivationThreshold = b.DeactivationThreshold;
        if (b.MotionType != MotionType.Static)
        {
            copy.Velocity = b.Velocity;
            copy.AngularVelocity = b.AngularVelocity;
            copy.Force = b.Force;
            copy.Torque = b.Torque;
        }
        copy.SetActivationState(b.IsActive);
    }

    /// <summary>Same type on the matching bodies, then the whole solver state copied over the fresh one.</summary>
    private static Constraint CopyConstraint(World dst, Constraint c, Dictionary<RigidBody, RigidBody> bodies)
    {
        var create = CreateConstraintMethod.MakeGenericMethod(c.GetType());
        var copy = (Constraint)create.Invoke(dst, [bodies[c.Body1], bodies[c.Body2]])!;
        if (c.IsSmallConstraint)
        {
            CopyTail(ref c.SmallHandle.Data, ref copy.SmallHandle.Data);
        }
        else
        {
            CopyTail(ref c.Handle.Data, ref copy.Handle.Data);
        }
        copy.IsEnabled = c.IsEnabled;
        return copy;
    }

    private static void CopyTail<T>(ref T from, ref T to) where T : unmanaged
    {
        var src = MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref from, 1));
        var dst = MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref to, 1));
        src[HeaderBytes..].CopyTo(dst[HeaderBytes..]);
    }

    private void Verify(RigidBody a, RigidBody b)
    {
        if (a.Shapes.Count != b.Shapes.Count)
        {
            Mismatches.Add($"body {a.RigidBodyId}: {a.Shapes.Count} shapes, copy {b.Shapes.Count}");
        }
        // Jitter2's cached world boxes are swept and padded; boxes computed at the pose compare the geometry itself.
        for (var i = 0; i < Math.Min(a.Shapes.Count, b.Shapes.Count); i++)
        {
            a.Shapes[i].CalculateBoundingBox(a.Orientation, a.Position, out var boxA);
            b.Shapes[i].CalculateBoundingBox(b.Orientation, b.Position, out var boxB);
            Compare($"body {a.RigidBodyId} shape {i} bounds", boxA, boxB);
        }
        Compare($"body {a.RigidBodyId} pose", (a.Position, a.Orientation), (b.Position, b.Orientation));
        Compare($"body {a.RigidBodyId} motion", (a.MotionType, a.Mass, a.InverseInertia), (b.MotionType, b.Mass, b.InverseInertia));
        if (a.MotionType != MotionType.Static)
        {
            Compare($"body {a.RigidBodyId} velocity", (a.Velocity, a.AngularVelocity), (b.Velocity, b.AngularVelocity));
        }
        Compare($"body {a.RigidBodyId} material", (a.Friction, a.Restitution, a.Damping, a.AffectedByGravity, a.EnableCcd), (b.Friction, b.Restitution, b.Damping, b.AffectedByGravity, b.EnableCcd));
    }

    /// <summary>Every public value a constraint reports, read back from the copy.</summary>
    private void Verify(Constraint a, Constraint b)
    {
        foreach (var p in a.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || p.GetIndexParameters().Length > 0 || p.PropertyType.IsByRef || p.Name is "Handle" or "SmallHandle" or "Body1" or "Body2" or "Tag")
            {
                continue;
            }
            object? va, vb;
            try
            {
                va = p.GetValue(a);
                vb = p.GetValue(b);
            }
            catch (TargetInvocationException)
            {
                continue;
            }
            Compare($"{a.GetType().Name}.{p.Name}", va, vb);
        }
    }

    private void Compare<T>(string what, T a, T b)
    {
        var sa = Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture);
        var sb = Convert.ToString(b, System.Globalization.CultureInfo.InvariantCulture);
        if (!string.Equals(sa, sb, StringComparison.Ordinal))
        {
            Mismatches.Add($"{what}: {sa} vs {sb}");
        }
    }

    public void Dispose() => World.Dispose();

    /// <summary>A copied shape, with what the pair rules need.</summary>
    internal sealed class BareShape(RigidBodyShape shape, JVector translation, JMatrix transform)
        : TransformedShape(shape, translation, transform)
    {
        public int Index;
        public int Layer;
        public bool IsTrigger;
    }

    /// <summary>The engine's pair rules on the copy: ignored pairs and the layer matrix, and triggers never push.</summary>
    private sealed class BareFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly HashSet<long> _ignored = new();
        private readonly uint[] _layers = new uint[32];

        public static BareFilter From(PhysicsWorld engine, List<(BareShape Copy, Collider? Owner, RigidBody Body)> shapes)
        {
            var f = new BareFilter();
            for (var a = 0; a < 32; a++)
            {
                for (var b = 0; b < 32; b++)
                {
                    if (engine.GetLayerCollision(a, b))
                    {
                        f._layers[a] |= 1u << b;
                    }
                }
            }
            for (var i = 0; i < shapes.Count; i++)
            {
                for (var j = i + 1; j < shapes.Count; j++)
                {
                    // The ragdoll's neighbouring bones are ignored pairs of the engine's too.
                    var (_, oa, _) = shapes[i];
                    var (_, ob, _) = shapes[j];
                    if (oa is not null && ob is not null && engine.IsCollisionIgnored(oa, ob))
                    {
                        f._ignored.Add(Key(i, j));
                    }
                }
            }
            return f;
        }

        public int IgnoredPairs => _ignored.Count;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not BareShape a || proxyB is not BareShape b)
            {
                return true;
            }
            if (_ignored.Count > 0 && _ignored.Contains(Key(a.Index, b.Index)))
            {
                return false;
            }
            return (_layers[a.Layer] & (1u << b.Layer)) != 0;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !(shapeA is BareShape { IsTrigger: true } || shapeB is BareShape { IsTrigger: true });

        private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
    }
}
