using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Levels;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Levels;

/// <summary>The two water detectors, the splash and the floater on small scenes.</summary>
public sealed class WaterRulesTests : GameFixture
{
    private readonly BossPawn _boss;
    private readonly SceneObject _pelvis;
    private readonly BoxCollider _zone;

    public WaterRulesTests()
    {
        _boss = BossProbe.Boss(health: 100f);
        _pelvis = new SceneObject("Pelvis");
        _boss.pelvis = _pelvis.AddComponent(new Rigidbody { IsKinematic = true });
        _pelvis.Transform.Position = new Vector3(0f, 5f, 0f);
        var water = new SceneObject("Water");
        water.Transform.Position = new Vector3(0f, -1f, 0f);
        _zone = water.AddComponent<BoxCollider>();
        _zone.Size = new Vector3(10f, 2f, 10f);
        _zone.IsTrigger = true;
    }

    private void InWater(bool inside) => _pelvis.Transform.Position = inside ? new Vector3(0f, -0.5f, 0f) : new Vector3(0f, 5f, 0f);

    private IslandGameEndDetector Island() => new SceneObject("Island").AddComponent(new IslandGameEndDetector { waterBoundZone = _zone });

    [Fact]
    public void Island_kills_on_the_first_frame_in_the_water_and_ends_once_after_more_than_one_and_a_half_seconds()
    {
        var d = Island();
        Frames(2);
        Assert.Equal(0, Posts("KillPawn"));
        InWater(true);
        Frames(1);
        Assert.Equal(1, Posts("KillPawn"));
        Assert.Equal(BOSS_STATE.DEATH, _boss.currentState);
        Frames(94); // 95 frames = 1.484 s
        Assert.Equal(0, Posts("OnBossStop"));
        Frames(2);
        Assert.Equal(1, Posts("OnBossStop"));
        Assert.True(d.IsDestroyed);
        Frames(60);
        Assert.Equal(1, Posts("OnBossStop"));
        Assert.Equal(1, Posts("KillPawn"));
    }

    [Fact]
    public void Island_time_out_of_the_water_neither_counts_nor_resets_and_the_pawn_dies_only_once()
    {
        var d = Island();
        InWater(true);
        Frames(64);
        InWater(false);
        Frames(320);
        Assert.Equal(1f, d.t, 3);
        InWater(true);
        Frames(32);
        Assert.Equal(0, Posts("OnBossStop"));
        Frames(2);
        Assert.Equal(1, Posts("OnBossStop"));
        Assert.Equal(1, Posts("KillPawn"));
    }

    [Fact]
    public void Island_after_an_end_heard_elsewhere_neither_kills_nor_ends_the_match_a_second_time()
    {
        Island();
        Frames(1);
        NotificationsManager.Instance.PostNotification(_boss, "OnBossStop");
        InWater(true);
        Frames(200);
        Assert.Equal(0, Posts("KillPawn"));
        Assert.Equal(1, Posts("OnBossStop"));
        Assert.Equal(BOSS_STATE.ALIVE, _boss.currentState);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void A_zone_with_no_volume_never_holds_the_boss_and_says_so_once(float x, float y, float z)
    {
        _zone.Transform.LocalScale = new Vector3(x, y, z);
        _pelvis.Transform.Position = new Vector3(0f, -1f, 0f);
        Island();
        Frames(100);
        Assert.Equal(0, Posts("KillPawn"));
        Assert.Single(Logs.Lines, l => l.Message.Contains("no volume", StringComparison.Ordinal));
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void A_pelvis_exactly_on_the_zones_top_face_is_in_the_water()
    {
        Island();
        _pelvis.Transform.Position = new Vector3(2f, 0f, 2f);
        Frames(1);
        Assert.Equal(1, Posts("KillPawn"));
    }

    [Fact]
    public void Port_a_living_boss_in_the_water_never_ends_the_match_and_once_dead_it_ends_after_time_to_end()
    {
        var d = new SceneObject("Port").AddComponent(new PortGameEndDetector { waterBoundZone = _zone, timeToEnd = 1f });
        InWater(true);
        Frames(300);
        Assert.Equal(0, Posts("OnBossStop"));
        _boss.health = 0f;
        Frames(64);
        Assert.Equal(0, Posts("OnBossStop"));
        Frames(1);
        Assert.Equal(1, Posts("OnBossStop"));
        Assert.True(d.IsDestroyed);
        Assert.Equal(0, Posts("KillPawn"));
    }

    [Fact]
    public void Port_a_dead_boss_outside_the_zone_never_ends_the_match_nor_after_another_rule_ended_it()
    {
        new SceneObject("Port").AddComponent(new PortGameEndDetector { waterBoundZone = _zone, timeToEnd = 0.5f });
        _boss.health = -5f;
        Frames(200);
        Assert.Equal(0, Posts("OnBossStop"));
        NotificationsManager.Instance.PostNotification(_boss, "OnBossStop");
        InWater(true);
        Frames(200);
        Assert.Equal(1, Posts("OnBossStop"));
    }

    [Fact]
    public void A_body_entering_the_water_splashes_once_and_a_collider_without_a_body_does_not()
    {
        var splash = _zone.SceneObject.AddComponent(new WaterTrigger { particle = new ObjectTemplate("SplashFx", () => new SceneObject("SplashFx")) });
        Frames(10);
        var rock = new SceneObject("Rock");
        rock.Transform.Position = new Vector3(3f, -1f, 0f);
        rock.AddComponent<BoxCollider>().Size = Vector3.One;
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(-3f, -1f, 0f);
        crate.AddComponent(new Rigidbody { UseGravity = false });
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        Frames(10);
        Assert.Equal(1, splash.SplashCount);
        Assert.Single(Scenes.Named("SplashFx"));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    public void A_floater_one_unit_above_the_surface_is_left_alone_and_half_a_unit_above_is_damped(float above, bool damped)
    {
        var o = new SceneObject("Float");
        var body = o.AddComponent(new Rigidbody { UseGravity = false, Mass = 1f });
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        o.Transform.Position = new Vector3(20f, 3f + above, 20f);
        o.AddComponent(new SwimObject { waterLevelY = 3f, power = 1f, bounceDamp = 0f });
        Frames(1);
        body.Velocity = new Vector3(1f, 0f, 0f);
        Frames(1);
        if (damped)
        {
            Assert.True(body.Velocity.X < 0.95f, $"vx {body.Velocity.X}");
        }
        else
        {
            Assert.Equal(1f, body.Velocity.X, 3);
            Assert.Equal(0f, body.Velocity.Y, 3);
        }
    }
}
