using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;

namespace BossBash.Game.Weapons;

/// <summary>
/// The thrown weapons the launcher keeps in the level, oldest first, up to <see cref="Limit"/>. A throw beyond the
/// limit retires the oldest weapon that lies at rest away from the boss (a fixed one first, else one asleep or
/// barely moving); it shrinks away over <see cref="ShrinkSeconds"/> out of the physics and goes back to its
/// template's pool, where the next throw of that template takes it from. When nothing lies at rest, nothing is
/// retired and the pile stays over the limit until something settles: a flying weapon never vanishes.
/// </summary>
public sealed class ThrownPile
{
    /// <summary>
    /// Kept thrown weapons before the oldest resting one goes. Ordinary matches end in well under a hundred throws;
    /// free play and long matches reach it, where a bigger pile costs a slower step for every throw.
    /// </summary>
    public const int DefaultLimit = 240;

    /// <summary>How long a retired weapon takes to shrink away.</summary>
    public const float ShrinkSeconds = 0.3f;

    private sealed class Kept
    {
        public SceneObject Object = null!;
        public Rigidbody? Body;
        public ObjectTemplate Template = null!;
        public Vector3 Scale;
        public float Left;
        public readonly List<Behaviour> Switched = new();
    }

    private readonly List<Kept> _kept;
    private readonly List<Kept> _retiring = new();
    private readonly Stack<Kept> _spare = new();
    private readonly List<Rigidbody> _touching = new();
    private readonly List<Behaviour> _scratch = new();

    public ThrownPile(int limit = DefaultLimit)
    {
        Limit = limit;
        _kept = new List<Kept>(limit + 8);
        Pool = new ObjectPool(limit);
    }

    /// <summary>Kept weapons before a throw retires one.</summary>
    public int Limit { get; set; }

    /// <summary>Retired weapons waiting for reuse.</summary>
    public ObjectPool Pool { get; }

    /// <summary>Thrown weapons kept in play (not counting those shrinking away).</summary>
    public int Count
    {
        get
        {
            DropGone();
            return _kept.Count;
        }
    }

    /// <summary>Weapons shrinking away now.</summary>
    public int RetiringCount => _retiring.Count;

    /// <summary>Weapons retired so far.</summary>
    public int Retired { get; private set; }

    /// <summary>Throws that found their weapon in the pool.</summary>
    public int Reused { get; private set; }

