using BossBash.Engine;
using Jitter2;
using Jitter2.Dynamics;

namespace BossBash.Ragdoll;

/// <summary>The few places the package reaches into the engine's physics bridge.</summary>
internal static class PhysicsBridge
{
    public static World? World(EngineLoop engine) => null;

    public static RigidBody? Native(Rigidbody body) => null;

    public static void AddBody(SceneObject bone, BoneSpec spec)
    {
        var body = bone.AddComponent<Rigidbody>();
        body.Mass = spec.Mass;
    }
}
