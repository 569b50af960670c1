using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void Falling_box_lands_on_the_floor_and_falls_asleep()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var box = PhysicsFixture.Box("Crate", new Vector3(0f, 3f, 0f));

        engine.Steps(25);
        Assert.True(box.Transform.Position.Y < 2.5f, "the box falls under gravity");
        Assert.False(box.IsSleeping);

        var slept = false;
        for (var i = 0; i < 400 && !slept; i++)
        {
            engine.Steps(1);
            slept = box.IsSleeping;
        }
        Assert.True(slept, "a resting box goes to sleep");
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.Equal(0, engine.Physics.AwakeBodyCount);
    }

    [Fact]
    public void Object_pose_follows_the_body_and_a_moved_dynamic_body_jumps_to_its_transform()
    {
        using var engine = PhysicsFixture.Engine();
        var box = PhysicsFixture.Box("Crate", new Vector3(1f, 10f, 2f));
        box.UseGravity = false;
        box.Velocity = new Vector3(1f, 0f, 0f);
        box.AngularVelocity = new Vector3(0f, 1f, 0f);

        engine.Steps(50);
        Assert.Equal(2f, box.Transform.Position.X, 2);
        Assert.Equal(box.Position, box.Transform.Position);
        var yaw = 2f * MathF.Acos(Math.Clamp(MathF.Abs(box.Transform.Rotation.W), 0f, 1f));
        Assert.Equal(1f, yaw, 1);

        box.Transform.Position = new Vector3(-5f, 3f, 0f);
        engine.Steps(1);
        Assert.Equal(-5f + 0.02f, box.Transform.Position.X, 3);
        Assert.Equal(3f, box.Position.Y, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.2f)]        // 10 N on 1 kg for one step of 0.02 s
    [InlineData(ForceMode.Acceleration, 10f, 0.4f)] // 10 m/s² whatever the mass of 2 kg... times 0.02 s
    [InlineData(ForceMode.Impulse, 10f, 5f)]        // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float amount, float expected)
    {
        using var engine = PhysicsFixture.Engine();
        var box = PhysicsFixture.Box("Crate", new Vector3(0f, 10f, 0f), mass: mode == ForceMode.Force ? 1f : 2f);
        box.UseGravity = false;
        box.LinearDamping = 0f;

        box.AddForce(new Vector3(amount, 0f, 0f), mode);
        engine.Steps(1);
        var factor = mode == ForceMode.Acceleration ? 2f : 1f;
        Assert.Equal(expected / factor, box.Velocity.X, 3);
    }

    [Fact]
    public void Relative_force_uses_the_body_axes_and_force_at_a_point_spins_the_body()
    {
        using var engine = PhysicsFixture.Engine();
        var box = PhysicsFixture.Box("Crate", new Vector3(0f, 10f, 0f));
        box.UseGravity = false;
        box.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        box.AddRelativeForce(Vector3.UnitZ, ForceMode.VelocityChange);
        Assert.Equal(1f, box.Velocity.X, 3);
        Assert.Equal(0f, box.Velocity.Z, 3);

        box.Velocity = Vector3.Zero;
        box.AddForceAtPosition(new Vector3(0f, 0f, 1f), box.WorldCenterOfMass + Vector3.UnitX, ForceMode.Impulse);
        Assert.Equal(1f, box.Velocity.Z, 3);
        Assert.True(box.AngularVelocity.Y < -0.1f, "a push on the +X side along +Z turns the body about -Y");

        var pointVelocity = box.GetPointVelocity(box.WorldCenterOfMass + Vector3.UnitX);
        Assert.True(pointVelocity.Z > box.Velocity.Z);
    }

    [Fact]
    public void Torque_spins_a_body_inversely_to_its_inertia()
    {
        using var engine = PhysicsFixture.Engine();
        var small = PhysicsFixture.Box("Small", new Vector3(-5f, 10f, 0f), Vector3.One);
        var large = PhysicsFixture.Box("Large", new Vector3(5f, 10f, 0f), new Vector3(2f, 2f, 2f));
        small.UseGravity = large.UseGravity = false;
        small.AngularDamping = large.AngularDamping = 0f;

        small.AddTorque(Vector3.UnitY, ForceMode.Impulse);
        large.AddTorque(Vector3.UnitY, ForceMode.Impulse);
        // Same mass, twice the size: four times the inertia (m·(a²+b²)/12).
        Assert.Equal(6f, small.AngularVelocity.Y, 2);
        Assert.Equal(1.5f, large.AngularVelocity.Y, 2);
    }

    [Fact]
    public void Kinematic_body_holds_its_pose_under_hits_and_pushes_a_dynamic_one()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var wall = PhysicsFixture.Box("Pusher", new Vector3(0f, 0.5f, 0f));
        wall.IsKinematic = true;
        var ball = PhysicsFixture.Sphere("Ball", new Vector3(0f, 0.5f, -3f), 0.25f, mass: 5f);
        ball.Velocity = new Vector3(0f, 0f, 15f);

        engine.Steps(30);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), wall.Transform.Position);
        Assert.Equal(Quaternion.Identity, wall.Transform.Rotation);
        Assert.True(ball.Transform.Position.Z < -0.7f, "the ball bounced off, it did not push the kinematic box");

        var crate = PhysicsFixture.Box("Crate", new Vector3(2f, 0.5f, 0f));
        engine.Steps(20);
        for (var i = 0; i < 50; i++)
        {
            wall.MovePosition(wall.Position + new Vector3(0.04f, 0f, 0f));
            engine.Steps(1);
        }
        Assert.Equal(2f, wall.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 2.9f, $"the crate was pushed ahead, at {crate.Transform.Position.X}");
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_when_a_script_moves_it()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var pusher = PhysicsFixture.Box("Shark", new Vector3(0f, 0.5f, 0f));
        pusher.IsKinematic = true;
        var crate = PhysicsFixture.Box("Crate", new Vector3(1.5f, 0.5f, 0f));
        engine.Steps(10);
        for (var i = 0; i < 40; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            engine.Steps(1);
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void Toggling_kinematic_stops_the_body_and_releases_it_again()
    {
        using var engine = PhysicsFixture.Engine();
        var box = PhysicsFixture.Box("Root", new Vector3(0f, 5f, 0f));
        engine.Steps(10);
        box.IsKinematic = true;
        var held = box.Transform.Position;
        engine.Steps(20);
        Assert.Equal(held, box.Transform.Position);
        Assert.Equal(Vector3.Zero, box.Velocity);
        box.AddForce(Vector3.UnitY * 100f, ForceMode.VelocityChange);
        Assert.Equal(Vector3.Zero, box.Velocity);

        box.IsKinematic = false;
        engine.Steps(10);
        Assert.True(box.Transform.Position.Y < held.Y - 0.1f);
    }

    [Fact]
    public void Disabled_or_deactivated_body_leaves_the_simulation_and_rejoins_at_its_pose()
    {
        using var engine = PhysicsFixture.Engine();
        var emptyWorld = engine.Physics.Native.RigidBodies.Count;
        var box = PhysicsFixture.Box("Crate", new Vector3(0f, 5f, 0f));
        engine.Steps(5);
        Assert.NotNull(box.Native);
        Assert.Equal(1, engine.Physics.BodyCount);

        box.SceneObject.SetActive(false);
        Assert.Null(box.Native);
        Assert.Equal(0, engine.Physics.BodyCount);
        var y = box.Transform.Position.Y;
        engine.Steps(10);
        Assert.Equal(y, box.Transform.Position.Y);

        box.Transform.Position = new Vector3(3f, 8f, 0f);
        box.SceneObject.SetActive(true);
        Assert.NotNull(box.Native);
        Assert.Equal(Vector3.Zero, box.Velocity);
        Assert.Equal(new Vector3(3f, 8f, 0f), box.Position);

        box.Enabled = false;
        Assert.Equal(0, engine.Physics.BodyCount);
        box.Enabled = true;
        Assert.Equal(1, engine.Physics.BodyCount);

        SceneObject.Destroy(box.SceneObject);
        engine.Steps(1);
        Assert.Equal(0, engine.Physics.BodyCount);
        Assert.Equal(emptyWorld, engine.Physics.Native.RigidBodies.Count);
    }

    [Fact]
    public void Child_colliders_without_a_body_join_the_parent_body()
    {
        using var engine = PhysicsFixture.Engine();
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0f, 5f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 4f;
        var left = new SceneObject("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var leftBox = left.AddComponent<BoxCollider>();
        var right = new SceneObject("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var rightBox = right.AddComponent<BoxCollider>();

        Assert.Same(body, leftBox.AttachedRigidbody);
        Assert.Same(body, rightBox.AttachedRigidbody);
        Assert.Equal(2, body.Native!.Shapes.Count);
        Assert.Equal(0, engine.Physics.StaticColliderCount);
        // Equal boxes: the centre of mass sits halfway between them.
        Assert.Equal(new Vector3(1f, 0f, 0f), body.CenterOfMass);

        engine.Steps(10);
        Assert.True(root.Transform.Position.Y < 5f, "the compound falls as one body");
        Assert.Equal(new Vector3(-1f, 0f, 0f), left.Transform.LocalPosition);

        // A child with a body of its own is a separate body.
        var rider = new SceneObject("Rider", root.Transform);
        rider.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var riderBox = rider.AddComponent<BoxCollider>();
        var riderBody = rider.AddComponent<Rigidbody>();
        Assert.Same(riderBody, riderBox.AttachedRigidbody);
        Assert.Equal(2, body.Native.Shapes.Count);
        Assert.Equal(2, engine.Physics.BodyCount);

        // Removing the parent's body turns its colliders into static geometry at the next step.
        Component.Destroy(body);
        engine.Steps(2);
        Assert.Null(leftBox.AttachedRigidbody);
        Assert.True(leftBox.IsInWorld);
        Assert.Equal(2, engine.Physics.StaticColliderCount);
    }

    [Fact]
    public void Explicit_centre_of_mass_moves_the_pivot_without_moving_the_object()
    {
        using var engine = PhysicsFixture.Engine();
        var box = PhysicsFixture.Box("Cart", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 1f));
        box.UseGravity = false;
        box.CenterOfMass = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(0f, 5f, 0f), box.Position);
        Assert.Equal(new Vector3(1f, 5f, 0f), box.WorldCenterOfMass);

        box.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        box.AngularDamping = 0f;
        engine.Steps(50);
        // Half a turn about the centre of mass swings the origin to the other side of it.
        Assert.Equal(2f, box.Transform.Position.X, 1);
        Assert.Equal(new Vector3(1f, 5f, 0f).X, box.WorldCenterOfMass.X, 2);
    }

    [Fact]
    public void Speeds_over_the_caps_are_cut_to_them_at_once_in_their_own_direction_and_slower_ones_are_left()
    {
        using var engine = PhysicsFixture.Engine();
        var fast = PhysicsFixture.Box("Fast", new Vector3(0f, 5f, 0f));
        var slow = PhysicsFixture.Box("Slow", new Vector3(3f, 5f, 0f));
        engine.Steps(1);
        foreach (var b in new[] { fast, slow })
        {
            b.MaxLinearSpeed = 10f;
            b.MaxAngularSpeed = 20f;
        }
        fast.Velocity = new Vector3(30f, 0f, 40f);
        fast.AngularVelocity = new Vector3(0f, 600f, 800f);
        slow.Velocity = new Vector3(3f, 0f, 4f);
        slow.AngularVelocity = new Vector3(0f, 6f, 8f);

        fast.CapSpeedsNow();
        slow.CapSpeedsNow();

        Assert.Equal(new Vector3(6f, 0f, 8f), fast.Velocity, new Vector3Near(1e-4f));
        Assert.Equal(new Vector3(0f, 12f, 16f), fast.AngularVelocity, new Vector3Near(1e-4f));
        Assert.Equal(new Vector3(3f, 0f, 4f), slow.Velocity);
        Assert.Equal(new Vector3(0f, 6f, 8f), slow.AngularVelocity);
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
