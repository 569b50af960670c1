/*
 * Lets the boss settle on the rooftop, sends one weapon at him and follows his pelvis frame by
 * frame. Most throws bypass the launcher and spawn the weapon in front of a chosen bone with a set
 * velocity; one case taps the screen as a player would. The verdict rests on the pelvis height
 * compared with the height measured just before the throw, along with the puppet's shock and
 * balance.
 */
using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Feel;

/// <summary>How the boss takes single hits on the real rooftop: a brick staggers him, a bowling ball floors him.</summary>
public sealed class StaggerTests : GameFixture
{
    public StaggerTests() : base(GameContent.CreateBuildList())
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
    }

    private static BossPawn Boss => BossPawn.Instance!;

    /// <summary>Throws one weapon flat at a bone of the standing boss from a few metres in front of him.</summary>
    private void ThrowAt(int weapon, string bone = "Chest")
    {
        // Despite its name, this is the body of whichever bone was asked for; the bone must exist
        // and carry a Rigidbody.
        var chest = Boss.SceneObject.Transform.Find(bone)!.SceneObject.GetComponent<Rigidbody>()!;
        var toCamera = Camera.Main!.Transform.Position - chest.Position;
        // Dropping the height keeps the flight level, even though the camera may stand higher or
        // lower than the bone.
        toCamera.Y = 0f;
        var dir = Vector3.Normalize(toCamera);
        var start = chest.Position + dir * 2.5f;
        var thrown = WeaponCatalog.Templates[weapon]!.Instantiate(start, MathUtil.LookRotation(-dir, Vector3.UnitY));
        // At 20 m/s the 2.5 m gap is crossed in about an eighth of a second, which leaves the boss
        // little time to move away.
        thrown.GetComponent<Rigidbody>()!.Velocity = -dir * 20f;
    }

    [Theory]
    [InlineData("Chest")]
    [InlineData("launcher")]
    [InlineData("Pelvis")]
    [InlineData("Head")]
    public void One_brick_staggers_the_standing_boss_and_he_is_back_up_within_two_seconds(string bone)
    {
        Seconds(2f);
        var pelvis = Boss.pelvis!;
        var standing = pelvis.Position.Y;
        var struck = 0f;
        if (bone == "launcher")
        {
            // As a player throws it: from the launcher, at the boss's belly on screen.
            var p = BossView.ScreenPoint()!.Value;
            Tap(p.X, p.Y);
        }
        else
        {
            ThrowAt(WeaponCatalog.Brick, bone);
        }
        // The lowest point only feeds the failure message; the pass depends on the height at the
        // end, so a dip on the way is allowed.
        var lowest = standing;
        var moved = 0f;
        var start = pelvis.Position;
        for (var i = 0; i < (int)(2.2f / Dt); i++)
        {
            Frames(1);
            lowest = MathF.Min(lowest, pelvis.Position.Y);
            moved = MathF.Max(moved, Vector3.Distance(start, pelvis.Position));
            // Shock is sampled after each frame and its peak kept, because a single reading at the
            // end could miss a brief push.
            struck = MathF.Max(struck, Boss.puppet!.Shock);
        }
        Assert.True(struck > 10f, $"the brick missed (strongest push {struck} N·s)");
        Assert.True(moved > 0.03f, $"the hit did not move him ({moved} m)");
        Assert.True(pelvis.Position.Y > standing - 0.15f, $"pelvis at {pelvis.Position.Y} after two seconds, {standing} standing, lowest {lowest}");
        Assert.True(Boss.puppet!.IsBalanced, $"still {Boss.puppet.State}");
    }

    [Fact]
    public void A_bowling_ball_to_the_chest_floors_him()
    {
        Seconds(2f);
        var pelvis = Boss.pelvis!;
        var standing = pelvis.Position.Y;
        var losses = 0;
        // Subscribed after the two seconds of settling, so only a loss of balance from the throw
        // onwards is counted.
        Boss.puppet!.OnLoseBalance += () => losses++;
        ThrowAt(WeaponCatalog.BowlingBall);
        var lowest = standing;
        for (var i = 0; i < (int)(1.5f / Dt); i++)
        {
            Frames(1);
            lowest = MathF.Min(lowest, pelvis.Position.Y);
        }
        Assert.Equal(1, losses);
        // Here the lowest point decides: with a standing height of 1.0 m the pelvis must have sunk
        // below 0.55 m at some moment.
        Assert.True(lowest < standing - 0.45f, $"lowest pelvis {lowest}, {standing} standing");
    }
}
