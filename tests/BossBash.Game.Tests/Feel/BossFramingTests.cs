using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Feel;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Feel;

/// <summary>The play camera keeps a wandering boss in frame and a readable size.</summary>
public sealed class BossFramingTests : GameFixture
{
    private readonly Camera _camera;
    private readonly Transform _boss;
    private readonly BossFraming _framing;

    public BossFramingTests()
    {
        _camera = Scenes.MainCamera();
        _camera.FieldOfView = 50f;
        _boss = new SceneObject("Pelvis").Transform;
        _boss.Position = new Vector3(0f, -0.3f, 6f);
        _framing = _camera.SceneObject.AddComponent(new BossFraming { target = _boss });
        Frames(1);
    }

    private Vector3 OnScreen() => _camera.WorldToScreenPoint(_boss.Position + new Vector3(0f, 0.3f, 0f));

    [Fact]
    public void A_boss_near_the_middle_leaves_the_camera_alone()
    {
        _boss.Position = new Vector3(0.4f, -0.3f, 6f);
        var before = _camera.Transform.Rotation;
        Seconds(2f);
        Assert.Equal(before, _camera.Transform.Rotation);
        Assert.Equal(50f, _camera.FieldOfView, 3);
    }

    [Fact]
    public void A_boss_that_slides_off_to_the_side_is_turned_after_until_he_is_near_the_middle_again()
    {
        _boss.Position = new Vector3(4f, -0.3f, 6f);
        Assert.True(MathF.Abs(OnScreen().X - Screen.Width / 2f) > Screen.Width * 0.3f);
        Seconds(3f);
        var seen = OnScreen();
        Assert.InRange(seen.X, Screen.Width * 0.35f, Screen.Width * 0.65f);
    }

    [Fact]
    public void The_turn_is_limited_and_a_far_boss_is_zoomed_in_on()
    {
        _boss.Position = new Vector3(6f, -0.3f, 1f);
        Seconds(4f);
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(_camera.Transform.Forward, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 30f, _framing.maxDegrees + 0.5f);
        Assert.True(turned < 80f);

        _boss.Position = new Vector3(0f, -0.3f, 24f);
        Seconds(4f);
        Assert.InRange(_camera.FieldOfView, 50f * _framing.minZoom - 0.01f, 50f * 0.7f);
    }
}
