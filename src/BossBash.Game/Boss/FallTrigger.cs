using System.Numerics;

namespace BossBash.Game.Boss;

/// <summary>Reports once that the boss went farther than <see cref="distance"/> from this trigger, and makes it fall.</summary>
public sealed class FallTrigger : Behaviour
{
    public BossPawn? body;
    public float distance;
    public bool bTriggered;

    protected override void OnUpdate()
    {
        if (bTriggered || body is null || body.IsDestroyed)
        {
            return;
        }
        if (Vector3.Distance(Transform.Position, body.Transform.Position) > distance)
        {
            NotificationsManager.Instance.PostNotification(this, "OnBossFall");
            body.OnFallingDown();
            bTriggered = true;
        }
    }
}
