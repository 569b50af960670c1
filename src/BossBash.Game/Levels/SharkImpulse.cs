using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Levels;

/// <summary>Tosses every physical body inside the shark's trigger volume upward, on every physics step.</summary>
public sealed class SharkImpulse : Behaviour
{
    public float hoverForce;
    public SceneObject? shark;

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body is null || body.IsKinematic || body.IsDestroyed)
        {
            return;
        }
        body.AddForce(Vector3.UnitY * hoverForce, ForceMode.Impulse);
    }
}
