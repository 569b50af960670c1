using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Levels;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Levels;

/// <summary>The shark's steering, the cart's drive, the path camera, gravity and the spinners.</summary>
public sealed class SharkCartCameraTests : GameFixture
{
    private readonly BossPawn _boss;
    private readonly SceneObject _pelvis;

    public SharkCartCameraTests()
    {
        _boss = BossProbe.Boss(health: 100f);
        _pelvis = new SceneObject("Pelvis");
        _boss.pelvis = _pelvis.AddComponent(new Rigidbody { IsKinematic = true });
        _pelvis.Transform.Position = new Vector3(10f, -1f, 0f);
    }

    private SharkController Shark(int points)
    {
        var zone = new SceneObject("Zone").AddComponent<BoxCollider>();
        zone.Size = new Vector3(40f, 4f, 40f);
        zone.IsTrigger = true;
        var list = new SceneObject[points];
        for (var i = 0; i < points; i++)
        {
            list[i] = new SceneObject("P" + i);
            list[i].Transform.Position = new Vector3(-10f, -1f, i * 3f);
        }
        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(-10f, -1f, 0f);
        var shark = new SceneObject("Shark");
        shark.Transform.Position = new Vector3(0f, -1f, 0f);
        return shark.AddComponent(new SharkController { waterBoundZone = zone, swimSpeed = 2f, rotateSpeed = 4f, points = list, destination = marker, distanceToSwitch = 1f, distanceToStopAttack = 1.5f });
    }

    [Fact]
    public void The_shark_rushes_a_living_boss_at_twice_its_speed_stops_short_and_patrols_again_once_the_boss_is_dead()
    {
        var shark = Shark(3);
        Frames(1);
        var start = shark.Transform.Position.X;
        Frames(32);
        Assert.Equal(2f * 2f * 32 / 64f, shark.Transform.Position.X - start, 2);
        Frames(200);
        Assert.Equal(10f - 1.5f, shark.Transform.Position.X, 1);
        Assert.True(Vector3.Dot(shark.Transform.Forward, Vector3.UnitX) > 0.95f);
        _boss.health = 0f;
        var before = shark.Transform.Position.X;
        Frames(32);
        Assert.Equal(before - 1f, shark.Transform.Position.X, 1);
    }

    [Fact]
    public void A_shark_with_no_patrol_points_stays_put_and_says_so_once()
    {
        _pelvis.Transform.Position = new Vector3(0f, 50f, 0f);
        var shark = Shark(0);
        shark.destination!.Transform.Position = shark.Transform.Position;
        Frames(120);
        Assert.Single(Logs.Lines, l => l.Message.Contains("no patrol points", StringComparison.Ordinal));
        Assert.True(MathUtil.IsFinite(shark.Transform.Position) && MathUtil.IsFinite(shark.Transform.Rotation));
    }

    [Fact]
    public void The_cart_gets_no_torque_and_no_sound_before_it_is_started_and_full_torque_after_even_with_an_empty_slot()
    {
        var cart = new SceneObject("Cart");
        cart.AddComponent<Rigidbody>().Mass = 100f;
        var wheels = new WheelCollider?[4];
        for (var i = 0; i < 3; i++)
        {
            wheels[i] = new SceneObject("W" + i, cart.Transform).AddComponent<WheelCollider>();
            wheels[i]!.SteerAngle = 15f;
        }
        var source = cart.AddComponent<AudioSource>();
        var car = cart.AddComponent(new CarControl { wheelColliders = wheels, source = source, maxTorque = 50f });
        Frames(4);
        Assert.All(wheels[..3], w => Assert.Equal(0f, w!.MotorTorque));
        Assert.Equal(0f, source.Volume);
        Assert.Equal(0f, wheels[0]!.SteerAngle);
        Assert.Equal(15f, wheels[2]!.SteerAngle);
        car.StartForward();
        Frames(2);
        Assert.All(wheels[..3], w => Assert.Equal(50f, w!.MotorTorque));
        Assert.Equal(1f, source.Volume);
        Assert.Single(Logs.Lines, l => l.Message.Contains("1 of its 4 wheel slots empty", StringComparison.Ordinal));
    }

