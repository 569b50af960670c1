using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;

namespace BossBash.Game.Goals;

/// <summary>
/// Watches a match for the map's challenges and records: whether the boss was ever knocked off his feet, which
/// hazards went off, which weapon was in hand when he died. At the end of the match it judges the match, pays
/// the new stars' prizes and saves stars, records and the shared results in one transaction.
/// </summary>
public sealed class MatchGoals : Behaviour
{
    public static MatchGoals? Instance { get => LoopSingleton.Get<MatchGoals>(); set => LoopSingleton.Set(value); }

    /// <summary>The map's item ID (the key of its stars and records).</summary>
    public int mapID;

    public Challenge[] challenges = Array.Empty<Challenge>();

    /// <summary>Raised once the finished match has been judged and saved.</summary>
    public event Action<GoalsVerdict>? Judged;

    private bool _knockedDown;
    private int _hazards;
    private int _finishingWeapon = -1;
    private bool _ending;

    public GoalsVerdict? Verdict { get; private set; }

    public bool KnockedDown => _knockedDown;

    public int HazardsUsed => _hazards;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnStart() => NotificationsManager.Instance.AddListener(this, "OnBossStop");

    public void OnBossStop()
    {
        if (Verdict is null)
        {
            _ending = true;
        }
    }

    protected override void OnUpdate()
    {
        if (Verdict is not null)
        {
            return;
        }
        Watch();
    }

    // The result window counts the match in the same frame; the save waits for that, so it holds the new counters.
    protected override void OnLateUpdate()
    {
        if (!_ending || Verdict is not null)
        {
            return;
        }
        Watch();
        var verdict = GoalsStore.Judge(mapID, challenges, Outcome());
        GoalsStore.Commit(verdict);
        Verdict = verdict;
        if (verdict.newStars.Count > 0)
        {
            Log.Info($"Goals: {verdict.newStars.Count} new star(s) on map {mapID}, +{verdict.prize}$");
        }
        Judged?.Invoke(verdict);
    }

    /// <summary>The match as the challenges see it (so far, before the end).</summary>
    public MatchOutcome Outcome()
    {
        var stats = MatchStats.Instance;
        var live = stats is { IsDestroyed: false };
        return new MatchOutcome(
            won: BossDead(),
            throws: live ? stats!.Throws : 0,
            seconds: live ? stats!.Seconds : 0f,
            biggestHit: live ? stats!.biggestHit : 0f,
            knockedDown: _knockedDown,
            hazards: _hazards,
            finishingWeapon: _finishingWeapon);
    }

    private void Watch()
    {
        var boss = BossPawn.Instance;
        if (boss is { IsDestroyed: false })
        {
            if (BossDead())
            {
                if (_finishingWeapon < 0)
                {
                    _finishingWeapon = BossGame.currentWeaponID;
                }
            }
            else if (boss.puppet is { IsBalanced: false })
            {
                _knockedDown = true;
            }
        }
        var markers = HazardMarker.Live;
        for (var i = 0; i < markers.Count; i++)
        {
            if (!markers[i].IsDestroyed && markers[i].WentOff)
            {
                _hazards |= MatchOutcome.Bit(markers[i].hazard);
            }
        }
    }

    // As the result window judges it: a knife kills with health left, and he is as dead as one beaten to zero.
    private static bool BossDead() =>
        BossPawn.Instance is { IsDestroyed: false } boss && (boss.health <= 0f || boss.currentState == BOSS_STATE.DEATH);
}
