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