    private (CameraController Camera, SceneObject Target) PathCamera(params Vector3[] points)
    {
        var path = new SceneObject("Path").AddComponent<CameraPath>();
        path.SetPoints(points);
        var start = new SceneObject("Start");
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 12f);
        var cam = new SceneObject("Cam").AddComponent(new CameraController { m_Path = path, startP = start, target = target, distanceToFocus = 1f, lookAtSpeed = 2f });
        return (cam, target);
    }

    [Fact]
    public void The_path_camera_stays_at_the_start_until_the_fall_then_stands_as_far_along_as_the_target_is_from_the_start()
    {
        var (cam, _) = PathCamera(new Vector3(0f, 5f, 0f), new Vector3(0f, 5f, 20f), new Vector3(0f, 5f, 40f));
        Frames(30);
        Assert.Equal(new Vector3(0f, 5f, 0f), cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.8f);
        NotificationsManager.Instance.PostNotification(_boss, "OnBossFall");
        Frames(2);
        Assert.True(cam.bFallow);
        Assert.Equal(12f, cam.m_Position, 1);
        Assert.Equal(12f, cam.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_path_with_one_point_or_none_moves_the_camera_soundly()
    {
        var (one, _) = PathCamera(new Vector3(1f, 2f, 3f));
        var (none, _) = PathCamera();
        none.Transform.Position = new Vector3(7f, 7f, 7f);
        NotificationsManager.Instance.PostNotification(_boss, "OnBossFall");
        Frames(20);
        Assert.Equal(new Vector3(1f, 2f, 3f), one.Transform.Position);
        Assert.True(MathUtil.IsFinite(none.Transform.Position));
        Assert.True(Logs.Lines.Count(l => l.Message.Contains("no points", StringComparison.Ordinal)) <= 1);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void The_camera_path_measures_distance_along_its_curve()
    {
        var path = new SceneObject("Path").AddComponent<CameraPath>();
        path.SetPoints(Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f));
        Assert.InRange(path.Length, 20f, 22.5f);
        Assert.Equal(path.Length, path.StandardizeUnit(1000f, PathUnits.Distance));
        Assert.Equal(0f, path.StandardizeUnit(float.NaN, PathUnits.Distance));
        Assert.Equal(new Vector3(10f, 0f, 10f), path.EvaluatePositionAtUnit(1f, PathUnits.Normalized));
        Assert.Equal(5f, path.EvaluatePositionAtUnit(5f, PathUnits.Distance).X, 0);
    }

    [Theory]
    [InlineData(0f, -9.81f, 0f, 0f, -9.81f, 0f)]
    [InlineData(0f, -3f, 0f, 0f, -3f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, -9.81f, 0f)]
    [InlineData(0f, 4f, 0f, 0f, -9.81f, 0f)]
    [InlineData(float.NaN, -1f, 0f, 0f, -9.81f, 0f)]
    public void Level_gravity_is_set_when_the_level_starts_and_a_value_that_does_not_pull_down_gives_the_default(float x, float y, float z, float ex, float ey, float ez)
    {
        PhysicsWorld.Gravity = new Vector3(0f, -1f, 0f);
        new SceneObject("Gravity").AddComponent(new LevelGravitySetup { grav = new Vector3(x, y, z) });
        Frames(1);
        Assert.Equal(new Vector3(ex, ey, ez), PhysicsWorld.Gravity);
        Assert.True(Logs.Lines.Count(l => l.Message.Contains("does not pull down", StringComparison.Ordinal)) <= 1);
        PhysicsWorld.Gravity = LevelGravitySetup.Default;
    }

    [Fact]
    public void The_rotator_turns_ten_degrees_a_second_about_each_axis_by_default_and_the_spinner_by_its_rate()
    {
        var r = new SceneObject("Fan").AddComponent<Rotator>();
        var blade = new SceneObject("Blade");
        new SceneObject("Heli").AddComponent(new HelicopterSpinner { spin = blade, spinV = new Vector3(0f, 90f, 0f), speed = 2f });
        Frames(64);
        var expected = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, 10f * MathUtil.Deg2Rad);
        expected = Quaternion.Normalize(expected * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * MathUtil.Deg2Rad));
        // Small per-frame turns compose close to the one big turn.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, r.Transform.Rotation)) > 0.9999f);
        Assert.Equal(180f, MathUtil.ToEulerDegrees(blade.Transform.Rotation).Y, 0);
    }

    [Fact]
    public void The_waypoint_marker_starts_on_a_point_and_jumps_on_when_the_watched_object_comes_near()
    {
        var points = new[] { new SceneObject("A"), new SceneObject("B") };
        points[0].Transform.Position = new Vector3(5f, 0f, 0f);
        points[1].Transform.Position = new Vector3(-5f, 0f, 0f);
        var marker = new SceneObject("Marker");
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(0f, 0f, 50f);
        new SceneObject("Patrol").AddComponent(new WaypointSystem { points = points, currentPoint = marker, character = walker, distanceToSwitch = 1f });
        Frames(1);
        var first = marker.Transform.Position;
        Assert.Contains(first.X, new[] { 5f, -5f });
        var seen = new HashSet<float> { first.X };
        for (var i = 0; i < 40; i++)
        {
            walker.Transform.Position = marker.Transform.Position;
            Frames(1);
            seen.Add(marker.Transform.Position.X);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_world_bounds_rule_ends_the_match_once_when_the_pelvis_leaves_the_box()
    {
        new SceneObject("Bounds").AddComponent(new WorldBoundsDetector { body = _boss.pelvis, min = new Vector3(-20f), max = new Vector3(20f) });
        Frames(10);
        Assert.Equal(0, Posts("OnBossStop"));
        _pelvis.Transform.Position = new Vector3(0f, -40f, 0f);
        Frames(10);
        Assert.Equal(1, Posts("OnBossStop"));
    }
}
