using System.Numerics;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Weapons;

namespace BossBash.Content.Shop;

/// <summary>One weapon as the shop explains it: what it does, and its power, reach or blast, and special, 0..1 each.</summary>
public sealed record WeaponFact(int ItemID, string Line, float Power, float Reach, bool IsBlast, float Special);

/// <summary>
/// The shop's explanations, measured from the weapons themselves: each launcher template is built once, far off,
/// and read (body mass for power, the solid colliders' size for reach, the effect's blast radius for blast, the
/// behaviour it carries for its line and special), then destroyed before it ever runs a frame.
/// </summary>
public static class WeaponFacts
{
    private static readonly Vector3 Far = new(0f, -5000f, 0f);
    private static readonly Lazy<IReadOnlyList<WeaponFact>> Facts = new(MeasureApart);

    /// <summary>Every weapon of the launcher's table, measured once per process on first use.</summary>
    public static IReadOnlyList<WeaponFact> All => Facts.Value;

    // The weapons are built and dropped in a loop of their own, on a thread of their own that carries nothing of
    // the caller's flow: a game in progress (or a test beside it) must neither see them come and go nor lose its
    // place as the current loop.
    private static List<WeaponFact> MeasureApart()
    {
        List<WeaponFact>? facts = null;
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var loop = new EngineLoop();
                facts = Measure();
            }
            catch (Exception e)
            {
                fault = e;
            }
        })
        {
            IsBackground = true,
            Name = "Weapon measure",
        };
        thread.UnsafeStart();
        thread.Join();
        if (fault != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
        return facts!;
    }

    public static WeaponFact? For(int itemID)
    {
        foreach (var f in All)
        {
            if (f.ItemID == itemID)
            {
                return f;
            }
        }
        return null;
    }

    private readonly record struct Raw(int Id, float Mass, float Size, float Blast, string Line, float Special);

    private static List<WeaponFact> Measure()
    {
        var raws = new List<Raw>();
        var templates = WeaponCatalog.Templates;
        for (var id = 0; id < templates.Length; id++)
        {
            if (templates[id] is { } t)
            {
                raws.Add(Read(id, t));
            }
        }
        float maxMass = 0f, maxSize = 0f, maxBlast = 0f;
        foreach (var r in raws)
        {
            maxMass = MathF.Max(maxMass, r.Mass);
            maxSize = MathF.Max(maxSize, r.Size);
            maxBlast = MathF.Max(maxBlast, r.Blast);
        }
        var facts = new List<WeaponFact>(raws.Count);
        foreach (var r in raws)
        {
            // The hit's damage grows with the mass thrown (every weapon leaves at the same speed); a square root
            // keeps the light ones readable beside the heaviest.
            var power = maxMass > 0f ? MathF.Sqrt(r.Mass / maxMass) : 0f;
            var blast = r.Blast > 0f;
            var reach = blast ? (maxBlast > 0f ? r.Blast / maxBlast : 0f) : (maxSize > 0f ? r.Size / maxSize : 0f);
            facts.Add(new WeaponFact(r.Id, r.Line, power, reach, blast, r.Special));
        }
        return facts;
    }

    private static Raw Read(int id, ObjectTemplate template)
    {
        var o = template.Instantiate(Far + new Vector3(id * 20f, 0f, 0f), Quaternion.Identity);
        try
        {
            var mass = o.GetComponent<Rigidbody>()?.Mass ?? 0f;
            var colliders = new List<Collider>();
            o.GetComponentsInChildren(colliders);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var c in colliders)
            {
                if (c.IsTrigger)
                {
                    continue;
                }
                var b = c.Bounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            var size = max.X >= min.X ? MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z)) : 0f;
            var (line, special, effect) = Behaviour(o);
            return new Raw(id, mass, size, BlastRadius(effect), line, special);
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
        }
    }

    // What the weapon does beyond its hit, from the behaviour it carries; the special bar ranks those effects.
    private static (string Line, float Special, ObjectTemplate? Effect) Behaviour(SceneObject o)
    {
        if (o.GetComponent<TriggerKnife>() is not null)
        {
            return ("Kills him outright if it lands on his pelvis", 1f, null);
        }
        if (o.GetComponent<FuelCanWeapon>() is { } can)
        {
            return ("Explodes on a hard landing and throws all around", 0.85f, can.particleEffect);
        }
        if (o.GetComponent<PipeWeapon>() is { } pipe)
        {
            return ("Bursts with a blast of steam on a hard landing", 0.6f, pipe.particleEffect);
        }
        if (o.GetComponent<MusicBoxWeapon>() is not null)
        {
            return ("Plays a tune that makes him dance", 0.7f, null);
        }
        if (o.GetComponent<ToiletWeapon>() is not null)
        {
            return ("Heavy porcelain that flushes as it lands", 0.4f, null);
        }
        if (o.GetComponent<SpreadWeapon>() is { } spread)
        {
            return ("Bursts open and rains tools on him", MathF.Min(0.8f, 0.25f * spread.spreadObj.Length), null);
        }
        if (o.GetComponentInChildren<PistolWeapon>() is not null || o.GetComponent<PistolWeapon>() is not null)
        {
            return ("Fires a shot when it lands", 0.55f, null);
        }
        return ("A plain, honest throw", 0f, null);
    }

    private static float BlastRadius(ObjectTemplate? effect)
    {
        if (effect is null)
        {
            return 0f;
        }
        var o = effect.Instantiate(Far - new Vector3(0f, 500f, 0f), Quaternion.Identity);
        try
        {
            return o.GetComponentInChildren<BlastWave>()?.radius ?? 0f;
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
        }
    }
}
