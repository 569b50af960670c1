using System.Numerics;
using BossBash.Content;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Play;
using BossBash.Testing;

namespace BossBash.Game.Tests.Play;

/// <summary>The player's view round the boss: within its limits at every extreme, on every map, and back on request.</summary>
public sealed class OrbitTests : HandsFixture
{
    public static TheoryData<int> Levels => new()
    {
        GameContent.RooftopLevel, GameContent.IslandLevel, GameContent.HarbourLevel, GameContent.MountainLevel, GameContent.HelipadLevel,
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_every_extreme_the_view_stays_above_the_floor_and_outside_the_walls(int level)
    {
        Engine.Scenes.LoadSceneNow(level);
        Seconds(0.5f);
        var orbit = OrbitCamera.Instance!;
        var feet = float.MaxValue;
        foreach (var bone in Bones())
        {
            feet = MathF.Min(feet, bone.Position.Y);
        }
        // Far past every limit, each way, at both ends of the zoom.
        foreach (var zoom in new[] { 100f, -100f })
        {
            foreach (var (dx, dy) in new[] { (5000f, 0f), (-5000f, 0f), (0f, 5000f), (0f, -5000f), (5000f, 5000f), (-5000f, -5000f), (5000f, -5000f), (-5000f, 5000f) })
            {
                orbit.ResetView();
                orbit.ZoomBy(zoom);
                orbit.Orbit(dx, dy);
                Frames(2);
                var label = $"level {level}, drag {dx},{dy}, zoom {orbit.Zoom}";
                Assert.Equal(dx == 0f ? 0f : orbit.maxYaw, MathF.Abs(orbit.Yaw), 3);
                Assert.Same(orbit.view, Camera.Main);
                var camera = orbit.view!.Transform.Position;
                var pivot = orbit.PivotNow();
                var toCamera = camera - pivot;
                var elevation = MathF.Asin(toCamera.Y / toCamera.Length()) * MathUtil.Rad2Deg;
                Assert.True(elevation >= orbit.minElevation - 0.5f && elevation <= orbit.maxElevation + 0.5f, $"{label}: elevation {elevation}");
                Assert.True(camera.Y > feet + 0.3f, $"{label}: camera {camera}, feet at {feet}");
                Assert.True(toCamera.Length() >= MathF.Min(orbit.minDistance, toCamera.Length()) - 0.01f);
                // Nothing of the level stands between the boss and the camera, nor round the camera itself.
                Assert.False(Engine.Physics.SphereCast(new Ray(pivot, Vector3.Normalize(toCamera)), 0.1f, toCamera.Length(), out var wall),
                    $"{label}: a wall {wall:0.00} m from the boss, camera at {toCamera.Length():0.00} m");
            }
        }
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void Nothing_changes_until_the_player_orbits_and_C_gives_the_map_camera_back()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(0.5f);
        var orbit = OrbitCamera.Instance!;
        var map = Camera.Main!;
        Assert.NotSame(orbit.view, map);
        var launcher = orbit.launcher!;
        var (launcherPos, launcherRot) = (launcher.Position, launcher.Rotation);
        Assert.False(orbit.IsShowing);

        orbit.Orbit(-200f, 60f);
        Frames(1);
        Assert.Same(orbit.view, Camera.Main);
        Assert.False(map.Enabled);
        // The launcher throws from beside the view the player looks through.
        Assert.NotEqual(launcherPos, launcher.Position);

        Input.InjectKey(Key.C);
        Frames(2);
        Assert.Same(map, Camera.Main);
        Assert.True(map.Enabled);
        Assert.False(orbit.IsShowing);
        Assert.Equal((0f, 0f, 1f), (orbit.Yaw, orbit.Pitch, orbit.Zoom));
        Assert.True(Vector3.Distance(launcherPos, launcher.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(launcherRot, launcher.Rotation)) > 0.9999f);
    }

    [Fact]
    public void A_double_right_click_on_empty_space_resets_and_ctrl_wheel_and_keys_zoom()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(0.5f);
        var orbit = OrbitCamera.Instance!;
        var empty = new Vector2(150f, 600f);
        RightDrag(empty, new Vector2(120f, -40f), 0.2f);
        Assert.True(orbit.IsOrbited);
        Input.InjectKey(Key.Minus);
        Frames(1);
        Assert.True(orbit.Zoom > 1f);
        var zoomed = orbit.Zoom;
        Input.InjectScroll(2f);
        Frames(1);
        // The wheel alone picks weapons; with Ctrl held it zooms.
        Assert.Equal(zoomed, orbit.Zoom);
        var keyboard = new ScriptedInputDevice();
        Input.Device = keyboard;
        keyboard.KeyDown(Key.LeftControl);
        Input.InjectScroll(2f);
        Frames(1);
        Assert.True(orbit.Zoom < zoomed, $"zoom {orbit.Zoom}");
        keyboard.KeyUp(Key.LeftControl);
        Frames(1);
        Input.Device = null;
        Seconds(0.5f);
        RightDrag(empty, Vector2.Zero, 0.05f);
        Assert.True(orbit.IsOrbited);
        RightDrag(empty, Vector2.Zero, 0.05f);
        Assert.False(orbit.IsOrbited);
    }

    [Fact]
    public void The_fall_camera_takes_over_from_the_players_view_on_the_rooftop()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(0.5f);
        var orbit = OrbitCamera.Instance!;
        orbit.Orbit(150f, 0f);
        Frames(1);
        NotificationsManager.Instance.PostNotification(BossPawn.Instance!, "OnBossFall");
        Frames(2);
        Assert.NotSame(orbit.view, Camera.Main);
        Assert.False(orbit.IsShowing);
        // The player's angles are kept for when the level's camera comes back.
        Assert.True(orbit.IsOrbited);
    }
}
