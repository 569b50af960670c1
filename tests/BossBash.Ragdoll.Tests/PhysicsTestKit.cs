using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Ragdoll.Tests;

/// <summary>The engine's physics bridge as the tests use it, in one place.</summary>
internal static class PhysicsTestKit
{
    public static void AddStaticBox(SceneObject obj, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = 0.8f;
    }

    public static Rigidbody AddBall(SceneObject obj, float radius, float mass, Vector3 velocity)
    {
        var body = obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>().Radius = radius;
        body.Mass = mass;
        body.ContinuousCollision = true;
        body.Velocity = velocity;
        return body;
    }

    public static Vector3 Position(Rigidbody body) => body.Position;

    public static Vector3 Velocity(Rigidbody body) => body.Velocity;

    public static Vector3 AngularVelocity(Rigidbody body) => body.AngularVelocity;

    public static void Impulse(Rigidbody body, Vector3 impulse, Vector3 point) => body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
}
