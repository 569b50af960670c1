using System.Numerics;
using BossBash.Ragdoll.Body;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Ragdoll.Tests;

/// <summary>The rig on a bare Jitter2 world, without the engine (the test kit filters pairs and caps speeds): joints and muscles.</summary>
public sealed class RigTests
{
    [Fact]
    public void On_a_bare_world_the_rig_filters_neighbours_caps_speeds_and_holds_the_rest_pose_with_muscles()
    {
        using var world = new World { SubstepCount = 4 };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(50f, 1f, 50f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var specs = HumanoidLayout.Create(HumanoidProportions.Default);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        using var bare = new BareRig(world, specs, new Vector3(1f, 0f, 2f), rotation);
        var rig = bare.Rig;
        var bodies = bare.Bodies;

        var filter = Assert.IsType<RagdollCollisionFilter>(world.BroadPhaseFilter);
        Assert.True(filter.IsIgnored(bodies[HumanBones.Head], bodies[HumanBones.Chest]));
        Assert.False(filter.IsIgnored(bodies[HumanBones.UpperLegL], bodies[HumanBones.UpperLegR]));

        // Full-strength muscles at rest targets keep the limbs in their rest pose relative to each other.
        var targets = new JQuaternion[specs.Length];
        var weights = new float[specs.Length];
        Array.Fill(targets, JQuaternion.Identity);
        Array.Fill(weights, 1f);
        var elbowBefore = Vector3.Distance(bodies[HumanBones.LowerArmL].Position.ToNumerics(), bodies[HumanBones.UpperArmL].Position.ToNumerics());
        for (var i = 0; i < 50; i++)
        {
            rig.SetMuscles(targets, weights);
            bare.PrepareStep();
            world.Step(0.02f, false);
        }
        var elbowAfter = Vector3.Distance(bodies[HumanBones.LowerArmL].Position.ToNumerics(), bodies[HumanBones.UpperArmL].Position.ToNumerics());
        Assert.Equal(elbowBefore, elbowAfter, 0.02f);
        Assert.True(rig.MaxJointGap() < 0.02f);

        bodies[HumanBones.FootR].ApplyImpulse(new JVector(500f, 0f, 0f));
        bare.PrepareStep();
        world.Step(0.02f, false);
        foreach (var b in bodies)
        {
            Assert.True(b.Velocity.Length() <= bare.MaxLinearSpeed + 1e-3f);
            Assert.True(b.AngularVelocity.Length() <= bare.MaxAngularSpeed + 1e-3f);
        }

        bare.Dispose();
        Assert.False(filter.IsIgnored(bodies[HumanBones.Head], bodies[HumanBones.Chest]));
        Assert.Equal(0, world.RawData.Constraints.Length + world.RawData.SmallConstraints.Length);
    }
}
