using BossBash.Engine.Core;
using BossBash.Ragdoll.Body;

namespace BossBash.Ragdoll.Tests;

public sealed class LifetimeTests
{
    [Fact]
    public void Destroying_the_boss_mid_fall_takes_its_joints_and_servos_out_of_the_world()
    {
        using var f = new Fixture();
        var world = f.Engine.Physics.Native;
        f.Run(1f);
        // Socket, limits and muscle per joint, plus the support servos.
        Assert.True(Constraints(world) >= 13 * 3 + 5, $"only {Constraints(world)} constraints");
        var rig = f.Driver.Rig!;
        f.Balance.Knock();
        f.Run(0.3f);

        SceneObject.Destroy(f.Root);
        f.Run(1f);
        Assert.True(rig.IsDisposed);
        Assert.Equal(0, Constraints(world));
        Assert.Equal(0, f.Engine.Physics.BodyCount);
    }

    [Fact]
    public void Losing_a_bone_stops_the_ragdoll_without_breaking_the_frame()
    {
        using var f = new Fixture();
        f.Run(1f);
        SceneObject.Destroy(f.Bone(HumanBones.LowerArmL).SceneObject);
        f.Run(2f);
        Assert.True(f.Driver.Rig!.IsDisposed);
        Assert.All(f.Driver.Bones.Where(b => !b.IsDestroyed), b => Assert.True(float.IsFinite(b.Position.Y)));
    }

    private static int Constraints(Jitter2.World world) => world.RawData.Constraints.Length + world.RawData.SmallConstraints.Length;
}
