using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Ragdoll.Body;
using Jitter2;
using Jitter2.Dynamics;

namespace BossBash.Ragdoll;

/// <summary>The few places the package reaches into the engine's physics bridge.</summary>
internal static class PhysicsBridge
{
    /// <summary>Drag of a living bone, per second (close to Jitter2's own default per step at 50 Hz).</summary>
    public const float LivingLinearDrag = 0.1f, LivingAngularDrag = 0.25f;

    public const float BoneFriction = 0.8f;

    public static World World(EngineLoop engine) => engine.Physics.Native;

    public static RigidBody? Native(Rigidbody body) => body.Native;

    public static void AddBody(SceneObject bone, BoneSpec spec)
    {
        var body = bone.AddComponent<Rigidbody>();
        Collider collider = spec.Shape switch
        {
            BoneShape.Capsule => Capsule(bone, spec),
            BoneShape.Sphere => bone.AddComponent<SphereCollider>(),
            _ => bone.AddComponent<BoxCollider>(),
        };
        switch (collider)
        {
            case SphereCollider sphere:
                sphere.Radius = spec.Size.X;
                break;
            case BoxCollider box:
                box.Size = spec.Size;
                break;
        }
        collider.Friction = BoneFriction;
        body.Mass = spec.Mass;
        body.LinearDamping = LivingLinearDrag;
        body.AngularDamping = LivingAngularDrag;
    }

    public static void IgnoreCollision(EngineLoop engine, Rigidbody a, Rigidbody b)
    {
        foreach (var ca in a.AttachedColliders)
        {
            foreach (var cb in b.AttachedColliders)
            {
                engine.Physics.IgnoreCollision(ca, cb);
            }
        }
    }

    private static CapsuleCollider Capsule(SceneObject bone, BoneSpec spec)
    {
        var c = bone.AddComponent<CapsuleCollider>();
        c.Direction = 1;
        c.Radius = spec.Size.X;
        c.Height = spec.CapsuleHeight;
        return c;
    }
}
