using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

/// <summary>
/// Base of every collision shape. A collider belongs to the nearest active <see cref="Rigidbody"/> on its own object
/// or a parent; without one it is static level geometry. The object's scale multiplies the size when the collider
/// enters the world.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int s_nextId;

    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.5f;
    private float _bounciness;
    private Rigidbody? _attached;

    internal Collider()
    {
        PhysicsId = Interlocked.Increment(ref s_nextId);
    }

    internal int PhysicsId { get; }

    /// <summary>A sensor volume: reports overlaps, never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Offset of the shape in the object's local axes (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!MathUtil.IsFinite(value))
            {
                RefuseInput("centre", value.ToString());
                return;
            }
            _center = value;
            Rebuild();
        }
    }

    /// <summary>Sliding friction, 0 for ice. A body uses the highest value among its colliders.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                RefuseInput("friction", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            _friction = value;
            Rebuild();
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1. A body uses the highest value among its colliders.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f)
            {
                RefuseInput("bounciness", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            _bounciness = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider moves with (its own object's or a parent's), or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? _attached : (IsAttached ? SceneObject.GetComponentInParent<Rigidbody>() : null);

    /// <summary>World-space bounding box of the shape at the object's current pose.</summary>
    public Bounds Bounds => ComputeBounds(Transform.LocalToWorld);

    /// <summary>Whether the collider is in the physics world now (enabled, active and accepted).</summary>
    public bool IsInWorld => Shape is not null;

    internal bool Registered { get; set; }

    internal Rigidbody? Body
    {
        get => _attached;
        set => _attached = value;
    }

    /// <summary>The Jitter2 shape while the collider takes part in the simulation.</summary>
    internal ColliderShape? Shape { get; set; }

    /// <summary>The static Jitter2 body that carries the shape when no rigid body does.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    internal int StaticVersion { get; set; }

    internal int TriggerPairs { get; set; }

    internal bool BadInputReported { get; set; }

    /// <summary>Builds the Jitter2 shape around the local origin for the given world scale, or explains why not.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Quaternion localRotation, out string? problem);

    internal abstract Bounds ComputeBounds(Matrix4x4 localToWorld);

    /// <summary>Volume of the scaled shape, the weight of this collider in the body's centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    protected internal override void OnEnable() => SceneObject.Engine.Physics.Register(this);

    protected internal override void OnDisable() => SceneObject.Engine.Physics.Unregister(this);

    /// <summary>A shape setting changed: rebuild it if it is in the world.</summary>
    private protected void Rebuild()
    {
        if (Registered && IsAttached && !IsDestroyed)
        {
            SceneObject.Engine.Physics.Rebuild(this);
        }
    }

    /// <summary>Stores a size that must be positive and finite, then rebuilds the shape; anything else is refused.</summary>
    private protected void SetSize(ref float field, float value, string what)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            RefuseInput(what, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        field = value;
        Rebuild();
    }

    private protected void RefuseInput(string what, string value)
    {
        var name = IsAttached ? SceneObject.Name : "(unattached)";
        Log.Error($"Physics: {GetType().Name} on '{name}' refused {what} {value}; keeping the previous value.");
    }

    private protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>World half extents of a local box, from the rows of the object's matrix.</summary>
    private protected static Vector3 WorldExtents(Matrix4x4 m, Vector3 half)
    {
        var r1 = Abs(new Vector3(m.M11, m.M12, m.M13));
        var r2 = Abs(new Vector3(m.M21, m.M22, m.M23));
        var r3 = Abs(new Vector3(m.M31, m.M32, m.M33));
        return r1 * half.X + r2 * half.Y + r3 * half.Z;
    }

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private protected static float RowLength(Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };
}

/// <summary>A Jitter2 shape that knows its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    private readonly JMatrix _rotation;
    private readonly bool _rotated;

    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
        _rotation = rotation;
        _rotated = rotation.M11 != 1f || rotation.M22 != 1f || rotation.M33 != 1f
            || rotation.M12 != 0f || rotation.M13 != 0f || rotation.M21 != 0f || rotation.M23 != 0f || rotation.M31 != 0f || rotation.M32 != 0f;
    }

    public Collider Owner { get; }

    /// <summary>Live contact arbiters that involve this shape.</summary>
    public int Arbiters { get; set; }

    /// <summary>
    /// Rays solved in closed form for our boxes, spheres and capsules. The wrapper's own ray cast walks the support
    /// map iteratively, a few microseconds a shape, and the aim preview alone casts some forty rays a frame. Same
    /// rules as the iterative cast: a ray that starts inside hits at once, with no normal.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = origin - Translation;
        var d = direction;
        if (_rotated)
        {
            o = JVector.TransposedTransform(o, _rotation);
            d = JVector.TransposedTransform(d, _rotation);
        }
        bool hit;
        switch (OriginalShape)
        {
            case BoxShape box:
                hit = box.LocalRayCast(o, d, out normal, out lambda);
                break;
            case SphereShape sphere:
                hit = ShapeRays.Sphere(sphere.Radius, o, d, out normal, out lambda);
                break;
            case CapsuleShape capsule:
                hit = ShapeRays.Capsule(capsule.Radius, 0.5f * capsule.Length, o, d, out normal, out lambda);
                break;
            default:
                return base.LocalRayCast(origin, direction, out normal, out lambda);
        }
        if (hit && _rotated)
        {
            normal = JVector.Transform(normal, _rotation);
        }
        return hit;
    }
}
