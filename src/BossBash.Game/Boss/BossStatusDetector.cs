using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Core;


namespace BossBash.Game.Boss;

/// <summary>Ends the match once the boss, dead or fallen, has lain still for longer than <see cref="timeToStop"/>.</summary>
public sealed class BossStatusDetector : Behaviour
{
    public float timeToStop;
    public Rigidbody? body;
    public float lastImpulse;
    public float t;
    public bool showed;

    protected override void OnCreate() => NotificationsManager.Instance.AddListener(this, "OnBossStop");

    protected override void OnUpdate()
    {
        if (body is null)
        {
            return;
        }
        if (StillnessRule.Advance(body, timeToStop, ref t, showed))
        {
            NotificationsManager.Instance.PostNotification(this, "OnBossStop");
            showed = true;
        }
    }

    public void OnBossStop() => showed = true;
}
