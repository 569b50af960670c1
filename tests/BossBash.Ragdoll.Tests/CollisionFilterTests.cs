using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Ragdoll.Tests;

public sealed class CollisionFilterTests
{
    private sealed class RefuseAll : IBroadPhaseFilter
    {
        public int Calls;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            Calls++;
            return false;
        }
    }

    [Fact]
    public void Ignored_pairs_do_not_touch_while_others_do_and_the_earlier_filter_still_decides()
    {
        using var world = new World();
        var a = Ball(world, 0f);
        var b = Ball(world, 0.15f);
        var c = Ball(world, -0.15f);
        var earlier = new RefuseAll();
        world.BroadPhaseFilter = earlier;
        var filter = RagdollCollisionFilter.Install(world);
        Assert.Same(filter, RagdollCollisionFilter.Install(world));
        filter.Ignore(a, b);

        Assert.False(filter.Filter(a.Shapes[0], b.Shapes[0]));
        Assert.Equal(0, earlier.Calls);
        Assert.False(filter.Filter(a.Shapes[0], c.Shapes[0]));
        Assert.Equal(1, earlier.Calls);

        filter.Forget(b, a);
        Assert.False(filter.IsIgnored(a, b));
    }

    [Fact]
    public void Overlapping_bodies_of_an_ignored_pair_pass_through_each_other()
    {
        using var world = new World { Gravity = JVector.Zero };
        var a = Ball(world, 0f);
        var b = Ball(world, 0.15f);
        var c = Ball(world, 5f);
        var d = Ball(world, 5.15f);
        RagdollCollisionFilter.Install(world).Ignore(a, b);
        for (var i = 0; i < 150; i++)
        {
            world.Step(0.02f, false);
        }
        // The ignored pair stays overlapped; the other pair is pushed apart.
        Assert.Equal(0.15f, (b.Position - a.Position).Length(), 0.01f);
        Assert.True((d.Position - c.Position).Length() > 0.185f, $"{(d.Position - c.Position).Length()}");
    }

    private static RigidBody Ball(World world, float x)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new SphereShape(0.1f));
        body.Position = new JVector(x, 0f, 0f);
        return body;
    }
}
