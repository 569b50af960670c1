using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Weapons;

/// <summary>
/// The cap on kept thrown weapons on the rooftop: a throw beyond it retires the oldest weapon at rest, never one in
/// the air; retired weapons shrink away into their template's pool, the next throws reuse them exactly as fresh
/// ones, and a new level starts with neither pile nor pool.
/// </summary>
public sealed class ThrownPileTests : GameFixture
{
    public ThrownPileTests() : base(GameContent.CreateBuildList())
    {
        StartRooftop();
    }

    // Enough that no throw here kills him, little enough that a hit still shows in a float.
    private const float Health = 1e6f;

    private static WeaponShooter Shooter => SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;

    private static void StartRooftop()
    {
        EngineLoop.Current!.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        var boss = BossPawn.Instance!;
        boss.maxHealth = Health;
        boss.health = Health;
        // He stands where he is, so a weapon lying about is not one he happens to walk onto.
        boss.ai = null;
    }

    private static void Select(int weapon) => SceneObject.Find("Launcher")!.GetComponent<WeaponManager>()!.SetWeapon(weapon);

    /// <summary>Throws one weapon at a screen point (the boss when none is given) and returns it.</summary>
    private SceneObject ThrowAt(Vector2? point = null)
    {
        var shooter = Shooter;
        var target = shooter.LaunchCount + 1;
        for (var guard = 0; shooter.LaunchCount < target; guard++)
        {
            Assert.True(guard < 120, "the launcher took no throw");
            if (!shooter.bFire && (point ?? BossView.ScreenPoint()) is { } p)
            {
                Tap(p.X, p.Y);
            }
            Frames(1);
        }
        return shooter.LastLaunched!;
    }

    // High and to the left, over the roof's edge: seconds in the air, down in the street.
    private static readonly Vector2 Sky = new(300f, 250f);

    // Onto the roof to his left and to his right, clear of him and of each other.
    private static readonly Vector2 Left = new(200f, 600f);
    private static readonly Vector2 Right = new(1030f, 480f);

    // Low over his shoulder, onto the roof behind him: where a brick, a ball and a pistol all come to rest.
    private static readonly Vector2 Behind = new(640f, 640f);

    [Fact]
    public void Over_the_cap_the_oldest_resting_weapon_shrinks_into_the_pool_and_a_flying_one_never_goes()
    {
        Shooter.keepLimit = 2;
        var first = ThrowAt(Left);
        var second = ThrowAt(Right);
        Seconds(3f);
        Assert.True(first.GetComponent<Rigidbody>()!.IsRestFrozen && second.GetComponent<Rigidbody>()!.IsRestFrozen);

        // Two in the air and the pile full of them: nothing lies at rest, so nothing goes.
        Shooter.keepLimit = 4;
        var flyingA = ThrowAt(Sky);
        var flyingB = ThrowAt(Sky);
        Shooter.keepLimit = 2;
        Frames(2);
        ThrowAt(Sky);
        var pile = Shooter.Pile;
        Assert.Equal(2, pile.Retired);
        Assert.False(pile.Holds(first));
        Assert.False(pile.Holds(second));
        Assert.True(pile.Holds(flyingA) && pile.Holds(flyingB));
        Assert.True(flyingA.GetComponent<Rigidbody>()!.Velocity.Length() > 1f, "the weapons kept were still flying");

        // The retired ones shrink for a moment, out of the physics, then wait switched off in the pool.
        Frames(4);
        Assert.InRange(first.Transform.LocalScale.X, 0.01f, 0.99f);
        Assert.True(first.ActiveSelf);
        Assert.False(first.GetComponent<Rigidbody>()!.Enabled);
        Seconds(ThrownPile.ShrinkSeconds);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        Assert.Equal(2, pile.Pool.CountOf(WeaponCatalog.Row(WeaponCatalog.Brick).Template));
    }

    private static bool TouchesBoss(SceneObject weapon)
    {
        var bodies = new List<Rigidbody>();
        weapon.GetComponent<Rigidbody>()!.GetTouchingBodies(bodies);
        return bodies.Exists(b => b.SceneObject.GetComponent<CollisionBroadcaster>() is not null);
    }

