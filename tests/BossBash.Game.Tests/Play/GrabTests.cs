using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Play;

namespace BossBash.Game.Tests.Play;

/// <summary>The right button on the boss: holding is no hit, a fling that lands him pays through the hit rules.</summary>
public sealed class GrabTests : HandsFixture
{
    private BossGrab Load()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(1f);
        Assert.Equal(0, PaidSoFar);
        return BossGrab.Instance!;
    }

    [Fact]
    public void A_bare_grab_pays_nothing_and_he_gets_up_afterwards()
    {
        var grab = Load();
        var boss = BossPawn.Instance!;
        var broadcasters = new List<CollisionBroadcaster>();
        boss.SceneObject.GetComponentsInChildren(broadcasters);
        var before = broadcasters.ConvertAll(b => b.minVelocity);

        RightDrag(BossView.ScreenPoint()!.Value, Vector2.Zero, 0.4f);

        Assert.Equal(1, grab.Grabs);
        Assert.Equal(0, grab.Flings);
        Assert.False(grab.IsHolding);
        // He slumps to the roof when let go; none of it is a hit.
        Seconds(4f);
        Assert.Equal(0, Posts("OnHit"));
        Assert.Equal(0, PaidSoFar);
        Assert.Equal(boss.maxHealth, boss.health);
        // Once he has settled his hits count again, with the thresholds they had.
        Assert.False(grab.HitsMuted);
        Assert.Equal(before, broadcasters.ConvertAll(b => b.minVelocity));
        Seconds(8f);
        Assert.True(boss.puppet!.IsBalanced, $"balance {boss.puppet.State}");
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void A_fling_onto_the_roof_pays_like_any_hit()
    {
        var grab = Load();
        var cash = Engine.Objects.FindByName("Cash")!.GetComponent<CashManager>()!;
        var hits = new SceneObject("HitRecorder").AddComponent<HitRecorder>();
        Frames(1);
        var start = BossView.ScreenPoint()!.Value;
        // Lift him, then throw him down hard in front of himself.
        Input.InjectSecondary(start, held: true);
        Frames(1);
        Assert.True(grab.IsHolding);
        for (var i = 1; i <= 30; i++)
        {
            Input.InjectSecondary(start + new Vector2(0f, -6f * i), held: true);
            Frames(1);
        }
        Assert.Empty(hits.Speeds);
        var top = start + new Vector2(0f, -180f);
        for (var i = 1; i <= 6; i++)
        {
            Input.InjectSecondary(top + new Vector2(0f, 60f * i), held: true);
            Frames(1);
        }
        Input.InjectSecondary(top + new Vector2(0f, 360f), held: false);
        Frames(1);
        Assert.Equal(1, grab.Flings);
        Assert.False(grab.HitsMuted);
        Seconds(3f);
        Assert.True(hits.Speeds.Count > 0, "the fling landed no hit");
        // Every hit he took paid what the hit rules pay for a hit of that speed, and nothing else paid.
        var paid = PaidSoFar;
        var rules = new CashManager { dmgToCashMulti = cash.dmgToCashMulti, maxCashPerHit = cash.maxCashPerHit, cashForHealth = cash.cashForHealth, healthWorth = cash.healthWorth };
        var expected = 0;
        foreach (var speed in hits.Speeds)
        {
            expected += rules.Pay(speed);
        }
        Assert.True(expected > 0);
        Assert.Equal(expected, paid);
        Assert.True(BossPawn.Instance!.health < BossPawn.Instance.maxHealth);
    }

    [Fact]
    public void A_right_press_beside_the_boss_orbits_and_grabs_nothing()
    {
        var grab = Load();
        var orbit = OrbitCamera.Instance!;
        RightDrag(new Vector2(150f, 600f), new Vector2(-200f, 0f), 0.3f);
        Assert.Equal(0, grab.Grabs);
        Assert.True(orbit.Yaw > 0f, $"yaw {orbit.Yaw}");
        Assert.True(orbit.IsShowing);
        Assert.Same(orbit.view, Camera.Main);
    }

    /// <summary>The squared speed of every hit posted.</summary>
    private sealed class HitRecorder : Behaviour
    {
        public readonly List<float> Speeds = new();

        protected override void OnStart() => NotificationsManager.Instance.AddListener(this, "OnHit");

        public void OnHit(CollisionBroadcaster comp) => Speeds.Add(comp.speed);
    }
}
