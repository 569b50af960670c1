using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Tests.Physics;

[Collection(AllocationCounts.Name)]
public sealed class PhysicsAllocationTests
{
    private sealed class Pusher : Behaviour
    {
        public int Stays;

        protected internal override void OnTriggerStay(Collider other)
        {
            Stays++;
            other.AttachedRigidbody?.AddForce(Vector3.UnitY * 0.01f, ForceMode.Impulse);
        }
    }

    private sealed class Bumps : Behaviour
    {
        public int Count;

        protected internal override void OnContactBegin(Contact contact) => Count++;
    }

    [Fact]
    public void Contacts_that_keep_beginning_allocate_nothing_in_steady_state()
    {
        using var engine = PhysicsFixture.Engine();
        var floor = PhysicsFixture.Floor();
        floor.Bounciness = 1f;
        floor.SceneObject.AddComponent<Bumps>();
        var bumps = new List<Bumps>();
        for (var i = 0; i < 6; i++)
        {
            var ball = PhysicsFixture.Sphere("Ball" + i, new Vector3(i * 1.5f, 0.6f + 0.15f * i, 0f), 0.25f);
            ball.GetComponent<SphereCollider>()!.Bounciness = 1f;
            ball.LinearDamping = 0f;
            bumps.Add(ball.SceneObject.AddComponent<Bumps>());
        }

        engine.Steps(300);
        var seen = bumps.Sum(b => b.Count);
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Steps(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bumps.Sum(b => b.Count) > seen + 12, "the balls kept bouncing");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Stepping_resting_bodies_triggers_and_wheels_allocates_nothing_in_steady_state()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor(size: 100f);
        for (var i = 0; i < 40; i++)
        {
            PhysicsFixture.Box("Crate" + i, new Vector3(i % 8 * 1.5f - 6f, 0.5f + i / 8 * 1.01f, 10f));
        }
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 1f, -10f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(3f, 2f, 3f);
        zoneBox.IsTrigger = true;
        var pusher = zone.AddComponent<Pusher>();
        PhysicsFixture.Sphere("Floater", new Vector3(0f, 0.3f, -10f), 0.3f);

        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(-20f, 1f, 0f);
        cart.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.3f, 2f);
        cart.AddComponent<Rigidbody>().Mass = 30f;
        foreach (var z in new[] { 0.8f, -0.8f })
        {
            foreach (var x in new[] { -0.5f, 0.5f })
            {
                var w = new SceneObject("Wheel", cart.Transform);
                w.Transform.LocalPosition = new Vector3(x, -0.15f, z);
                var wheel = w.AddComponent<WheelCollider>();
                wheel.Spring = 1000f;
                wheel.Damper = 150f;
                wheel.MotorTorque = 1f;
            }
        }

        engine.Steps(300);
        var stays = pusher.Stays;
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Steps(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(pusher.Stays > stays, "the trigger kept reporting");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_ray_through_a_row_of_boxes_lists_them_nearest_first_and_allocates_nothing_once_warm()
    {
        using var engine = PhysicsFixture.Engine();
        // Placed far to near, so the tree's order is not already the answer.
        for (var i = 5; i >= 0; i--)
        {
            PhysicsFixture.Box("Box" + i, new Vector3(0f, 0f, 2f + 2f * i));
        }
        engine.Steps(2);
        var hits = new List<RaycastHit>(16);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        engine.Physics.RaycastAll(ray, 100f, hits);
        hits.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 200; n++)
        {
            hits.Clear();
            engine.Physics.RaycastAll(ray, 100f, hits);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(6, hits.Count);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "Box" + i), hits.Select(h => h.Collider.SceneObject.Name));
        Assert.Equal(0, allocated);
    }
}
