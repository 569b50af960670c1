using System.Numerics;
using BossBash.Engine;

namespace BossBash.Ragdoll.Tests;

/// <summary>The engine's physics bridge as the tests use it, in one place.</summary>
internal static class PhysicsTestKit
{
    public static void AddStaticBox(SceneObject obj, Vector3 size) => throw new NotImplementedException();

    public static void AddBall(SceneObject obj, float radius, float mass, Vector3 velocity) => throw new NotImplementedException();

    public static Vector3 Position(Rigidbody body) => body.Transform.Position;

    public static Vector3 Velocity(Rigidbody body) => body.Velocity;

    public static Vector3 AngularVelocity(Rigidbody body) => Vector3.Zero;

    public static void Impulse(Rigidbody body, Vector3 impulse, Vector3 point) => throw new NotImplementedException();
}