    /// <summary>True while the object is one of the kept weapons.</summary>
    public bool Holds(SceneObject obj)
    {
        foreach (var k in _kept)
        {
            if (k.Object == obj)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The weapon for a throw: room is made first (the oldest resting weapon retires when the pile is full), then a
    /// pooled weapon of the template is reused, or a new one made. The weapon joins the pile.
    /// </summary>
    public SceneObject Throw(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        MakeRoom();
        return Add(template, position, rotation);
    }

    /// <summary>
    /// A weapon's own piece (a tool out of the toolbox): from the pool or new, and kept like a thrown weapon. No room is
    /// made here, since pieces appear in the middle of a contact; the next throw makes it.
    /// </summary>
    public SceneObject Add(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var before = Pool.CountOf(template);
        var obj = Pool.Take(template, position, rotation);
        if (Pool.CountOf(template) < before)
        {
            Reused++;
        }
        var k = _spare.Count > 0 ? _spare.Pop() : new Kept();
        k.Object = obj;
        k.Body = obj.GetComponent<Rigidbody>();
        k.Template = template;
        _kept.Add(k);
        return obj;
    }

    /// <summary>Shrinks the retiring weapons; those done go to their pool. Runs once a frame.</summary>
    public void Update(float dt)
    {
        for (var i = _retiring.Count - 1; i >= 0; i--)
        {
            var k = _retiring[i];
            if (k.Object.IsDestroyed || k.Object.IsDestroyPending)
            {
                Release(i);
                continue;
            }
            k.Left -= dt;
            if (k.Left > 0f)
            {
                // Eased, so it starts shrinking at once and the last of it goes quickly.
                var t = k.Left / ShrinkSeconds;
                k.Object.Transform.LocalScale = k.Scale * (t * (2f - t));
                continue;
            }
            Finish(k);
            Release(i);
        }
    }

    /// <summary>Drops every kept, retiring and pooled weapon from the books and destroys the pooled ones.</summary>
    public void Clear()
    {
        _kept.Clear();
        _retiring.Clear();
        Pool.Clear();
    }

    /// <summary>Retires the oldest kept weapon at rest away from the boss; false when none is.</summary>
    public bool RetireOne()
    {
        DropGone();
        var i = PickRetiree();
        if (i < 0)
        {
            return false;
        }
        var k = _kept[i];
        _kept.RemoveAt(i);
        StartRetiring(k);
        return true;
    }

    private void MakeRoom()
    {
        while (Count >= Limit && RetireOne())
        {
        }
    }

    // The oldest fixed weapon away from the boss; failing that the oldest asleep or barely moving one.
    private int PickRetiree()
    {
        var still = -1;
        for (var i = 0; i < _kept.Count; i++)
        {
            var body = _kept[i].Body;
            if (body is null || TouchesBoss(body))
            {
                continue;
            }
            if (body.IsRestFrozen)
            {
                return i;
            }
            if (still < 0 && (body.IsSleeping || IsBarelyMoving(body)))
            {
                still = i;
            }
        }
        return still;
    }

    private static bool IsBarelyMoving(Rigidbody body)
    {
        var limit = PhysicsWorld.Current?.RestSpeed ?? 0.25f;
        return body.Velocity.LengthSquared() < limit * limit && body.AngularVelocity.LengthSquared() < limit * limit;
    }

    private bool TouchesBoss(Rigidbody body)
    {
        _touching.Clear();
        body.GetTouchingBodies(_touching);
        var touches = false;
        foreach (var other in _touching)
        {
            if (other.SceneObject.GetComponent<CollisionBroadcaster>() is not null)
            {
                touches = true;
                break;
            }
        }
        _touching.Clear();
        return touches;
    }

    // Out of the physics and quiet at once; only the look shrinks away.
    private void StartRetiring(Kept k)
    {
        k.Scale = k.Object.Transform.LocalScale;
        k.Left = ShrinkSeconds;
        k.Switched.Clear();
        _scratch.Clear();
        k.Object.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var b in _scratch)
        {
            if (b is MeshRenderer || !b.Enabled)
            {
                continue;
            }
            b.StopAllSequences();
            b.Enabled = false;
            k.Switched.Add(b);
        }
        _scratch.Clear();
        _retiring.Add(k);
        Retired++;
    }

    // Switched off first, so turning its parts back on runs no hooks; the pool switches it on when it is thrown again.
    private void Finish(Kept k)
    {
        k.Object.SetActive(false);
        foreach (var b in k.Switched)
        {
            b.Enabled = true;
        }
        k.Switched.Clear();
        k.Object.Transform.LocalScale = k.Scale;
        Pool.Return(k.Template, k.Object);
    }

    private void Release(int retiringIndex)
    {
        var k = _retiring[retiringIndex];
        _retiring.RemoveAt(retiringIndex);
        k.Object = null!;
        k.Body = null;
        k.Template = null!;
        k.Switched.Clear();
        _spare.Push(k);
    }

    // A weapon that left by its own behaviour (a bullet's end, an explosion) is no longer kept.
    private void DropGone()
    {
        for (var i = _kept.Count - 1; i >= 0; i--)
        {
            var k = _kept[i];
            if (k.Object.IsDestroyed || k.Object.IsDestroyPending)
            {
                _kept.RemoveAt(i);
                k.Object = null!;
                k.Body = null;
                k.Template = null!;
                _spare.Push(k);
            }
        }
    }
}
