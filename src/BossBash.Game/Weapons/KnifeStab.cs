using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;

namespace BossBash.Game.Weapons;

/// <summary>
/// A blade cuts however lightly it lands: a knife that touches a boss bone too slowly for the bone to report the
/// hit itself reports it as a stab of <see cref="stabImpact"/>, once per throw, so every hit hurts and pays.
/// </summary>
public sealed class KnifeStab : Behaviour
{
    /// <summary>The impact value (squared speed) a stab counts as: damage, and the cash paid for it.</summary>
    public float stabImpact = 60f;

    public bool bStabbed;

    protected override void OnContactBegin(Contact contact)
    {
        var body = contact.OtherBody;
        if (bStabbed || body?.SceneObject.GetComponent<CollisionBroadcaster>() is not { } bone)
        {
            return;
        }
        // A bone moving fast enough reports this contact itself: a second report would pay twice.
        if (body.Velocity.LengthSquared() > bone.minVelocity)
        {
            bStabbed = true;
            return;
        }
        bStabbed = true;
        bone.speed = MathF.Max(bone.speed, stabImpact);
        WeaponTally.Add(WeaponTally.Stab);
        NotificationsManager.Instance.PostNotification(bone, "OnHit");
    }
}
