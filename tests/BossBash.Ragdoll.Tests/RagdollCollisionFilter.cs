using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace BossBash.Ragdoll.Tests;

/// <summary>
/// Skips contacts between chosen pairs of bodies (neighbouring bones) on a bare Jitter2 world; in the game the engine
/// filters the pairs itself. It chains to the filter the world had before, so it can sit on a world that already
/// filters for other reasons.
/// </summary>
internal sealed class RagdollCollisionFilter : IBroadPhaseFilter
{
    private readonly HashSet<(ulong, ulong)> _ignored = new();
    private readonly IBroadPhaseFilter? _next;

    private RagdollCollisionFilter(IBroadPhaseFilter? next) => _next = next;

    /// <summary>The world's ragdoll filter, installed in front of its current filter on first use.</summary>
    public static RagdollCollisionFilter Install(World world)
    {
        if (world.BroadPhaseFilter is RagdollCollisionFilter existing)
        {
            return existing;
        }
        var filter = new RagdollCollisionFilter(world.BroadPhaseFilter);
        world.BroadPhaseFilter = filter;
        return filter;
    }

    public int Count => _ignored.Count;

    public void Ignore(RigidBody a, RigidBody b) => _ignored.Add(Key(a, b));

    public void Forget(RigidBody a, RigidBody b) => _ignored.Remove(Key(a, b));

    public bool IsIgnored(RigidBody a, RigidBody b) => _ignored.Contains(Key(a, b));

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (_ignored.Count > 0 && proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
            && sa.RigidBody is { } ba && sb.RigidBody is { } bb && _ignored.Contains(Key(ba, bb)))
        {
            return false;
        }
        return _next?.Filter(proxyA, proxyB) ?? true;
    }

    private static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
