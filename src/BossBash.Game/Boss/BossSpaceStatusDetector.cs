using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Core;
using BossBash.Game.Feel;

namespace BossBash.Game.Boss;

/// <summary>
/// Ends the match when the boss's body leaves a sphere around <see cref="centr"/>, or by the stillness rule.
/// It hears no end posted elsewhere.
/// </summary>
public sealed class BossSpaceStatusDetector : Behaviour
{
    public float timeToStop;
    public Rigidbody? body;
    public float lastImpulse;
    public float t;
    public bool showed;
    public SceneObject? centr;
    public float distanceToStop;

    protected override void OnUpdate()
    {
        if (body is null || KnockoutReplay.Showing)
        {
            return;
        }
        if (centr is not null && !showed && Vector3.Distance(body.Transform.Position, centr.Transform.Position) > distanceToStop)
        {
            showed = true;
            NotificationsManager.Instance.PostNotification(this, "OnBossStop");
        }
        if (StillnessRule.Advance(body, timeToStop, ref t, showed))
        {
            NotificationsManager.Instance.PostNotification(this, "OnBossStop");
            showed = true;
        }
    }
}
