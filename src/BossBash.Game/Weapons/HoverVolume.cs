using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>
/// A trigger volume that lifts every body inside it: on each physics step, for each collider that stays inside and
/// has a body on its own object, it adds <see cref="hoverForce"/> straight up to that body's velocity.
/// </summary>
public abstract class HoverVolume : Behaviour
{
    public float hoverForce;
    public AudioSource? source;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.IsDestroyed || !other.IsAttached)
        {
            return;
        }
        var body = other.SceneObject.GetComponent<Rigidbody>();
        body?.AddForce(hoverForce * Vector3.UnitY, ForceMode.VelocityChange);
    }
}
