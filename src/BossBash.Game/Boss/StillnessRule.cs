using BossBash.Engine.Core;
using BossBash.Engine.Physics;


namespace BossBash.Game.Boss;

/// <summary>The stillness test shared by the end-of-match detectors.</summary>
internal static class StillnessRule
{
    /// <summary>Advances the stillness timer for this frame; true when the match should end now.</summary>
    public static bool Advance(Rigidbody body, float timeToStop, ref float t, bool showed)
    {
        var s = body.Velocity.LengthSquared();
        if (s <= 1f)
        {
            if (BossIsDownForGood())
            {
                t += Time.DeltaTime;
            }
        }
        else
        {
            t = 0f;
        }
        return t > timeToStop && !showed;
    }

    private static bool BossIsDownForGood()
    {
        var boss = BossPawn.Instance;
        return boss is not null && !boss.IsDestroyed && (boss.currentState == BOSS_STATE.DEATH || boss.falled);
    }
}
