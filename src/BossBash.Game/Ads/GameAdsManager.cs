using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;
using BossBash.Game.Core;


namespace BossBash.Game.Ads;

/// <summary>Receives the reward of a completed rewarded advertisement: the weapon shop and the map shop.</summary>
public interface IAdRewardTarget
{
    void WatchAdsForItem();
}

/// <summary>
/// The game-side face of advertising: forwards interstitial and rewarded requests to the adapter through
/// events, keeps readiness flags and pacing timers, and grants the reward once the adapter reports a finished ad.
/// </summary>
public sealed class GameAdsManager : Behaviour
{
    public enum Reward
    {
        RewardForItem = 0,
        RewardForMap = 1,
        Bonus10x = 2,
    }

    public enum InterstitialPlacements
    {
        LevelUpClose = 0,
        MiniBossFight = 1,
    }

    public delegate void AdAction(string placement);

    public static GameAdsManager? instance { get => LoopSingleton.Get<GameAdsManager>(); set => LoopSingleton.Set(value); }

    public Reward rewardType;
    public InterstitialPlacements interstitialPlacement;

    public event AdAction? OnShowRewardVideoRequest;

    /// <summary>Raised when a ten-fold money bonus has been granted.</summary>
    public event Action? OnBonusGranted;
    public event AdAction? OnShowInterstitialVideoRequest;

    // Declared for banners; nothing raises it.
    private AdAction? _bannerRequest;

    public event AdAction? OnShowBannerVideoRequest
    {
        add => _bannerRequest += value;
        remove => _bannerRequest -= value;
    }

    public IAdRewardTarget? mapShop;
    public IAdRewardTarget? weaponShop;
    public bool bRewardIsReady;
    public bool bInterstitialIsReady;
    public bool bRewardApproved;
    public float firstDelayTimer;
    public float frequencyDelayTimer;
    public bool bNoAdsMode;

    private GameCore? _core;

    protected override void OnCreate()
    {
        instance = this;
    }

    protected override void OnStart()
    {
        if (Prefs.GetInt("NoAdsMode") == 1)
        {
            bNoAdsMode = true;
        }
        if (GameCore.instance is { IsDestroyed: false } core)
        {
            _core = core;
            core.OnBuyNoAds += OnNoAdsMode;
        }
        else
        {
            Log.Error($"GameAdsManager on '{Name}' found no GameCore in its scene; buying ad-free mode will not reach it.");
        }
    }

    protected override void OnDestroyed()
    {
        if (_core is not null)
        {
            _core.OnBuyNoAds -= OnNoAdsMode;
        }
    }

    protected override void OnUpdate()
    {
        var p = GameOptions.defaultproperties;
        if (frequencyDelayTimer < p.Interstitial_Frequency)
        {
            frequencyDelayTimer += Time.DeltaTime;
        }
        if (firstDelayTimer < p.Interstitial_First_Delay)
        {
            firstDelayTimer += Time.DeltaTime;
        }
    }

    public void OnNoAdsMode() => bNoAdsMode = true;

    public void ShowInterstitialAd(string placement) => RequestInterstitial(placement);

    /// <summary>The interstitial request; true when it went to the adapter, false when it was dropped here.</summary>
    public bool RequestInterstitial(string placement)
    {
        if (bNoAdsMode)
        {
            return false;
        }
        Log.Info("REQUEST SHOW INTERSTITAL GAME_ADS_MANAGER");
        if (!bInterstitialIsReady)
        {
            Log.Info(" INTERSTITAL NOT READY BOOL GAME_ADS_MANAGER");
            return false;
        }
        if (OnShowInterstitialVideoRequest is { } request)
        {
            Log.Info("TRY TO SHOW INTERSTITAL GAME_ADS_MANAGER");
            request(placement);
            return true;
        }
        return false;
    }

    public void ShowInterstitalAdAnyway(string placement)
    {
        if (bInterstitialIsReady && OnShowInterstitialVideoRequest is { } request)
        {
            request(placement);
        }
    }

    public bool bShowInterstitial()
    {
        var p = GameOptions.defaultproperties;
        return firstDelayTimer >= p.Interstitial_First_Delay && frequencyDelayTimer >= p.Interstitial_Frequency && bInterstitialIsReady;
    }

    public void ShowRewardVideo(Reward type)
    {
        rewardType = type;
        if (GameCore.instance is { NoAdsMode: true })
        {
            RewardPlayer();
            return;
        }
        if (!bRewardIsReady)
        {
            return;
        }
        OnShowRewardVideoRequest?.Invoke(RewardName(type));
    }

    public void RewardPlayer()
    {
        frequencyDelayTimer = 0f;
        Log.Info("reward");
        bRewardApproved = false;
        switch (rewardType)
        {
            case Reward.RewardForItem:
                Grant(weaponShop, "weaponShop");
                break;
            case Reward.RewardForMap:
                Grant(mapShop, "mapShop");
                break;
            case Reward.Bonus10x:
                // Saturates rather than wraps: a tenfold bonus must never turn into a loss.
                var earned = BossGame.moneyEearn;
                BossGame.moneyCount = Saturating.Clamp(BossGame.moneyCount + 9L * earned);
                BossGame.moneyEearn = Saturating.Clamp(10L * earned);
                OnBonusGranted?.Invoke();
                break;
        }
        AdManagerAnaltyics.WatchedReward();
    }

    public void RewardCompleted(bool completed, string advertiser)
    {
        if (completed)
        {
            RewardPlayer();
        }
        OnRewardVideoHide();
    }

    public void OnRewardVideoHide()
    {
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        frequencyDelayTimer = 0f;
        if (bRewardApproved)
        {
            RewardPlayer();
        }
    }

    public void OnInterstitialVideoHide()
    {
        AdManagerAnaltyics.WatchedInterstitial();
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        frequencyDelayTimer = 0f;
    }

    public void InterstitialClosed() => OnInterstitialVideoHide();

    public void OnInterstitialVideoDisplay()
    {
    }

    public void OnRewardVideoDisplay()
    {
    }

    public bool isRewardedAdsReady() => bNoAdsMode || bRewardIsReady;

    public bool isInterstitialAdsReady() => bNoAdsMode || bInterstitialIsReady;

    private void Grant(IAdRewardTarget? shop, string field)
    {
        if (shop is null || shop is Component { IsDestroyed: true })
        {
            Log.Warning($"GameAdsManager on '{Name}' has no {field} to receive the reward.");
            return;
        }
        shop.WatchAdsForItem();
    }

    private static string RewardName(Reward type) => type switch
    {
        Reward.RewardForItem => "RewardForItem",
        Reward.RewardForMap => "RewardForMap",
        Reward.Bonus10x => "Bonus10x",
        _ => type.ToString(),
    };
}
