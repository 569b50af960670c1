using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

/// <summary>Layer and pair filtering before the narrow phase; trigger overlaps taken out after it.</summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;

    public CollisionFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
        {
            return _world.ShouldCollide(a.Owner, b.Owner);
        }
        return true;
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