    [Fact]
    public void A_weapon_lying_against_the_boss_stays_and_the_next_oldest_at_rest_goes()
    {
        Shooter.keepLimit = 3;
        // Thrown, then laid on his right foot, where it settles against him.
        var onHim = ThrowAt(Right);
        var body = onHim.GetComponent<Rigidbody>()!;
        body.Position = SceneObject.Find("Foot_R")!.Transform.Position + new Vector3(0f, 0.2f, 0f);
        body.Velocity = Vector3.Zero;
        var aside = ThrowAt(Left);
        Seconds(3f);
        Assert.True(TouchesBoss(onHim), "the first brick did not come to lie against him");
        Assert.False(TouchesBoss(aside));
        Shooter.keepLimit = 2;
        ThrowAt(Sky);
        Assert.True(Shooter.Pile.Holds(onHim));
        Assert.False(Shooter.Pile.Holds(aside));
    }

    [Fact]
    public void The_pool_never_holds_more_than_the_cap_and_the_pile_reuses_what_it_retired()
    {
        const int limit = 4;
        const int Throws = 18;
        Shooter.keepLimit = limit;
        var seen = new HashSet<SceneObject>();
        for (var i = 0; i < Throws; i++)
        {
            seen.Add(ThrowAt((i % 3) switch { 0 => Left, 1 => Right, _ => null }));
            // Long enough for the last one to come to rest and be fixed.
            Seconds(2.5f);
            Assert.InRange(Shooter.Pile.Pool.Count, 0, limit);
            Assert.InRange(Shooter.Pile.Count, 0, limit);
        }
        // One more than the cap at most: the weapon shrinking away while the next is thrown.
        Assert.InRange(seen.Count, limit, limit + 1);
        Assert.True(Shooter.Pile.Reused >= Throws - limit - 1, $"reused {Shooter.Pile.Reused} of {Throws} throws");
    }

