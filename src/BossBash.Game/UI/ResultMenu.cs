using System.Globalization;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Ads;
using BossBash.Game.Boss;
using BossBash.Game.Core;

namespace BossBash.Game.UI;

/// <summary>Fills in the result window at the end of a match and offers the ten-fold money bonus.</summary>
public sealed class ResultMenu : Behaviour
{
    public const string Complete = "MISSION COMPLETE";
    public const string Failed = "MISSION FAILED";

    public Text? money;
    public Text? missionResult;
    public Text? lethalFalls;
    public Text? falls;
    public Button? money10x;

    private bool _counted;
    private bool _bonusTaken;
    private GameAdsManager? _ads;
    private int _shownCount = int.MinValue;
    private int _shownEarn = int.MinValue;

    protected override void OnCreate() => money10x?.OnClick.AddListener(OnMoneyBonusClick);

    protected override void OnStart()
    {
        NotificationsManager.Instance.AddListener(this, "OnBossStop");
        _ads = ResultAds.Manager();
        if (_ads is not null)
        {
            _ads.OnBonusGranted += BonusGranted;
        }
    }

    protected override void OnDestroyed()
    {
        if (_ads is not null)
        {
            _ads.OnBonusGranted -= BonusGranted;
        }
    }

    // Enabling only refreshes the labels: counting here would count a match at every level load.
    protected override void OnEnable() => WriteCounters();

    protected override void OnUpdate()
    {
        if (money10x is not null)
        {
            money10x.Interactable = !_bonusTaken && RewardReady();
        }
        var count = BossGame.moneyCount;
        var earn = BossGame.moneyEearn;
        if (money is not null && (count != _shownCount || earn != _shownEarn))
        {
            _shownCount = count;
            _shownEarn = earn;
            money.Value = count.ToString(CultureInfo.InvariantCulture) + "$  +(" + earn.ToString(CultureInfo.InvariantCulture) + "$)";
        }
    }

    /// <summary>Counts the finished match and fills in the labels.</summary>
    public void ShowResult()
    {
        BossGame.falls++;
        var boss = BossPawn.Instance;
        if (boss is not null && !boss.IsDestroyed)
        {
            // A knife kills through the bus with health left; the boss is as dead as one beaten to zero.
            var dead = boss.health <= 0f || boss.currentState == BOSS_STATE.DEATH;
            if (dead)
            {
                BossGame.lethalFalls++;
            }
            if (missionResult is not null)
            {
                missionResult.Value = dead ? Complete : Failed;
                missionResult.Color = dead ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
            }
        }
        if (money is not null)
        {
            money.Value = "+(" + BossGame.moneyEearn.ToString(CultureInfo.InvariantCulture) + "$)";
            // The per-frame line takes over again at the next update.
            _shownCount = int.MinValue;
        }
        WriteCounters();
    }

    /// <summary>A match ends once; a second end of match in the same scene does not count it again.</summary>
    public void OnBossStop()
    {
        if (_counted)
        {
            return;
        }
        _counted = true;
        ShowResult();
    }

    /// <summary>One bonus per result: once granted, the button stays off until the next match's result.</summary>
    public void OnMoneyBonusClick()
    {
        if (!_bonusTaken)
        {
            ResultAds.ShowBonusVideo();
        }
    }

    private void BonusGranted() => _bonusTaken = true;

    private static bool RewardReady() => ResultAds.BonusReady;

    private void WriteCounters()
    {
        if (lethalFalls is not null)
        {
            lethalFalls.Value = BossGame.lethalFalls.ToString(CultureInfo.InvariantCulture);
        }
        if (falls is not null)
        {
            falls.Value = BossGame.falls.ToString(CultureInfo.InvariantCulture);
        }
    }
}
