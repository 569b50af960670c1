using System.Numerics;
using BossBash.Ragdoll.Body;
using BossBash.Ragdoll.Components;
using BossBash.Ragdoll.Poses;

namespace BossBash.Ragdoll.Tests;

public sealed class PoseTests
{
    [Fact]
    public void DanceID_switches_the_target_pose_and_the_body_follows_without_falling()
    {
        using var f = new Fixture();
        f.Run(1f);
        Assert.Same(PoseLibrary.Idle, f.Animator.CurrentClip);
        var idleArm = f.Animator.GetTarget(HumanBones.UpperArmL);
        var idleHand = PhysicsTestKit.Position(f.Bone(HumanBones.LowerArmL));

        f.Animator.SetFloat(PoseAnimator.DanceID, 1f);
        var armMoved = 0f;
        var handMoved = 0f;
        f.Run(3f, () =>
        {
            armMoved = MathF.Max(armMoved, Angle(idleArm, f.Animator.GetTarget(HumanBones.UpperArmL)));
            handMoved = MathF.Max(handMoved, Vector3.Distance(idleHand, PhysicsTestKit.Position(f.Bone(HumanBones.LowerArmL))));
        });
        Assert.Same(PoseLibrary.Dances[0], f.Animator.CurrentClip);
        Assert.True(armMoved > 45f, $"arm target turned only {armMoved}°");
        Assert.True(handMoved > 0.3f, $"the hand moved only {handMoved}");

        f.Animator.SetFloat(PoseAnimator.DanceID, 2f);
        f.Step();
        Assert.Same(PoseLibrary.Dances[1], f.Animator.CurrentClip);
        f.Run(3f);
        f.Animator.SetFloat(PoseAnimator.DanceID, 0f);
        f.Step();
        Assert.Same(PoseLibrary.Idle, f.Animator.CurrentClip);
        Assert.Equal(0, f.Losses);
    }

    /// <summary>
    /// Danced by the real body (its shoulders' reach and muscles, not just the pose table): his knees bend on the beat
    /// and his hands move in front of him; both forearms held out sideways at chest height is a T-pose, not a dance.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_dance_bends_the_knees_on_the_beat_and_keeps_the_hands_in_front_not_held_out_in_a_T(int dance)
    {
        using var f = new Fixture();
        f.Run(1f);
        f.Animator.SetFloat(PoseAnimator.DanceID, dance);
        f.Run(1f);
        var chest = f.Bone(HumanBones.Chest);
        float straightest = float.MaxValue, bentMost = 0f, ahead = 0f;
        int frames = 0, tee = 0;
        f.Run(3.2f, () =>
        {
            var knee = Angle(f.Bone(HumanBones.UpperLegL).Rotation, f.Bone(HumanBones.LowerLegL).Rotation);
            (straightest, bentMost) = (MathF.Min(straightest, knee), MathF.Max(bentMost, knee));
            // The body faces +Z: X is his side, Y up. A forearm's middle this far out at chest height is an arm
            // held straight out to the side.
            var c = PhysicsTestKit.Position(chest);
            var l = PhysicsTestKit.Position(f.Bone(HumanBones.LowerArmL)) - c;
            var r = PhysicsTestKit.Position(f.Bone(HumanBones.LowerArmR)) - c;
            frames++;
            if (MathF.Abs(l.X) > 0.55f && MathF.Abs(r.X) > 0.55f && MathF.Abs(l.Y) < 0.25f && MathF.Abs(r.Y) < 0.25f)
            {
                tee++;
            }
            ahead += (l.Z + r.Z) / 2f;
        });
        Assert.True(bentMost - straightest > 20f, $"the knee bent only between {straightest:0}° and {bentMost:0}°");
        Assert.True(tee <= frames / 10, $"both arms out to the sides in {tee} of {frames} steps");
        Assert.True(ahead / frames > 0.12f, $"the forearms were on average only {ahead / frames:0.00} m in front of the chest");
        Assert.Equal(0, f.Losses);
    }

    [Fact]
    public void Parameters_read_back_and_unknown_ones_read_zero()
    {
        using var f = new Fixture();
        Assert.Equal(0f, f.Animator.GetFloat("Nothing"));
        f.Animator.SetFloat("DanceID", 2f);
        Assert.Equal(2f, f.Animator.GetFloat(PoseAnimator.DanceID));
        Assert.Same(PoseLibrary.Dances[1], f.Animator.ChooseClip(fallen: false, stepping: false));
        Assert.Same(PoseLibrary.Idle, f.Animator.ChooseClip(fallen: false, stepping: true));
        f.Animator.SetFloat("FallAnimID", 7f);
        Assert.Same(PoseLibrary.Falls[2], f.Animator.ChooseClip(fallen: true, stepping: false));
    }

    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;
}