    [Fact]
    public void A_new_level_starts_with_an_empty_pile_and_pool()
    {
        Shooter.keepLimit = 1;
        var first = ThrowAt(Left);
        Seconds(3f);
        ThrowAt(Right);
        Seconds(1f);
        Assert.Equal(1, Shooter.Pile.Pool.Count);
        Assert.False(first.ActiveSelf);

        StartRooftop();
        Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, Shooter.Pile.Count);
        Assert.Equal(0, Shooter.Pile.Pool.Count);
        Assert.NotSame(first, ThrowAt(Left));
    }

    [Theory]
    [InlineData(WeaponCatalog.Knife)]
    [InlineData(WeaponCatalog.Toilet)]
    [InlineData(WeaponCatalog.MusicBox)]
    public void Weapons_whose_behaviour_cannot_be_reset_are_destroyed_when_retired(int weapon)
    {
        Select(weapon);
        Shooter.keepLimit = 1;
        var first = ThrowAt(Left);
        for (var t = 0f; t < 10f && !first.GetComponent<Rigidbody>()!.IsRestFrozen; t += 0.25f)
        {
            Seconds(0.25f);
        }
        Assert.False(Shooter.Pile.Pool.CanReuse(first));
        ThrowAt(Right);
        Seconds(1f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, Shooter.Pile.Pool.Count);
    }

    [Fact]
    public void A_toolbox_s_tools_are_kept_and_retired_with_it_and_a_reused_toolbox_spreads_again()
    {
        Select(WeaponCatalog.Toolbox);
        var box = ThrowAt(Left);
        Seconds(6f);
        var tools = new List<SceneObject>();
        foreach (var name in new[] { "Hammer", "Wrench" })
        {
            var parts = new List<Rigidbody>();
            Engine.Objects.FindAll(parts);
            tools.AddRange(parts.Where(b => b.SceneObject.Name == name).Select(b => b.SceneObject));
        }
        // The tools are part of the one thrown weapon: they do not count against the cap.
        Assert.Equal(1, Shooter.Pile.Count);
        Assert.Equal(5 * WeaponTally.Get(WeaponTally.Spread), Shooter.Pile.PartCount);
        Assert.Equal(tools.Count, Shooter.Pile.PartCount);
        Assert.All(tools, t => Assert.True(Shooter.Pile.Holds(t)));

        // Over the cap the toolbox goes with its tools, and the next toolbox is the old one, full again.
        Shooter.keepLimit = 1;
        ThrowAt(Sky);
        Seconds(1f);
        Assert.False(box.ActiveSelf);
        Assert.All(tools, t => Assert.False(t.ActiveSelf));
        Shooter.keepLimit = 100;
        var spreads = WeaponTally.Get(WeaponTally.Spread);
        Assert.Same(box, ThrowAt(Right));
        Seconds(6f);
        Assert.True(WeaponTally.Get(WeaponTally.Spread) > spreads, "the reused toolbox did not spread its tools");
        Assert.Contains(tools, t => t.ActiveSelf);
    }

    /// <summary>
    /// Two matches alike but for the weapon of the measured throw: in one it is new, in the other the first weapon,
    /// retired into the pool (in the new one's match it is destroyed instead, so both worlds hold the same).
    /// </summary>
    private static (List<Vector3> Path, int Touching, float Health, int Effects, int Fired) MeasuredThrow(int weapon, bool reuse, Action<SceneObject> check)
    {
        using var engine = HeadlessBootstrap.Start(GameContent.CreateBuildList(), new HeadlessOptions { Seed = 7 });
        StartRooftop();
        Select(weapon);
        var shooter = Shooter;
        // A toolbox's tools fly about and some would land at his feet from behind him; six seconds settle them all.
        var first = Launch(engine, weapon == WeaponCatalog.Toolbox ? Left : Behind);
        engine.RunFrames(384, Dt);
        if (reuse)
        {
            Assert.True(shooter.Pile.RetireOne());
        }
        else
        {
            // With what it spread, as the pile retires a weapon.
            SceneObject.Destroy(first);
            var spread = new List<Rigidbody>();
            engine.Objects.FindAll(spread);
            foreach (var b in spread.Where(b => b.SceneObject.Name is "Hammer" or "Wrench"))
            {
                SceneObject.Destroy(b.SceneObject);
            }
        }
        engine.RunFrames(32, Dt);
        var effectsBefore = WeaponTally.Get(WeaponTally.Shot) + WeaponTally.Get(WeaponTally.Spread);
        var thrown = Launch(engine, null);
        check(thrown);
        Assert.Equal(reuse, ReferenceEquals(thrown, first));
        var path = new List<Vector3>();
        var touching = 0;
        var bodies = new List<Rigidbody>();
        for (var f = 0; f < 120; f++)
        {
            path.Add(thrown.Transform.Position);
            path.Add(BossPawn.Instance!.pelvis!.Position);
            bodies.Clear();
            thrown.GetComponent<Rigidbody>()!.GetTouchingBodies(bodies);
            touching += bodies.Count(b => b.SceneObject.GetComponent<CollisionBroadcaster>() is not null);
            engine.RunFrames(1, Dt);
        }
        var fired = thrown.GetComponentInChildren<MuzzleShot>(includeInactive: true)?.Fired ?? 0;
        return (path, touching, BossPawn.Instance!.health, WeaponTally.Get(WeaponTally.Shot) + WeaponTally.Get(WeaponTally.Spread) - effectsBefore, fired);
    }

    private static SceneObject Launch(EngineLoop engine, Vector2? point)
    {
        var shooter = Shooter;
        var target = shooter.LaunchCount + 1;
        for (var guard = 0; shooter.LaunchCount < target && guard < 120; guard++)
        {
            if (!shooter.bFire && (point ?? BossView.ScreenPoint()) is { } p)
            {
                Tap(p.X, p.Y);
            }
            engine.RunFrames(1, Dt);
        }
        Assert.Equal(target, shooter.LaunchCount);
        return shooter.LastLaunched!;
    }

    [Theory]
    [InlineData(WeaponCatalog.Brick)]
    [InlineData(WeaponCatalog.Baseball)]
    [InlineData(WeaponCatalog.Pistol)]
    [InlineData(WeaponCatalog.Toolbox)]
    public void A_reused_weapon_flies_and_hits_exactly_as_a_new_one(int weapon)
    {
        var fresh = MeasuredThrow(weapon, reuse: false, _ => { });
        var reused = MeasuredThrow(weapon, reuse: true, o => Assert.False(o.GetComponent<Rigidbody>()!.IsRestFrozen));
        Assert.True(fresh.Touching > 0, "the measured throw missed the boss");
        Assert.Equal(fresh.Path, reused.Path);
        Assert.Equal(fresh.Touching, reused.Touching);
        Assert.Equal(fresh.Health, reused.Health);
        Assert.Equal(fresh.Effects, reused.Effects);
        Assert.Equal(fresh.Fired, reused.Fired);
        if (weapon == WeaponCatalog.Toolbox)
        {
            Assert.True(reused.Effects > 0, "the reused toolbox did not spread");
        }
        if (weapon == WeaponCatalog.Pistol)
        {
            Assert.True(reused.Fired > 0, "the reused pistol did not fire");
        }
    }
}
