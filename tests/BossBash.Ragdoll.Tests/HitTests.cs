using System.Numerics;
using BossBash.Engine.Physics;
using BossBash.Ragdoll.Body;
using BossBash.Ragdoll.Components;
using BossBash.Ragdoll.Poses;

namespace BossBash.Ragdoll.Tests;

public sealed class HitTests
{
    [Theory]
    [InlineData(HumanBones.Chest, 0f, 0f, 1f)]
    [InlineData(HumanBones.Head, 0f, 0f, -1f)]
    [InlineData(HumanBones.Pelvis, -1f, 0f, -0.5f)]
    public void A_strong_hit_knocks_it_over_and_while_alive_it_gets_back_up(int bone, float x, float y, float z)
    {
        using var f = new Fixture();
        f.Run(1f);
        f.Throw(bone, mass: 4f, speed: 30f, from: new Vector3(x, y, z));
        f.Run(1f);
        Assert.Equal(1, f.Losses);
        Assert.False(f.Balance.IsBalanced);

        f.Run(12f);
        Assert.True(f.Regains >= 1, "never got back up");
        Assert.True(f.Balance.IsBalanced);
        Assert.InRange(PhysicsTestKit.Position(f.Pelvis).Y, 0.8f, 1.1f);
        Assert.True(f.MaxBoneSpeed() < 1f);
    }

    [Fact]
    public void A_light_hit_is_felt_but_does_not_knock_it_over()
    {
        using var f = new Fixture();
        f.Run(1f);
        var jolted = new List<(Rigidbody Bone, float Impulse)>();
        f.Balance.OnCollisionImpulse += (b, i) => jolted.Add((b, i));
        var headBefore = PhysicsTestKit.Position(f.Bone(HumanBones.Head)) - PhysicsTestKit.Position(f.Pelvis);
        var sway = 0f;
        f.Throw(HumanBones.Head, mass: 1.5f, speed: 15f, from: Vector3.UnitZ);
        f.Run(3f, () =>
        {
            var rel = PhysicsTestKit.Position(f.Bone(HumanBones.Head)) - PhysicsTestKit.Position(f.Pelvis);
            sway = MathF.Max(sway, Vector3.Distance(rel, headBefore));
        });

        Assert.Equal(0, f.Losses);
        Assert.True(f.Balance.IsBalanced);
        Assert.Contains(jolted, j => j.Bone == f.Bone(HumanBones.Head));
        Assert.True(sway > 0.04f, $"the head hardly moved ({sway})");
    }

    [Fact]
    public void The_impulse_report_names_the_struck_bone_first_and_strongest()
    {
        using var f = new Fixture();
        f.Run(1f);
        var jolted = new List<(Rigidbody Bone, float Impulse)>();
        f.Balance.OnCollisionImpulse += (b, i) => jolted.Add((b, i));
        f.Throw(HumanBones.LowerLegL, mass: 1f, speed: 15f, from: new Vector3(1f, 0f, 1f));
        f.Run(0.5f);

        Assert.NotEmpty(jolted);
        var strongest = jolted.MaxBy(j => j.Impulse);
        Assert.Same(f.Bone(HumanBones.LowerLegL), strongest.Bone);
        Assert.All(jolted, j => Assert.True(j.Impulse >= f.Balance.settings.minImpulseReport));
    }

    [Fact]
    public void Knock_throws_it_off_balance_and_the_fall_pose_follows_FallAnimID()
    {
        using var f = new Fixture();
        f.Animator.SetFloat(PoseAnimator.FallAnimID, 2f);
        f.Run(0.5f);
        f.Balance.Knock();
        f.Step(2);
        Assert.Equal(1, f.Losses);
        Assert.Same(PoseLibrary.Falls[2], f.Animator.CurrentClip);
    }
}
