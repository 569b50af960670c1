using System.Numerics;
using BossBash.Ragdoll.Body;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Ragdoll.Tests;

/// <summary>
/// A rig on a bare Jitter2 world, without the engine: it makes the bones' bodies, filters the ignored pairs and caps
/// speeds and switches continuous collision the way the engine does for the game's ragdolls.
/// </summary>
internal sealed class BareRig : IDisposable
{
    private readonly RagdollCollisionFilter _filter;
    private readonly World.WorldStep _afterStep;

    public BareRig(World world, BoneSpec[] specs, Vector3 rootPosition, Quaternion rootRotation)
    {
        World = world;
        Bodies = CreateBodies(world, specs, rootPosition, rootRotation);
        _filter = RagdollCollisionFilter.Install(world);
        Rig = new RagdollRig(world, specs, Bodies, (a, b) => _filter.Ignore(Bodies[a], Bodies[b]));
        _afterStep = _ => AfterStep();
        world.PostStep += _afterStep;
    }

    public World World { get; }

    public RigidBody[] Bodies { get; }

    public RagdollRig Rig { get; }

    public RagdollCollisionFilter Filter => _filter;

    public float MaxLinearSpeed { get; set; } = 50f;

    public float MaxAngularSpeed { get; set; } = 30f;

    /// <summary>Bones faster than this collide continuously for the next step, so they cannot tunnel into the floor.</summary>
    public float CcdSpeed { get; set; } = 4f;

    /// <summary>Call just before the world steps: pushes applied since the last step may have made bones fast.</summary>
    public void PrepareStep()
    {
        foreach (var b in Bodies)
        {
            if (b.MotionType == MotionType.Dynamic)
            {
                UpdateCcd(b);
            }
        }
    }

    public void Dispose()
    {
        World.PostStep -= _afterStep;
        Rig.Dispose();
        for (var a = 0; a < Bodies.Length; a++)
        {
            for (var b = a + 1; b < Bodies.Length; b++)
            {
                _filter.Forget(Bodies[a], Bodies[b]);
            }
        }
    }

    private static RigidBody[] CreateBodies(World world, BoneSpec[] specs, Vector3 rootPosition, Quaternion rootRotation)
    {
        var bodies = new RigidBody[specs.Length];
        for (var i = 0; i < specs.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(CreateShape(specs[i]));
            body.Position = (rootPosition + Vector3.Transform(specs[i].Center, rootRotation)).ToJ();
            body.Orientation = rootRotation.ToJ();
            body.SetMassInertia(specs[i].Mass);
            bodies[i] = body;
        }
        return bodies;
    }

    private static RigidBodyShape CreateShape(BoneSpec spec) => spec.Shape switch
    {
        BoneShape.Capsule => new CapsuleShape(spec.Size.X, spec.Size.Y),
        BoneShape.Sphere => new SphereShape(spec.Size.X),
        _ => new BoxShape(spec.Size.X, spec.Size.Y, spec.Size.Z),
    };

    private void AfterStep()
    {
        foreach (var b in Bodies)
        {
            if (b.MotionType == MotionType.Dynamic)
            {
                Clamp(b);
                UpdateCcd(b);
            }
        }
    }

    private void Clamp(RigidBody body)
    {
        var v = body.Velocity;
        if (!JitterMath.IsFinite(v))
        {
            body.Velocity = JVector.Zero;
        }
        else if (v.LengthSquared() > MaxLinearSpeed * MaxLinearSpeed)
        {
            body.Velocity = v * (MaxLinearSpeed / v.Length());
        }
        var w = body.AngularVelocity;
        if (!JitterMath.IsFinite(w))
        {
            body.AngularVelocity = JVector.Zero;
        }
        else if (w.LengthSquared() > MaxAngularSpeed * MaxAngularSpeed)
        {
            body.AngularVelocity = w * (MaxAngularSpeed / w.Length());
        }
    }

    private void UpdateCcd(RigidBody body)
    {
        var fast = body.Velocity.LengthSquared() > CcdSpeed * CcdSpeed || body.AngularVelocity.LengthSquared() > 100f;
        if (fast != body.EnableCcd)
        {
            body.EnableCcd = fast;
        }
    }
}
