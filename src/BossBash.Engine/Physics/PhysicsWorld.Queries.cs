using System.Numerics;
using System.Runtime.InteropServices;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly uint[] _layerMasks = CreateLayerMasks();
    private readonly Dictionary<long, (Collider A, Collider B)> _ignored = new();
    private readonly List<long> _ignoreScratch = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly List<IDynamicTreeProxy> _rayCandidates = new();
    private bool _rayIncludeTriggers;
    private Rigidbody? _rayIgnoreBody;

    /// <summary>Whether objects on these two layers (0..31, from <see cref="SceneObject.Layer"/>) collide; all do by default.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        layerA &= 31;
        layerB &= 31;
        if (collide)
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetLayerCollision(int layerA, int layerB) => (_layerMasks[layerA & 31] & (1u << (layerB & 31))) != 0;

    /// <summary>Makes two colliders pass through each other (or collide again); kept while both exist.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(a.PhysicsId, b.PhysicsId);
        if (!ignore)
        {
            _ignored.Remove(key);
            return;
        }
        _ignored[key] = (a, b);
        // A contact already in place would otherwise linger until it breaks by itself.
        if (a.Shape is { } sa && b.Shape is { } sb)
        {
            var (id1, id2) = sa.ShapeId < sb.ShapeId ? (sa.ShapeId, sb.ShapeId) : (sb.ShapeId, sa.ShapeId);
            if (_world.GetArbiter(id1, id2, out var arbiter))
            {
                if (_arbiters.TryGetValue(arbiter.Handle.Data.Key, out var entry))
                {
                    RemoveEntry(entry);
                }
                _world.Remove(arbiter);
            }
        }
    }

    public bool IsCollisionIgnored(Collider a, Collider b) => _ignored.ContainsKey(PairKey(a.PhysicsId, b.PhysicsId));

    internal bool ShouldCollide(Collider a, Collider b)
    {
        if (_ignored.Count > 0 && _ignored.ContainsKey(PairKey(a.PhysicsId, b.PhysicsId)))
        {
            return false;
        }
        var la = a.SceneObject.Layer & 31;
        var lb = b.SceneObject.Layer & 31;
        return (_layerMasks[la] & (1u << lb)) != 0;
    }

    private void ForgetDeadIgnores()
    {
        _ignoreScratch.Clear();
        foreach (var (key, pair) in _ignored)
        {
            if (pair.A.IsDestroyed || pair.B.IsDestroyed)
            {
                _ignoreScratch.Add(key);
            }
        }
        foreach (var key in _ignoreScratch)
        {
            _ignored.Remove(key);
        }
        _ignoreScratch.Clear();
    }

    /// <summary>The nearest collider along the ray within maxDistance. Triggers are skipped unless asked for.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool includeTriggers = false) =>
        Raycast(ray, maxDistance, out hit, includeTriggers, ignore: null);

    /// <summary>Like <see cref="Raycast(Ray, float, out RaycastHit, bool)"/>, passing through one body's colliders.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool includeTriggers, Rigidbody? ignore)
    {
        hit = default;
        if (!TryPrepareRay(ray, maxDistance, out var origin, out var direction))
        {
            return false;
        }
        _rayIncludeTriggers = includeTriggers;
        _rayIgnoreBody = ignore;
        var found = _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda);
        _rayIgnoreBody = null;
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }
        hit = MakeHit(shape, ray, normal, lambda);
        return true;
    }

    /// <summary>
    /// Every collider on the segment from one point to another (ending <paramref name="stopShort"/> before it), nearest
    /// first, appended to results; none when the points all but meet. For line-of-sight checks.
    /// </summary>
    public int RaycastBetween(Vector3 from, Vector3 to, List<RaycastHit> results, float stopShort = 0f)
    {
        var line = to - from;
        var length = line.Length();
        return length < 1e-4f ? 0 : RaycastAll(new Ray(from, line / length), length - stopShort, results);
    }

    /// <summary>Every collider along the ray within maxDistance, nearest first, appended to results; returns the count added.</summary>
    public int RaycastAll(Ray ray, float maxDistance, List<RaycastHit> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!TryPrepareRay(ray, maxDistance, out var origin, out var direction))
        {
            return 0;
        }
        _rayCandidates.Clear();
        _world.DynamicTree.Query(_rayCandidates, origin, direction);
        var start = results.Count;
        foreach (var proxy in _rayCandidates)
        {
            if (proxy is not ColliderShape shape || (!includeTriggers && shape.Owner.IsTrigger))
            {
                continue;
            }
            if (shape.RayCast(origin, direction, out var normal, out var lambda) && lambda <= maxDistance)
            {
                results.Add(MakeHit(shape, ray, normal, lambda));
            }
        }
        _rayCandidates.Clear();
        // A span sort with a cached delegate: List.Sort with a comparer wraps it in a new delegate on every call.
        SortHits(CollectionsMarshal.AsSpan(results).Slice(start, results.Count - start));
        return results.Count - start;
    }

    private static void SortHits(Span<RaycastHit> hits) => hits.Sort(HitDistanceComparer.ByDistance);

    private bool TryPrepareRay(Ray ray, float maxDistance, out JVector origin, out JVector direction)
    {
        origin = default;
        direction = default;
        if (!MathUtil.IsFinite(ray.Origin) || !MathUtil.IsFinite(ray.Direction) || ray.Direction.LengthSquared() < 1e-12f || !(maxDistance > 0f) || _world.IsDisposed)
        {
            return false;
        }
        FlushReattach();
        origin = ray.Origin;
        direction = Vector3.Normalize(ray.Direction);
        return true;
    }

    private static RaycastHit MakeHit(ColliderShape shape, Ray ray, JVector normal, float lambda)
    {
        var dir = Vector3.Normalize(ray.Direction);
        return new RaycastHit(shape.Owner, shape.Owner.Body, ray.Origin + dir * lambda, normal, lambda);
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape
        && (_rayIncludeTriggers || !shape.Owner.IsTrigger)
        && (_rayIgnoreBody is null || shape.Owner.Body != _rayIgnoreBody);

    private static uint[] CreateLayerMasks()
    {
        var masks = new uint[32];
        Array.Fill(masks, uint.MaxValue);
        return masks;
    }

    private sealed class HitDistanceComparer : IComparer<RaycastHit>
    {
        public static readonly HitDistanceComparer Instance = new();
        public static readonly Comparison<RaycastHit> ByDistance = Instance.Compare;

        // Ties go by collider, not by the tree's visiting order, which depends on the order bodies woke up in.
        public int Compare(RaycastHit x, RaycastHit y)
        {
            var c = x.Distance.CompareTo(y.Distance);
            return c != 0 ? c : x.Collider.PhysicsId.CompareTo(y.Collider.PhysicsId);
        }
    }
}
