using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Levels;

/// <summary>Keeps a rigid body afloat on a flat water surface at <see cref="waterLevelY"/>.</summary>
public sealed class SwimObject : Behaviour
{
    public float waterLevelY;
    public float floatHeight;
    public float bounceDamp;
    public Vector3 centreOffset;
    public float power = 1f;

    private Rigidbody? _body;

    protected override void OnStart() => _body = SceneObject.GetComponent<Rigidbody>();

    // On the physics step, not per frame: the lift and the damping act once per step, so a floater rides at the
    // same height at any frame rate.
    protected override void OnPhysicsStep()
    {
        var body = _body;
        if (body is null || body.IsDestroyed || body.IsKinematic)
        {
            return;
        }
        // The lift reaches one unit above the surface.
        var f = waterLevelY - Transform.Position.Y + 1f;
        if (!(f > 0f))
        {
            return;
        }
        var velocity = body.Velocity * 0.9f;
        body.Velocity = velocity;
        var lift = f - velocity.Y * bounceDamp;
        body.AddForce(-PhysicsWorld.Gravity * lift * power);
    }
}
