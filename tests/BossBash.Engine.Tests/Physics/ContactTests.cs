using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Engine.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>Remembers its body's velocity at every physics step, which runs just before the engine steps.</summary>
    private sealed class VelocityLog : Behaviour
    {
        public List<Vector3> BeforeStep { get; } = new();

        protected internal override void OnPhysicsStep() => BeforeStep.Add(GetComponent<Rigidbody>()!.Velocity);
    }

    [Theory]
    [InlineData(30f, 0.05f, false)]
    [InlineData(30f, 0.08f, false)]
    [InlineData(60f, 0.05f, false)]
    [InlineData(120f, 0.05f, false)]
    [InlineData(120f, 0.05f, true)]
    public void Fast_small_sphere_hits_a_thin_forearm_instead_of_passing_through(float speed, float armRadius, bool explicitCcd)
    {
        using var engine = PhysicsFixture.Engine();
        var arm = new SceneObject("Forearm");
        arm.Transform.Position = new Vector3(0f, 1.2f, 0f);
        arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var capsule = arm.AddComponent<CapsuleCollider>();
        capsule.Radius = armRadius;
        capsule.Height = 0.3f;
        var armBody = arm.AddComponent<Rigidbody>();
        armBody.Mass = 1.5f;
        armBody.UseGravity = false;
        var armProbe = arm.AddComponent<ContactProbe>();

        var ball = PhysicsFixture.Sphere("Bolt", new Vector3(0.02f, 1.2f, -4f), 0.04f, mass: 0.2f);
        ball.UseGravity = false;
        ball.ContinuousCollision = explicitCcd;
        var ballProbe = ball.SceneObject.AddComponent<ContactProbe>();
        ball.Velocity = new Vector3(0f, 0f, speed);

        engine.Steps(20);
        Assert.Single(ballProbe.Contacts);
        Assert.Same(capsule, ballProbe.Contacts[0].Other);
        Assert.Same(armBody, ballProbe.Contacts[0].OtherBody);
        Assert.Single(armProbe.Contacts);
        Assert.True(armBody.Velocity.Z > 0.5f, $"the forearm was knocked along the shot (v = {armBody.Velocity})");
        Assert.True(ball.Velocity.Z < speed * 0.9f, $"the bolt lost speed in the hit (v = {ball.Velocity})");
    }

    // A loaded cart's deck held in the air, so only its own motion counts.
    private static Rigidbody FloatingCart()
    {
        var cart = PhysicsFixture.Box("Cart", new Vector3(0f, 5f, 0f), new Vector3(1.7f, 0.45f, 2.6f), mass: 1500f);
        cart.UseGravity = false;
        return cart;
    }

    [Theory]
    // A heavy deck with thin side boards: by its boards it would be swept whenever it rolls; told its thickness, only
    // when it would cross half of that in a step. Below, the thin part alone decides, as before.
    [InlineData(0f, 3f, true)]
    [InlineData(0.45f, 3f, false)]
    [InlineData(0.45f, 30f, true)]
    [InlineData(0f, 0.5f, false)]
    public void A_body_is_swept_once_a_step_would_carry_it_over_half_the_thickness_it_guards(float thickness, float speed, bool swept)
    {
        using var engine = PhysicsFixture.Engine();
        var cart = FloatingCart();
        var board = new SceneObject("Board", cart.Transform);
        board.Transform.LocalPosition = new Vector3(0.8f, 0.3f, 0f);
        board.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 0.28f, 2.6f);
        cart.SweepThickness = thickness;
        cart.Velocity = new Vector3(0f, 0f, speed);

        engine.Steps(2);

        Assert.Equal(swept, cart.Simulation!.AutoCcd);
    }

    [Theory]
    // A wrench riding a rolling cart moves with it: not swept. Off the cart, or on one that carries nothing, or slid
    // fast across it, the same speed is swept.
    [InlineData(true, true, 0f, false)]
    [InlineData(false, true, 0f, true)]
    [InlineData(true, false, 0f, true)]
    [InlineData(true, true, 4f, true)]
    public void A_rider_is_swept_by_its_speed_against_its_carrier(bool carries, bool onCart, float slide, bool swept)
    {
        using var engine = PhysicsFixture.Engine();
        var cart = FloatingCart();
        cart.CarriesRiders = carries;
        var wrench = PhysicsFixture.Box("Wrench", new Vector3(onCart ? 0f : 4f, 5.2349f, 0f), new Vector3(0.07f, 0.02f, 0.3f), mass: 0.8f);
        wrench.UseGravity = onCart;
        var rolling = new Vector3(0f, 0f, 5f);
        cart.Velocity = rolling;
        wrench.Velocity = rolling + new Vector3(slide, 0f, 0f);

        engine.Steps(3);

        Assert.Equal(swept, wrench.Simulation!.AutoCcd);
    }

    [Fact]
    public void Contact_report_carries_post_impact_own_velocity_and_pre_impact_relative_velocity()
    {
        using var engine = PhysicsFixture.Engine();
        var floor = PhysicsFixture.Floor();
        var floorProbe = floor.SceneObject.AddComponent<ContactProbe>();
        var ball = PhysicsFixture.Sphere("Ball", new Vector3(0f, 3f, 0f), 0.25f);
        var log = ball.SceneObject.AddComponent<VelocityLog>();
        var probe = ball.SceneObject.AddComponent<ContactProbe>();

        for (var i = 0; i < 100 && probe.Contacts.Count == 0; i++)
        {
            engine.Steps(1);
        }
        var contact = Assert.Single(probe.Contacts);
        var before = log.BeforeStep[^1];
        Assert.True(before.Y < -6f, $"it fell fast ({before})");

        // Relative velocity: floor (still) minus ball, as it was when the step began.
        Assert.Equal(-before.Y, contact.RelativeVelocity.Y, 3);
        Assert.Equal(0f, contact.RelativeVelocity.X, 3);
        // Its own velocity in the handler is already the velocity after the impact.
        Assert.True(probe.OwnVelocityAtContact[0].Y > before.Y * 0.25f, $"after the hit: {probe.OwnVelocityAtContact[0]}");
        Assert.Same(floor, contact.Other);
        Assert.Null(contact.OtherBody);
        Assert.Same(ball, contact.ThisBody);
        Assert.True(contact.Normal.Y > 0.99f, "the normal points from the floor toward the ball");
        Assert.Equal(0f, contact.Point.Y, 1);
        Assert.True(contact.Impulse > 0f);

        var other = Assert.Single(floorProbe.Contacts);
        Assert.Same(ball.GetComponent<SphereCollider>(), other.Other);
        Assert.Same(ball, other.OtherBody);
        Assert.Equal(before.Y, other.RelativeVelocity.Y, 3);
        Assert.True(other.Normal.Y < -0.99f);
    }

    [Fact]
    public void One_report_per_body_pair_per_contact_start_whatever_the_shapes_and_substeps()
    {
        using var engine = PhysicsFixture.Engine();
        var floor = PhysicsFixture.Floor();
        var floorProbe = floor.SceneObject.AddComponent<ContactProbe>();

        // A sled of two boxes, the body on the parent, landing flat: two shape pairs, one body pair.
        var sled = new SceneObject("Sled");
        sled.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = sled.AddComponent<Rigidbody>();
        var sledProbe = sled.AddComponent<ContactProbe>();
        var runnerProbes = new List<ContactProbe>();
        foreach (var x in new[] { -1f, 1f })
        {
            var runner = new SceneObject("Runner", sled.Transform);
            runner.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            runner.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.2f, 2f);
            runnerProbes.Add(runner.AddComponent<ContactProbe>());
        }

        engine.Steps(120);
        Assert.Single(floorProbe.Contacts);
        // The body's object hears the pair once; the runner whose collider was reported hears it too.
        Assert.Single(sledProbe.Contacts);
        Assert.Equal(1, runnerProbes[0].Contacts.Count + runnerProbes[1].Contacts.Count);

        // Lifted clear and dropped again: a new contact start, a new report.
        body.Position = new Vector3(0f, 2f, 0f);
        body.Velocity = Vector3.Zero;
        engine.Steps(120);
        Assert.Equal(2, sledProbe.Contacts.Count);
        Assert.Equal(2, floorProbe.Contacts.Count);
    }

    [Fact]
    public void A_body_across_two_floor_tiles_gets_one_report_from_each()
    {
        using var engine = PhysicsFixture.Engine();
        var probes = new List<ContactProbe>();
        foreach (var x in new[] { -1f, 1f })
        {
            var tile = new SceneObject("Tile");
            tile.Transform.Position = new Vector3(x, -0.5f, 0f);
            tile.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
            probes.Add(tile.AddComponent<ContactProbe>());
        }
        var plank = PhysicsFixture.Box("Plank", new Vector3(0f, 0.6f, 0f), new Vector3(3f, 0.2f, 1f));
        var plankProbe = plank.SceneObject.AddComponent<ContactProbe>();

        engine.Steps(100);
        Assert.Single(probes[0].Contacts);
        Assert.Single(probes[1].Contacts);
        Assert.Equal(2, plankProbe.Contacts.Count);
        Assert.NotSame(plankProbe.Contacts[0].Other, plankProbe.Contacts[1].Other);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.115f)] // a gap of half a centimetre
    public void A_body_passing_close_by_without_touching_is_not_reported(float offset)
    {
        using var engine = PhysicsFixture.Engine();
        var post = new SceneObject("Post");
        post.AddComponent<CapsuleCollider>().Radius = 0.06f;
        var postProbe = post.AddComponent<ContactProbe>();
        var ball = PhysicsFixture.Sphere("Bolt", new Vector3(offset, 0f, -3f), 0.05f);
        ball.UseGravity = false;
        ball.ContinuousCollision = true;
        ball.Velocity = new Vector3(0f, 0f, 80f);

        engine.Steps(10);
        Assert.Empty(postProbe.Contacts);
        Assert.Equal(80f, ball.Velocity.Z, 1);
    }

    [Fact]
    public void Ignored_pairs_and_layers_pass_through_each_other()
    {
        using var engine = PhysicsFixture.Engine();
        var floor = PhysicsFixture.Floor();
        var ghost = PhysicsFixture.Box("Ghost", new Vector3(-2f, 1f, 0f));
        var layered = PhysicsFixture.Box("Layered", new Vector3(2f, 1f, 0f));
        var solid = PhysicsFixture.Box("Solid", new Vector3(0f, 1f, 0f));
        engine.Physics.IgnoreCollision(ghost.GetComponent<BoxCollider>()!, floor);
        layered.SceneObject.Layer = 5;
        engine.Physics.SetLayerCollision(5, 0, false);
        try
        {
            engine.Steps(50);
            Assert.True(ghost.Transform.Position.Y < -1f);
            Assert.True(layered.Transform.Position.Y < -1f);
            Assert.Equal(0.5f, solid.Transform.Position.Y, 1);
            Assert.True(engine.Physics.IsCollisionIgnored(floor, ghost.GetComponent<BoxCollider>()!));
            Assert.False(engine.Physics.GetLayerCollision(0, 5));
        }
        finally
        {
            engine.Physics.SetLayerCollision(5, 0, true);
        }
    }
}
