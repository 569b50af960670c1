using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

/// <summary>
/// Layer and pair filtering before the narrow phase; trigger overlaps taken out after it, or before it for a moving
/// shape whose middle lies in a trigger box or sphere.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;

    public CollisionFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
        {
            if (!_world.ShouldCollide(a.Owner, b.Owner))
            {
                return false;
            }
            // A shape whose middle lies in a trigger box or sphere overlaps it: recorded here, the pair skips the narrow
            // phase, whose penetration solver works hardest on a round shape deep inside another (the shark's jaws
            // around the boss's bones cost 20-55 us a pair, most of the harbour's step). Further out the narrow phase
            // decides, as before.
            if (a.Owner.IsTrigger != b.Owner.IsTrigger && CentreInside(a.Owner.IsTrigger ? a : b, a.Owner.IsTrigger ? b : a))
            {
                _world.RecordOverlap(a, b);
                return false;
            }
        }
        return true;
    }

    // A point deep within the shape (the one the narrow phase itself starts from) lies inside the trigger: the two
    // overlap, however deep.
    private static bool CentreInside(ColliderShape trigger, ColliderShape other)
    {
        // Only a moving body: the narrow phase never sees a pair with nothing awake, and neither must this.
        if (trigger.RigidBody is not { } body || other.RigidBody is not { MotionType: MotionType.Dynamic, IsActive: true } owner)
        {
            return false;
        }
        other.GetCenter(out var centre);
        var world = owner.Position + JVector.Transform(centre, owner.Orientation);
        var inBody = JVector.ConjugatedTransform(world - body.Position, body.Orientation) - trigger.Translation;
        var local = JVector.TransposedTransform(inBody, trigger.Transformation);
        switch (trigger.OriginalShape)
        {
            case BoxShape box:
                var half = box.Size * 0.5f;
                return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
            case SphereShape sphere:
                return local.LengthSquared() <= sphere.Radius * sphere.Radius;
            default:
                return false;
        }
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b)
        {
            return true;
        }
        if (a.Owner.IsTrigger || b.Owner.IsTrigger)
        {
            // Swept (not yet touching) contacts report a negative depth; only real overlaps count.
            if (penetration >= 0f)
            {
                _world.RecordOverlap(a, b);
            }
            return false;
        }
        return true;
    }
}
