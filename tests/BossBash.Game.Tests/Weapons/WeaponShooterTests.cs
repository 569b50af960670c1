using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Weapons;

public sealed class WeaponShooterTests : GameFixture
{
    private readonly RectTransform _area;
    private readonly WeaponShooter _shooter;
    private readonly WeaponManager _manager;
    private readonly BossPawn _boss;

    public WeaponShooterTests()
    {
        Scenes.MainCamera();
        _area = Scenes.LaunchArea();
        _boss = Support.BossProbe.Boss();
        var launcher = new SceneObject("Launcher");
        launcher.Transform.SetPositionAndRotation(new Vector3(0.5f, -0.4f, 0.5f), MathUtil.FromEulerDegrees(0f, 90f, 0f));
        _shooter = launcher.AddComponent(new WeaponShooter { recte = _area, delayShoot = 0.5f });
        _manager = launcher.AddComponent(new WeaponManager
        {
            weapon = new ObjectTemplate?[] { Scenes.Weapon("Light", 0.2f), Scenes.Weapon("Heavy", 80f), null, Scenes.Weapon("Bodiless", body: false) },
            shooter = _shooter,
        });
        BossGame.bCanShoot = true;
        Frames(1);
    }

    private int Launched() => Scenes.Named("Light").Count + Scenes.Named("Heavy").Count + Scenes.Named("Bodiless").Count;

    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(1, 80f)]
    public void A_tap_in_the_area_throws_at_seven_along_the_camera_ray_whatever_the_mass(int weaponId, float mass)
    {
        _manager.SetWeapon(weaponId);
        var tapped = new Vector2(900f, 500f);
        Tap(tapped.X, tapped.Y);
        Frames(1);

        var weapon = _shooter.LastLaunched!;
        var body = weapon.GetComponent<Rigidbody>()!;
        Assert.Equal(mass, body.Mass);
        Assert.Equal(7f, body.Velocity.Length(), 3);
        // A point along the velocity from the camera lands on the tapped pixel: the throw follows the tap.
        var seen = Camera.Main!.WorldToScreenPoint(body.Velocity);
        Assert.Equal(tapped.X, seen.X, 1);
        Assert.Equal(tapped.Y, seen.Y, 1);
        // Created 0.5 along the launcher's own up, facing the launcher's way.
        var launcher = _shooter.Transform;
        Assert.True(Vector3.Distance(launcher.Position + launcher.Up * 0.5f, weapon.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(launcher.Rotation, weapon.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void The_screen_centre_throws_straight_along_the_camera_view()
    {
        Tap(640f, 360f);
        Frames(1);
        var v = _shooter.LastLaunched!.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 7f), v) < 1e-3f, v.ToString());
    }

    [Theory]
    [InlineData(640f, 20f)]
    [InlineData(-5f, 400f)]
    [InlineData(1300f, 400f)]
    public void A_tap_outside_the_area_throws_nothing_wakes_nobody_and_starts_no_cooldown(float x, float y)
    {
        Tap(x, y);
        Frames(1);
        Assert.Equal(0, Launched());
        Assert.False(_shooter.bFire);
        Assert.False(Support.BossProbe.WasWoken(_boss));
    }

    [Fact]
    public void A_launch_wakes_the_boss_and_starts_the_cooldown()
    {
        Tap(640f, 400f);
        Frames(1);
        Assert.True(Support.BossProbe.WasWoken(_boss));
        Assert.True(_shooter.bFire);
        Seconds(0.5f);
        Assert.False(_shooter.bFire);
    }

    [Fact]
    public void Taps_during_the_cooldown_are_dropped_not_queued_and_each_launch_is_a_new_instance()
    {
        Tap(640f, 400f);
        Frames(1);
        var first = _shooter.LastLaunched;
        Frames(8);
        Tap(640f, 400f);
        Frames(1);
        Tap(700f, 400f);
        Seconds(0.75f);
        Assert.Equal(1, Launched());

        Tap(640f, 400f);
        Frames(1);
        Assert.Equal(2, Launched());
        Assert.NotSame(first, _shooter.LastLaunched);
        Assert.False(first!.IsDestroyed);
    }

    [Fact]
    public void A_dead_boss_is_never_shot_at()
    {
        _boss.currentState = BOSS_STATE.DEATH;
        Tap(640f, 400f);
        Frames(1);
        Tap(640f, 20f);
        Frames(1);
        Assert.Equal(0, Launched());
        Assert.False(_shooter.bFire);
    }

    [Fact]
    public void Nothing_is_thrown_while_shooting_is_not_allowed()
    {
        BossGame.bCanShoot = false;
        Tap(640f, 400f);
        Frames(1);
        Assert.Equal(0, Launched());
    }

    [Fact]
    public void A_tap_on_a_button_inside_the_area_clicks_it_and_throws_nothing()
    {
        var clicks = 0;
        var buttonObject = new SceneObject("SomeButton", _area.Transform);
        buttonObject.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 200f));
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Frames(1);

        // (100 + 150, 200 + 100 + 100) reference units, at 2/3 pixels per unit.
        Tap(250f * 2f / 3f, 400f * 2f / 3f);
        Frames(1);
        Assert.Equal(1, clicks);
        Assert.Equal(0, Launched());
        Assert.False(_shooter.bFire);
    }

    [Fact]
    public void Changing_the_weapon_during_the_cooldown_changes_the_next_throw_and_leaves_the_cooldown_running()
    {
        Tap(640f, 400f);
        Frames(1);
        _manager.SetWeapon(1);
        Assert.True(_shooter.bFire);
        Seconds(0.5f);
        Tap(640f, 400f);
        Frames(1);
        Assert.Single(Scenes.Named("Light"));
        Assert.Single(Scenes.Named("Heavy"));
    }

    [Fact]
    public void A_weapon_without_a_body_is_created_where_it_spawns_and_still_starts_the_cooldown()
    {
        _manager.SetWeapon(3);
        Tap(640f, 400f);
        Frames(1);
        var made = Assert.Single(Scenes.Named("Bodiless"));
        Assert.True(_shooter.bFire);
        Frames(10);
        Assert.True(Vector3.Distance(_shooter.Transform.Position + _shooter.Transform.Up * 0.5f, made.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_key_launcher_fires_on_the_key_press_only_not_on_the_pointer()
    {
        _shooter.keyCode = Key.Space;
        Input.InjectPointer(new Vector2(640f, 400f));
        Frames(1);
        Tap(640f, 400f);
        Frames(1);
        Assert.Equal(0, Launched());
        Input.InjectKey(Key.Space);
        Frames(1);
        Assert.Equal(1, Launched());
    }
}
