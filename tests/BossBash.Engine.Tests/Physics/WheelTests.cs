/*
 * Drives a four-wheeled cart to check suspension, motor, brakes and steering. Cart builds the box
 * body with its wheels as child objects and leaves it in the air, so each test first steps until
 * it stands on its springs. The tests then set torques or steer angles on the wheels, step on, and
 * read the result from the body's pose and speed. Forward is +Z.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Engine.Tests.Physics;

public sealed class WheelTests
{
    private static (Rigidbody Body, WheelCollider[] Wheels) Cart(float mass = 40f)
    {
        var cart = new SceneObject("Cart");
        // The wheels reach at most 0.7 below the centre, so the cart starts with them clear of the
        // floor and drops about half a metre.
        cart.Transform.Position = new Vector3(0f, 1.2f, 0f);
        cart.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.3f, 2f);
        var body = cart.AddComponent<Rigidbody>();
        body.Mass = mass;
        var wheels = new WheelCollider[4];
        var i = 0;
        // The order fixes the indices that the tests use: 0 and 1 are the front pair at +Z, 2 and
        // 3 the rear pair, and in each pair the one at -X comes first.
        foreach (var z in new[] { 0.8f, -0.8f })
        {
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                var w = new SceneObject("Wheel", cart.Transform);
                w.Transform.LocalPosition = new Vector3(x, -0.15f, z);
                var wheel = w.AddComponent<WheelCollider>();
                wheel.Radius = 0.25f;
                wheel.SuspensionDistance = 0.3f;
                wheel.Spring = 1000f;
                wheel.Damper = 200f;
                wheels[i++] = wheel;
            }
        }
        return (body, wheels);
    }

    [Fact]
    public void Wheels_hold_a_box_up_on_their_suspension()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor();
        var (body, wheels) = Cart();

        engine.Steps(200);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // Box bottom 0.15 below its centre; wheels reach 0.15 + 0.3 + 0.25 below it at most.
        var y = body.Transform.Position.Y;
        // With the springs fully pressed in, the centre would be at 0.15 + 0.25 = 0.4; fully
        // extended, at 0.7. Between the two, the suspension is carrying the cart.
        Assert.InRange(y, 0.4f, 0.7f);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.05f, $"settled, v = {body.Velocity}");
        var total = 0f;
        foreach (var w in wheels)
        {
            total += w.SuspensionForce;
        }
        // At rest the four forces must add up to the weight: 40 * 9.81 = 392.4, with 3 percent
        // either way.
        Assert.InRange(total, 0.97f * 40f * 9.81f, 1.03f * 40f * 9.81f);
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.99f, "level");

        wheels[0].GetWorldPose(out var pos, out _);
        // A wheel standing on the floor has its centre one radius above it.
        Assert.Equal(0.25f, pos.Y, 1);
    }

    [Fact]
    public void Motor_torque_drives_the_cart_forward_straight_and_the_brake_stops_it()
    {
        using var engine = PhysicsFixture.Engine();
        // The large floor keeps the cart from running off the edge while it drives.
        PhysicsFixture.Floor(size: 200f);
        var (body, wheels) = Cart();
        // Lets the cart land first, so the drop does not count towards the distance driven.
        engine.Steps(100);
        var start = body.Transform.Position;
        wheels[0].GetWorldPose(out _, out var restingRotation);

        foreach (var w in wheels)
        {
            w.MotorTorque = 50f;
        }
        engine.Steps(100);
        var moved = body.Transform.Position - start;
        Assert.True(moved.Z > 3f, $"drove forward: {moved}");
        Assert.True(MathF.Abs(moved.X) < 0.2f, $"straight: {moved}");
        Assert.True(wheels[0].Rpm > 10f);
        wheels[0].GetWorldPose(out _, out var rolling);
        Assert.NotEqual(restingRotation, rolling);

        foreach (var w in wheels)
        {
            // The motor is switched off along with braking, so the brake does not have to work
            // against it.
            w.MotorTorque = 0f;
            w.BrakeTorque = 500f;
        }
        engine.Steps(200);
        Assert.True(body.Velocity.Length() < 0.1f, $"braked to a stop: {body.Velocity}");
        // A brake may only take speed away. Too strong a push at low speed would send the cart
        // into reverse, which this limit catches.
        Assert.True(body.Velocity.Z > -0.05f, "the brakes never drive it backwards");
    }

    [Fact]
    public void Steering_turns_the_cart()
    {
        using var engine = PhysicsFixture.Engine();
        PhysicsFixture.Floor(size: 200f);
        var (body, wheels) = Cart();
        engine.Steps(100);
        // Only the front pair steers, while all four wheels drive.
        wheels[0].SteerAngle = wheels[1].SteerAngle = 25f;
        foreach (var w in wheels)
        {
            w.MotorTorque = 40f;
        }
        engine.Steps(60);
        // Steering right (positive) as seen by a driver facing +Z: the engine's right is -X.
        Assert.True(body.Transform.Position.X < -0.3f, $"turned right: {body.Transform.Position}");
        // A forward X of -0.2 means a turn of at least about 11.5 degrees from +Z.
        Assert.True(body.Transform.Forward.X < -0.2f, $"facing right: {body.Transform.Forward}");
        // A negative turn about Y swings +Z towards -X, the same side as the two checks above.
        Assert.True(body.AngularVelocity.Y < -0.1f, $"still turning: {body.AngularVelocity}");
    }
}
