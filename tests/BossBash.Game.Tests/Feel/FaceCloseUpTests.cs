using System.Numerics;
using BossBash.Content;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Feel;
using BossBash.Game.Levels;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Feel;

/// <summary>When the face close-up fires, and how often.</summary>
public sealed class FaceCloseUpRulesTests : GameFixture
{
    private readonly FaceCloseUp _closeUp;
    private int _expression;

    public FaceCloseUpRulesTests()
    {
        var head = new SceneObject("Head").Transform;
        _closeUp = new SceneObject("CloseUp").AddComponent(new FaceCloseUp { head = head, expression = () => _expression, deadExpression = 4, seconds = 1.5f, cooldown = 9f });
        Frames(1);
    }

    [Fact]
    public void A_close_up_runs_its_time_and_another_waits_out_the_cool_down_but_the_knockout_cuts_in()
    {
        Assert.True(_closeUp.Request(knockout: false));
        Seconds(1f);
        Assert.True(_closeUp.Running);
        Seconds(0.6f);
        Assert.False(_closeUp.Running);
        Assert.False(_closeUp.Request(knockout: false));
        Seconds(5f);
        Assert.False(_closeUp.Request(knockout: false));
        Assert.True(_closeUp.Request(knockout: true));
        Assert.Equal(2, _closeUp.Started);
        Seconds(9.1f);
        Assert.True(_closeUp.Request(knockout: false));
    }

    [Fact]
    public void A_new_expression_calls_for_one_once_seen_up_close_it_does_not_again()
    {
        _expression = 1;
        Frames(1);
        Assert.Equal(1, _closeUp.Started);
        Seconds(10f);
        _expression = 0;
        Frames(1);
        _expression = 1;
        Frames(1);
        // Back to where he started, then angry again: both already seen.
        Assert.Equal(1, _closeUp.Started);

        // A new one inside the cool-down is refused, and stays new: the next change to it after the wait fires.
        _expression = 2;
        Frames(1);
        Assert.Equal(2, _closeUp.Started);
        _expression = 3;
        Frames(1);
        Assert.Equal(2, _closeUp.Started);
        Seconds(10f);
        _expression = 1;
        Frames(1);
        _expression = 3;
        Frames(1);
        Assert.Equal(3, _closeUp.Started);
        // The dead face is the knockout's.
        Seconds(10f);
        _expression = 4;
        Frames(1);
        Assert.Equal(3, _closeUp.Started);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_square_slides_below_what_it_must_not_cover_and_goes_left_when_the_right_is_taken(int w, int h)
    {
        var strip = new Rect(0f, 0f, w, h * 0.18f);
        Assert.True(FaceCloseUp.Layout(w, h, 0.3f, 0.24f, new[] { strip }, out var right));
        Assert.True(right.Top >= strip.Bottom && right.Right <= w && right.Left > w / 2f, $"{right}");

        // A bubble beside his head in the right column: the inset moves to the left column.
        var bubble = new Rect(w * 0.55f, strip.Bottom, w * 0.45f, h * 0.6f);
        Assert.True(FaceCloseUp.Layout(w, h, 0.3f, 0.24f, new[] { strip, bubble }, out var left));
        Assert.True(left.Left >= 0f && left.Right < w / 2f && !Overlap(left, bubble) && !Overlap(left, strip), $"{left}");

        // No room anywhere: it does not show.
        var wall = new Rect(0f, strip.Bottom, w, h);
        Assert.False(FaceCloseUp.Layout(w, h, 0.3f, 0.24f, new[] { strip, wall }, out _));
    }

    internal static bool Overlap(Rect a, Rect b) => a.Left < b.Right && a.Right > b.Left && a.Top < b.Bottom && a.Bottom > b.Top;
}

/// <summary>The close-up on the real levels: the knockout fires it, and it fits beside the HUD from 4:3 to 21:9.</summary>
public sealed class FaceCloseUpLevelTests : GameFixture
{
    public FaceCloseUpLevelTests() : base(GameContent.CreateBuildList())
    {
    }

    public override void Dispose()
    {
        base.Dispose();
        PhysicsWorld.Gravity = LevelGravitySetup.Default;
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    public void On_the_knockout_it_shows_inside_the_screen_clear_of_the_hud(int w, int h)
    {
        Screen.Width = w;
        Screen.Height = h;
        Engine.Scenes.LoadSceneNow(GameContent.HarbourLevel);
        Seconds(1f);
        var closeUp = FaceCloseUp.Instance!;
        var boss = BossPawn.Instance!;
        boss.health = 0f;
        boss.KillPawn();
        Seconds(0.3f);
        Assert.True(closeUp.Visible, "no close-up on the knockout");
        Assert.True(closeUp.lens!.Enabled);
        var rect = closeUp.ScreenRect;
        Assert.True(rect.Left >= 0f && rect.Top >= 0f && rect.Right <= w && rect.Bottom <= h, $"{rect} off a {w}x{h} screen");
        Assert.True(rect.Height >= h * 0.2f, $"{rect} too small to read a face on a {w}x{h} screen");
        foreach (var name in new[] { "HudStrip", "WeaponBar", "SpeechBubble", "CashDisplay" })
        {
            var other = SceneObject.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(FaceCloseUpRulesTests.Overlap(rect, other), $"close-up {rect} covers {name} {other}");
        }
        // The lens looks at his face from in front.
        var head = closeUp.head!;
        var toLens = Vector3.Normalize(closeUp.lens.Transform.Position - head.Position);
        Assert.True(Vector3.Dot(toLens, head.Forward) > 0.8f);
        Assert.True(Vector3.Dot(closeUp.lens.Transform.Forward, -toLens) > 0.95f);

        // The lens draws the boss's own tree only: each piece lit and into the shadow map, and the sky.
        var pieces = new List<MeshRenderer>();
        var skins = new List<SkinnedMeshRenderer>();
        closeUp.lens.DrawOnly!.SceneObject.GetComponentsInChildren(pieces);
        closeUp.lens.DrawOnly.SceneObject.GetComponentsInChildren(skins);
        Assert.Same(boss.SceneObject.Transform, closeUp.lens.DrawOnly);
        Assert.InRange(2 * (pieces.Count + skins.Count) + 1, 3, 60);

        Seconds(1.5f);
        Assert.False(closeUp.Visible);
        Assert.False(closeUp.lens.Enabled);
        Assert.Equal(1, closeUp.Started);
    }
}
