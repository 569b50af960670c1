using System.Collections;
using BossBash.Engine.Core;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.UI;

namespace BossBash.Content.Audio;

/// <summary>
/// The result window's sting as it first shows (a fanfare when the boss died, a sinking phrase when not),
/// then the till when the match earned cash. Once per match, when the window comes up after the match's end
/// (after the replay, if there is one); coming back from a shop stays quiet.
/// </summary>
public sealed class ResultSounds : Behaviour
{
    private bool _over;
    private bool _played;

    protected override void OnStart() => NotificationsManager.Instance.AddListener(this, "OnBossStop");

    public void OnBossStop() => _over = true;

    protected override void OnUpdate()
    {
        var gui = GUIManager.Instance;
        if (_played || !_over || gui is null || gui.IsDestroyed || gui.CurrentWindowId != GUIManager.ResultId)
        {
            return;
        }
        _played = true;
        var boss = BossPawn.Instance;
        var won = boss is not null && !boss.IsDestroyed && (boss.health <= 0f || boss.currentState == BOSS_STATE.DEATH);
        UISounds.Play(won ? "sting_win" : "sting_loss", 0.7f);
        if (BossGame.moneyEearn > 0)
        {
            StartSequence(Cash());
        }
    }

    private static IEnumerator Cash()
    {
        // Real seconds: the result window may sit over a frozen world.
        var until = Time.UnscaledTime + 0.55f;
        while (Time.UnscaledTime < until)
        {
            yield return null;
        }
        UISounds.Play("cash_1", 0.6f);
    }
}
