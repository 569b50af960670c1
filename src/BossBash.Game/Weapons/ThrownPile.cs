using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;

namespace BossBash.Game.Weapons;

/// <summary>
/// The thrown weapons the launcher keeps in the level, oldest first, up to <see cref="Limit"/>; a weapon's pieces
/// (a toolbox's tools) belong to it and go with it. A throw beyond the limit retires the oldest weapon that lies at
/// rest with all its pieces, away from the boss (fixed ones first, else ones asleep or barely moving); it shrinks
/// away over <see cref="ShrinkSeconds"/>, out of the physics, and goes back to its template's pool, where the next
/// throw of that template takes it from. When nothing lies at rest, nothing is retired and the pile stays over the
/// limit until something settles: a flying weapon never vanishes.
/// </summary>
public sealed class ThrownPile
{
    /// <summary>
    /// Kept thrown weapons before the oldest resting one goes. A match played to a kill takes 6 to 41 throws, and
    /// the balance runs' worst took 70 of the 80 they allow, so no match comes near it; free play and long matches
    /// reach it. At this many (some 400 bodies with the toolboxes' tools) the slowest steps cost what they cost a minute
    /// into nonstop throwing; at 240 (some 590 bodies) they cost half as much again.
    /// </summary>
    public const int DefaultLimit = 160;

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

        /// <summary>What the weapon spread about it, kept and retired with it.</summary>
        public readonly List<Kept> Parts = new();
    }

    // How still a weapon lies: the order in which the oldest ones are retired.
    private const int Moving = 0;
    private const int Still = 1;
    private const int Fixed = 2;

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

    /// <summary>Retired weapons and pieces waiting for reuse.</summary>
    public ObjectPool Pool { get; }

    /// <summary>Thrown weapons kept in play (not counting their pieces, nor those shrinking away).</summary>
    public int Count
    {
        get
        {
            DropGone();
            return _kept.Count;
        }
    }

    /// <summary>Pieces the kept weapons spread.</summary>
    public int PartCount
    {
        get
        {
            DropGone();
            var n = 0;
            foreach (var k in _kept)
            {
                n += k.Parts.Count;
            }
            return n;
        }
    }

    /// <summary>Weapons and pieces shrinking away now.</summary>
    public int RetiringCount => _retiring.Count;

    /// <summary>Weapons retired so far.</summary>
    public int Retired { get; private set; }

    /// <summary>Throws and pieces that found their object in the pool.</summary>
    public int Reused { get; private set; }

    /// <summary>True while the object is a kept weapon or one of its pieces.</summary>
    public bool Holds(SceneObject obj)
    {
        foreach (var k in _kept)
        {
            if (k.Object == obj)
            {
                return true;
            }
            foreach (var p in k.Parts)
            {
                if (p.Object == obj)
                {
                    return true;
                }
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
        var k = Take(template, position, rotation);
        _kept.Add(k);
        return k.Object;
    }

    /// <summary>
    /// A piece a kept weapon spreads (a tool out of the toolbox): from the pool or new, kept with its weapon and
    /// retired with it. No room is made here, since pieces appear in the middle of a contact.
    /// </summary>
    public SceneObject AddPart(SceneObject weapon, ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var k = Take(template, position, rotation);
        var owner = Find(weapon);
        if (owner is not null)
        {
            owner.Parts.Add(k);
        }
        else
        {
            // Its weapon is no longer kept: the piece stands alone as one.
            _kept.Add(k);
        }
        return k.Object;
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

    /// <summary>Retires the oldest kept weapon at rest away from the boss, with its pieces; false when none is.</summary>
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
        foreach (var p in k.Parts)
        {
            StartRetiring(p);
        }
        k.Parts.Clear();
        StartRetiring(k);
        Retired++;
        return true;
    }

    private Kept Take(ObjectTemplate template, Vector3 position, Quaternion rotation)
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
        return k;
    }

    private Kept? Find(SceneObject weapon)
    {
        foreach (var k in _kept)
        {
            if (k.Object == weapon)
            {
                return k;
            }
        }
        return null;
    }

    private void MakeRoom()
    {
        while (Count >= Limit && RetireOne())
        {
        }
    }

    // The oldest weapon that lies fixed with all its pieces; failing that the oldest that lies still.
    private int PickRetiree()
    {
        var still = -1;
        for (var i = 0; i < _kept.Count; i++)
        {
            var k = _kept[i];
            var rest = Rest(k);
            foreach (var p in k.Parts)
            {
                rest = Math.Min(rest, Rest(p));
            }
            if (rest == Fixed)
            {
                return i;
            }
            if (still < 0 && rest == Still)
            {
                still = i;
            }
        }
        return still;
    }

    private int Rest(Kept k)
    {
        if (k.Body is not { } body || TouchesBoss(body))
        {
            return Moving;
        }
        if (body.IsRestFrozen)
        {
            return Fixed;
        }
        return body.IsSleeping || IsBarelyMoving(body) ? Still : Moving;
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
        if (k.Object.IsDestroyed || k.Object.IsDestroyPending)
        {
            Recycle(k);
            return;
        }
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
        Recycle(k);
    }

    private void Recycle(Kept k)
    {
        k.Object = null!;
        k.Body = null;
        k.Template = null!;
        k.Switched.Clear();
        k.Parts.Clear();
        _spare.Push(k);
    }

    // A weapon or piece that left by its own behaviour (a bullet's end, an explosion) is no longer kept; the pieces
    // of a weapon that left stay, as weapons of their own.
    private void DropGone()
    {
        for (var i = _kept.Count - 1; i >= 0; i--)
        {
            var k = _kept[i];
            for (var j = k.Parts.Count - 1; j >= 0; j--)
            {
                if (Gone(k.Parts[j]))
                {
                    Recycle(k.Parts[j]);
                    k.Parts.RemoveAt(j);
                }
            }
            if (!Gone(k))
            {
                continue;
            }
            _kept.RemoveAt(i);
            for (var j = 0; j < k.Parts.Count; j++)
            {
                _kept.Insert(i + j, k.Parts[j]);
            }
            k.Parts.Clear();
            Recycle(k);
        }
    }

    private static bool Gone(Kept k) => k.Object.IsDestroyed || k.Object.IsDestroyPending;
}
