using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Game.Core;
using BossBash.Game.Feel;

namespace BossBash.Game.Boss;

/// <summary>
/// Reports once that the boss's body (its pelvis) went farther than <see cref="distance"/> from this trigger, and
/// makes it fall. The pawn's own object stays where the boss was placed while the ragdoll moves, so it says
/// nothing about where he lies.
/// </summary>
public sealed class FallTrigger : Behaviour
{
    public BossPawn? body;
    public float distance;
    public bool bTriggered;

    protected override void OnUpdate()
    {
        // A replay moves the bones back through the past: the rules judge only the live body.
        if (bTriggered || body is null || body.IsDestroyed || KnockoutReplay.Showing)
        {
            return;
        }
        var where = body.pelvis is { IsDestroyed: false } pelvis ? pelvis.Transform.Position : body.Transform.Position;
        if (Vector3.Distance(Transform.Position, where) > distance)
        {
            NotificationsManager.Instance.PostNotification(this, "OnBossFall");
            body.OnFallingDown();
            bTriggered = true;
        }
    }
}
