using BossBash.Engine.Rendering;
using Jitter2.Collision;

namespace BossBash.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private bool _sweepFixedOnly;

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from the ray's origin along it; true with the distance travelled
    /// when it touches a collider within <paramref name="maxDistance"/> (0 when it starts overlapping one). Triggers
    /// are skipped; with <paramref name="fixedOnly"/>, so is everything on a body (the boss, weapons, props, the resting pile),
    /// leaving the level's own walls and floors.
    /// </summary>
    public bool SphereCast(Ray ray, float radius, float maxDistance, out float distance, bool fixedOnly = true)
    {
        distance = 0f;
        if (!(radius > 0f) || !float.IsFinite(radius) || !TryPrepareRay(ray, maxDistance, out var origin, out var direction))
        {
            return false;
        }
        _sweepPre ??= SweepPreFilter;
        _sweepFixedOnly = fixedOnly;
        var found = _world.DynamicTree.SweepCastSphere(radius, origin, direction, maxDistance, _sweepPre, null,
            out var proxy, out _, out _, out _, out var lambda);
        if (!found || proxy is not ColliderShape)
        {
            return false;
        }
        distance = MathF.Max(0f, lambda);
        return true;
    }

    private bool SweepPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape
        && !shape.Owner.IsTrigger
        && (!_sweepFixedOnly || shape.Owner.Body is null);
}
