/*
 * Runs the BossFraming component on the main camera with a bare transform standing in for the
 * boss, then reads what the camera did after a stretch of simulated frames. The first fixture
 * covers turning and zooming towards a boss in the open. The second adds solid blocks and a
 * launcher, and covers leaving the level's spot for a better view and coming back. Both
 * constructors place the boss before adding the component and run frames after it, so a test only
 * has to move something, let time pass and look. Sight is asked of the component itself, while
 * step size and distance from solids are measured here from camera positions.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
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

    /// <summary>
    /// Measures a point 0.3 above the boss's transform, so a boss placed at y = -0.3 is judged at
    /// world height 0.
    /// </summary>
    private Vector3 OnScreen() => _camera.WorldToScreenPoint(_boss.Position + new Vector3(0f, 0.3f, 0f));

    [Fact]
    public void A_boss_near_the_middle_leaves_the_camera_alone()
    {
        _boss.Position = new Vector3(0.4f, -0.3f, 6f);
        // The rotation is compared exactly afterwards, so even a tiny correction towards a boss
        // this close to the middle fails the test.
        var before = _camera.Transform.Rotation;
        Seconds(2f);
        Assert.Equal(before, _camera.Transform.Rotation);
        Assert.Equal(50f, _camera.FieldOfView, 3);
    }

    [Fact]
    public void A_boss_that_slides_off_to_the_side_is_turned_after_until_he_is_near_the_middle_again()
    {
        _boss.Position = new Vector3(4f, -0.3f, 6f);
        // Precondition: he starts more than 30% of the width from the centre, outside the 35% to
        // 65% band checked below, so the test cannot pass without a turn.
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
        // The angle between the view direction and world +Z, in degrees. The dot product is
        // clamped because rounding can push it just past 1, where Acos returns NaN.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(_camera.Transform.Forward, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 30f, _framing.maxDegrees + 0.5f);
        // A fixed ceiling beside the configurable one: raising maxDegrees must not let the turn
        // reach 80 degrees.
        Assert.True(turned < 80f);

        _boss.Position = new Vector3(0f, -0.3f, 24f);
        Seconds(4f);
        // The upper bound is 50 * 0.7 = 35 degrees, so a far boss must narrow the view by at least
        // 30%; minZoom sets how far it may go.
        Assert.InRange(_camera.FieldOfView, 50f * _framing.minZoom - 0.01f, 50f * 0.7f);
    }
}

/// <summary>A boss that scenery hides from the play camera: it glides to a spot that sees him, and home again.</summary>
public sealed class BossFramingCoverTests : GameFixture
{
    private static readonly Vector3 Home = new(0f, 3.8f, -6.6f);

    private readonly Camera _camera;
    private readonly Transform _boss;
    private readonly Transform _launcher;
    private readonly BossFraming _framing;

    public BossFramingCoverTests()
    {
        _camera = Scenes.MainCamera(Home);
        _camera.FieldOfView = 50f;
        _boss = new SceneObject("Pelvis").Transform;
        // Standing at the edge of a quay whose top is at y = 0 and whose face runs along z = 0.
        _boss.Position = new Vector3(0f, 0.9f, -0.9f);
        _camera.Transform.Rotation = MathUtil.LookRotation(_boss.Position - Home, Vector3.UnitY);
        // Half the size on either side of the centre gives x from -30 to 30, y from -6 to 0 and z
        // from -40 to 0.
        Block("Quay", new Vector3(0f, -3f, -20f), new Vector3(60f, 6f, 40f));
        _launcher = new SceneObject("Launcher").Transform;
        // The launcher gets its offset from the lens before the component is added; the same
        // offset is expected once the camera is home again.
        _launcher.SetPositionAndRotation(Home + new Vector3(0f, -0.5f, 0.5f), _camera.Transform.Rotation);
        _framing = _camera.SceneObject.AddComponent(new BossFraming { target = _boss, launcher = _launcher });
        Frames(2);
    }

    private static void Block(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Strict comparisons on an axis-aligned box: a point exactly on a face counts as outside.
    /// </summary>
    private bool Inside(Vector3 p, Vector3 centre, Vector3 size) =>
        MathF.Abs(p.X - centre.X) < size.X / 2f && MathF.Abs(p.Y - centre.Y) < size.Y / 2f && MathF.Abs(p.Z - centre.Z) < size.Z / 2f;

    /// <summary>Runs frames, failing on any frame whose camera jumps further than a glide would carry it.</summary>
    private float Glide(float seconds)
    {
        // The largest step is returned, not asserted here; callers hold it against their own
        // limit.
        var largest = 0f;
        var last = _camera.Transform.Position;
        for (var i = 0; i < (int)(seconds / Dt); i++)
        {
            Frames(1);
            var now = _camera.Transform.Position;
            largest = MathF.Max(largest, Vector3.Distance(last, now));
            last = now;
        }
        return largest;
    }

    [Fact]
    public void A_boss_in_the_open_leaves_the_camera_where_the_level_put_it()
    {
        Seconds(3f);
        Assert.False(_framing.Moved);
        Assert.Equal(Home, _camera.Transform.Position);
    }

    [Fact]
    public void Knocked_under_the_quay_edge_he_is_found_again_and_the_camera_glides_home_once_he_is_back_up()
    {
        // The sight line from Home drops to y = 0 at about z = -1.4, still over the quay, so it
        // enters the block before it reaches him in front of the face.
        _boss.Position = new Vector3(0f, -1.6f, 0.8f);
        Assert.False(_framing.Sees(Home), "the fixture must hide him from the level's spot");

        var step = Glide(5f);
        Assert.True(_framing.Moved);
        var eye = _camera.Transform.Position;
        Assert.True(_framing.Sees(eye, both: true), $"camera at {eye} does not see him");
        Assert.False(Inside(eye, new Vector3(0f, -3f, -20f), new Vector3(60f, 6f, 40f)), $"camera inside the quay at {eye}");
        Assert.True(Vector3.Distance(eye, _boss.Position) >= _framing.minDistance - 0.1f, $"camera {eye} on top of him");
        // It looks at him, and the launcher came along so a click still throws from beside the lens.
        var seen = _camera.WorldToScreenPoint(_boss.Position);
        Assert.InRange(seen.X, Screen.Width * 0.3f, Screen.Width * 0.7f);
        Assert.InRange(seen.Y, Screen.Height * 0.25f, Screen.Height * 0.75f);
        Assert.True(Vector3.Distance(_launcher.Position, eye) < 1f, $"launcher left at {_launcher.Position}, camera at {eye}");
        Assert.True(step < 0.25f, $"the camera jumped {step} m in one frame");

        // Back on the quay: the camera returns to exactly the level's spot.
        _boss.Position = new Vector3(0.5f, 0.9f, -2f);
        // Keeps the larger of the two glides, so the last check covers the way home as well as the
        // way out.
        step = MathF.Max(step, Glide(6f));
        Assert.False(_framing.Moved);
        Assert.Equal(Home, _camera.Transform.Position);
        Assert.Equal(Home + new Vector3(0f, -0.5f, 0.5f), _launcher.Position);
        Assert.True(step < 0.25f, $"the camera jumped {step} m in one frame");
    }

    [Fact]
    public void Behind_a_wall_it_goes_round_the_wall_and_never_through_it()
    {
        // A tall thin wall (a tail boom seen end on) between the level's spot and a boss standing back from the edge.
        var wall = new Vector3(0f, 1.5f, -3.5f);
        // The wall spans y from -1 to 4, and the line from Home to the boss crosses z = -3.5 at
        // about y = 2.2, so it is blocked.
        var size = new Vector3(1.6f, 5f, 0.4f);
        Block("Wall", wall, size);
        Frames(1);
        Assert.False(_framing.Sees(Home));
        for (var i = 0; i < (int)(5f / Dt); i++)
        {
            Frames(1);
            // Checked on every frame because a camera that cut through the wall would still end in
            // a good spot. The added 0.2 widens the box by 0.1 on each side.
            Assert.False(Inside(_camera.Transform.Position, wall, size + new Vector3(0.2f)), $"camera in the wall at {_camera.Transform.Position}");
        }
        Assert.True(_framing.Moved);
        Assert.True(_framing.Sees(_camera.Transform.Position, both: true));
    }

    [Fact]
    public void Nothing_moves_while_a_camera_of_its_own_has_the_picture()
    {
        // The boss goes to the same hidden place that makes the camera move in the quay test, so
        // staying still here comes from the cleared flag.
        _camera.IsMain = false;
        _boss.Position = new Vector3(0f, -1.6f, 0.8f);
        Seconds(3f);
        Assert.False(_framing.Moved);
        Assert.Equal(Home, _camera.Transform.Position);
    }
}
