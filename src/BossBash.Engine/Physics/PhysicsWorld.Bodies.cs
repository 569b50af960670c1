using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly List<RigidBodyShape> _shapeBuffer = new();

    /// <summary>A collider was enabled on an active object.</summary>
    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }
        c.Registered = true;
        Attach(c);
    }

    /// <summary>A collider was disabled, deactivated or destroyed.</summary>
    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        c.Registered = false;
        _reattach.Remove(c);
        var body = c.Body;
        // Measured while the shape is still there: what lay fixed on it would hang where it was.
        if (!_unloading && body is { Simulation: { RestFrozen: true } frozen, Native: { } n })
        {
            Thaw(n, frozen);
        }
        Detach(c);
        if (body is not null)
        {
            body.Colliders.Remove(c);
            c.Body = null;
            RebuildShapes(body);
        }
    }

    /// <summary>A shape setting of a collider in the world changed.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.Body is { } body)
        {
            RebuildShapes(body);
        }
        else if (c.Registered)
        {
            Detach(c);
            Attach(c);
        }
    }

    /// <summary>Joins the nearest body that will carry the collider, or becomes static geometry.</summary>
    private void Attach(Collider c)
    {
        var body = FindBody(c);
        if (body is null)
        {
            AttachStatic(c);
            return;
        }
        c.Body = body;
        if (!body.Colliders.Contains(c))
        {
            body.Colliders.Add(c);
        }
        // A body that has not joined yet builds its shapes when it does.
        if (body.Native is not null)
        {
            RebuildShapes(body);
        }
    }

    /// <summary>Takes the collider's shape out of the world (static body or the body's shape list).</summary>
    private void Detach(Collider c)
    {
        if (c.StaticBody is { } sb)
        {
            if (c.Shape is { } staticShape)
            {
                ForgetShape(staticShape);
            }
            _statics.Remove(c);
            _world.Remove(sb);
            c.StaticBody = null;
            c.Shape = null;
        }
        else if (c.Shape is { } shape)
        {
            ForgetShape(shape);
            if (shape.RigidBody is { } owner)
            {
                owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
            c.Shape = null;
        }
        PurgeTriggers(c);
    }

    /// <summary>The nearest rigid body on the collider's object or a parent that is, or is about to be, in the world.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && (rb.Simulation is { } sim ? !sim.Leaving : rb.Enabled && rb.SceneObject.ActiveInHierarchy))
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void AttachStatic(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!MathUtil.IsFinite(pos) || !MathUtil.IsFinite(rot))
        {
            ReportBadPose(c.SceneObject, c.GetType().Name);
            return;
        }
        var scale = t.LossyScale;
        var baseShape = c.CreateShape(scale, out var localRotation, out var problem);
        if (baseShape is null)
        {
            ReportOnce(c, problem!);
            return;
        }
        var translation = c.Center * scale;
        var shape = new ColliderShape(c, baseShape, translation, JMatrix.CreateFromQuaternion(localRotation));
        var sb = _world.CreateRigidBody();
        sb.Tag = c;
        sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        sb.MotionType = MotionType.Static;
        sb.Position = pos;
        sb.Orientation = rot;
        sb.Friction = c.Friction;
        sb.Restitution = c.Bounciness;
        c.StaticBody = sb;
        c.Shape = shape;
        c.StaticVersion = t.Version;
        _shapes[shape.ShapeId] = shape;
        _statics.Add(c);
    }

    /// <summary>A rigid body was enabled on an active object: create its Jitter2 body and gather its colliders.</summary>
    internal void AddBody(Rigidbody rb)
    {
        if (rb.Joined)
        {
            return;
        }
        rb.Simulation = new BodySimulation();
        rb.IsRefused = false;
        rb.World = this;
        rb.ClearMotion(keepVelocity: true);
        GatherColliders(rb);
        var t = rb.Transform;
        if (!MathUtil.IsFinite(t.Position) || !MathUtil.IsFinite(t.Rotation))
        {
            rb.IsRefused = true;
            ReportBadPose(rb.SceneObject, "rigid body");
            return;
        }
        var n = _world.CreateRigidBody();
        n.Tag = rb;
        n.BeginCollide += _onBeginCollide;
        n.EndCollide += _onEndCollide;
        n.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        n.AffectedByGravity = rb.UseGravity;
        n.EnableCcd = rb.ContinuousCollision;
        rb.Native = n;
        _bodies.Add(rb);
        _orderDirty = true;
        UpdateDamping(rb);
        RebuildShapes(rb);
        var (v, w) = rb.StoredVelocity;
        if (v != Vector3.Zero)
        {
            n.Velocity = v;
        }
        if (w != Vector3.Zero)
        {
            n.AngularVelocity = w;
        }
        if (!rb.IsKinematic)
        {
            rb.ForgetStoredVelocity();
        }
        rb.RaiseCreated();
    }

    /// <summary>The body was disabled, deactivated or destroyed: it leaves the world; its colliders find a new owner.</summary>
    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.Joined)
        {
            return;
        }
        rb.Simulation!.Leaving = true;
        if (rb.Native is { } n)
        {
            rb.RaiseRemoving();
            foreach (var shape in n.Shapes)
            {
                if (shape is ColliderShape cs)
                {
                    ForgetShape(cs);
                }
            }
            n.BeginCollide -= _onBeginCollide;
            n.EndCollide -= _onEndCollide;
            // Fixed bodies hold no contacts with each other: what lay fixed on this one would hang where it was.
            if (!_unloading && rb.Simulation is { RestFrozen: true } frozen)
            {
                Thaw(n, frozen);
            }
            _world.Remove(n);
            rb.Native = null;
            _bodies.Remove(rb);
        }
        foreach (var c in rb.Colliders)
        {
            c.Shape = null;
            c.Body = null;
            PurgeTriggers(c);
            if (c.Registered)
            {
                // Decided at the next step: the collider may be on its way out too.
                _reattach.Add(c);
            }
        }
        rb.Colliders.Clear();
        rb.ClearMotion(keepVelocity: false);
        rb.Simulation = null;
        rb.World = null;
    }

    private void GatherColliders(Rigidbody rb)
    {
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        foreach (var c in _scratchColliders)
        {
            if (!c.Registered || c.Body == rb || FindBody(c) != rb)
            {
                continue;
            }
            var previous = c.Body;
            Detach(c);
            if (previous is not null)
            {
                previous.Colliders.Remove(c);
                RebuildShapes(previous);
            }
            c.Body = rb;
            rb.Colliders.Add(c);
        }
        _scratchColliders.Clear();
    }

    private void FlushReattach()
    {
        if (_reattach.Count == 0)
        {
            return;
        }
        for (var i = 0; i < _reattach.Count; i++)
        {
            var c = _reattach[i];
            if (c.Registered && !c.IsDestroyed && c.Body is null && c.Shape is null && c.IsActiveAndEnabled)
            {
                Attach(c);
            }
        }
        _reattach.Clear();
    }

    /// <summary>
    /// Rebuilds the body's shapes around its centre of mass and sets mass, inertia and material. The object keeps
    /// its pose; the Jitter2 body's position is the centre of mass.
    /// </summary>
    internal void RebuildShapes(Rigidbody rb)
    {
        if (rb.Native is not { } n || rb.Simulation is not { } sim)
        {
            return;
        }
        var t = rb.Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Conjugate(rotation);

        foreach (var old in n.Shapes)
        {
            if (old is ColliderShape cs)
            {
                ForgetShape(cs);
                cs.Owner.Shape = null;
            }
        }
        n.ClearShapes(MassInertiaUpdateMode.Preserve);

        // Placement of each collider in the body's frame, and the volume-weighted centre of the solid ones.
        var weighted = Vector3.Zero;
        var volume = 0f;
        var smallest = float.PositiveInfinity;
        var friction = 0f;
        var bounce = 0f;
        foreach (var c in rb.Colliders)
        {
            var scale = c.Transform.LossyScale;
            if (!c.IsTrigger)
            {
                var center = Vector3.Transform(c.Transform.TransformPoint(c.Center) - origin, inverse);
                var v = c.Volume(scale);
                if (float.IsFinite(v) && v > 0f)
                {
                    weighted += center * v;
                    volume += v;
                }
            }
        }
        rb.ComputedCenterOfMass = volume > 0f ? weighted / volume : Vector3.Zero;
        var com = rb.CenterOfMass;

        _shapeBuffer.Clear();
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            var scale = ct.LossyScale;
            var baseShape = c.CreateShape(scale, out var localRotation, out var problem);
            if (baseShape is null || !MathUtil.IsFinite(ct.Position))
            {
                ReportOnce(c, problem ?? "its position is not a number");
                continue;
            }
            var center = Vector3.Transform(ct.TransformPoint(c.Center) - origin, inverse) - com;
            var relative = Quaternion.Normalize(inverse * ct.Rotation * localRotation);
            var shape = new ColliderShape(c, baseShape, center, JMatrix.CreateFromQuaternion(relative));
            c.Shape = shape;
            _shapeBuffer.Add(shape);
            if (!c.IsTrigger)
            {
                smallest = MathF.Min(smallest, SmallestExtent(baseShape));
                friction = MathF.Max(friction, c.Friction);
                bounce = MathF.Max(bounce, c.Bounciness);
            }
        }
        if (_shapeBuffer.Count > 0)
        {
            n.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
            foreach (var s in _shapeBuffer)
            {
                _shapes[s.ShapeId] = (ColliderShape)s;
            }
        }
        _shapeBuffer.Clear();
        sim.SmallestSize = smallest;
        n.Friction = rb.Colliders.Count > 0 ? friction : 0.5f;
        n.Restitution = bounce;
        UpdateMass(rb);
        n.Orientation = rotation;
        n.Position = origin + Vector3.Transform(com, rotation);
        sim.SyncedVersion = t.Version;
        sim.FixedSettled = false;
    }

    /// <summary>Mass and inertia from the solid shapes (triggers weigh nothing), scaled to the body's mass.</summary>
    internal void UpdateMass(Rigidbody rb)
    {
        if (rb.Native is not { } n)
        {
            return;
        }
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var shape in n.Shapes)
        {
            if (shape is ColliderShape { Owner.IsTrigger: true })
            {
                continue;
            }
            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
            if (!(shapeVolume > 0f) || !float.IsFinite(shapeVolume))
            {
                continue;
            }
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            volume += shapeVolume;
        }
        if (volume > 0f && inertia.M11 > 0f && inertia.M22 > 0f && inertia.M33 > 0f)
        {
            var scaled = JSymmetricMatrix.Multiply(inertia, rb.Mass / volume);
            n.SetMassInertia(scaled, rb.Mass, false);
        }
        else
        {
            // No solid shape: a small solid sphere of this mass.
            var i = 0.1f * rb.Mass;
            var sphere = new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
            n.SetMassInertia(sphere, rb.Mass, false);
        }
    }

    /// <summary>The body jumps to its object's pose (after <see cref="Rigidbody.Position"/> or <see cref="Rigidbody.Rotation"/> was set).</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (rb.Native is not { } n || rb.Simulation is not { } sim)
        {
            return;
        }
        var t = rb.Transform;
        n.Position = t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation);
        n.Orientation = t.Rotation;
        n.SetActivationState(true);
        sim.SyncedVersion = t.Version;
        sim.FixedSettled = false;
    }

    private static float SmallestExtent(RigidBodyShape shape) => shape switch
    {
        BoxShape box => MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)),
        SphereShape sphere => 2f * sphere.Radius,
        CapsuleShape capsule => 2f * capsule.Radius,
        _ => 0.1f,
    };

    private void ForgetShape(ColliderShape shape)
    {
        _shapes.Remove(shape.ShapeId);
        if (shape.Arbiters > 0)
        {
            PurgeArbiters(shape);
        }
    }

    private static void ReportOnce(Collider c, string problem)
    {
        if (c.BadInputReported)
        {
            return;
        }
        c.BadInputReported = true;
        Log.Error($"Physics: {c.GetType().Name} on '{c.SceneObject.Name}' refused: {problem}; it stays out of the simulation.");
    }
}
