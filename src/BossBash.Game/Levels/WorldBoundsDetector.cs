using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;

namespace BossBash.Game.Levels;

/// <summary>
/// The rule of last resort: the match ends once when the boss's pelvis leaves the level's box, or when the boss
/// has been fallen or dead for <see cref="maxDownTime"/> without another rule ending it (still sliding, drifting
/// in low gravity). No match is left without a result.
/// </summary>
public sealed class WorldBoundsDetector : Behaviour
{
    public Rigidbody? body;
    public Vector3 min = new(-100f, -20f, -100f);
    public Vector3 max = new(100f, 100f, 100f);
    public float maxDownTime = 15f;
    public float t;
    public bool showed;

    protected override void OnCreate() => NotificationsManager.Instance.AddListener(this, "OnBossStop");

    protected override void OnUpdate()
    {
        if (showed || body is null || body.IsDestroyed || KnockoutReplay.Showing)
        {
            return;
        }
        var boss = BossPawn.Instance;
        var down = boss is not null && !boss.IsDestroyed && (boss.falled || boss.currentState == BOSS_STATE.DEATH);
        if (down)
        {
            t += Time.DeltaTime;
        }
        var p = body.Position;
        var outside = !MathUtil.IsFinite(p) || !new Bounds((min + max) * 0.5f, max - min).Contains(p);
        if (outside || t > maxDownTime)
        {
            if (outside)
            {
                Log.Info("Boss left the level");
            }
            showed = true;
            NotificationsManager.Instance.PostNotification(this, "OnBossStop");
        }
    }

    public void OnBossStop() => showed = true;
}
