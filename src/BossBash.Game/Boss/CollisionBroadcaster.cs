using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Core;


namespace BossBash.Game.Boss;

/// <summary>On a boss bone: measures the bone's squared speed when a contact begins and reports fast hits.</summary>
public sealed class CollisionBroadcaster : Behaviour
{
    /// <summary>Squared speed of the bone's body when its last contact began (no square root).</summary>
    public float speed;

    /// <summary>Squared-speed threshold above which a contact posts "OnHit".</summary>
    public float minVelocity;

    /// <summary>World point where the last reported contact touched the bone.</summary>
    public Vector3 point;

    private Rigidbody? _body;

    protected override void OnCreate()
    {
        _body = SceneObject.GetComponent<Rigidbody>();
        if (_body is null)
        {
            Log.Error($"CollisionBroadcaster on '{Name}' has no rigid body on its object; its hits are not reported.");
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (_body is null)
        {
            return;
        }
        speed = _body.Velocity.LengthSquared();
        point = contact.Point;
        if (speed > minVelocity)
        {
            NotificationsManager.Instance.PostNotification(this, "OnHit");
        }
    }
}
