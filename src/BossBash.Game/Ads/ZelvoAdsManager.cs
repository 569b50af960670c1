using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Services;
using BossBash.Game.Core;


namespace BossBash.Game.Ads;

/// <summary>
/// Connects the game-side ad manager to the ad network: initialises it, keeps one rewarded and one
/// interstitial unit loaded by retrying on timers, shows them on request and reports their end back.
/// </summary>
public sealed class ZelvoAdsManager : Behaviour, IAdInitializationListener, IAdLoadListener, IAdShowListener
{
    public GameAdsManager? gameAdsManager;
    public string _androidGameId = "";
    public string _iOSGameId = "";
    public bool _testMode = true;
    public string _gameId = "";
    public AdBannerPosition _bannerPosition = AdBannerPosition.BottomCenter;
    public string _androidAdUnitId = "Rewarded_Android";
    public string _iOSAdUnitId = "Rewarded_iOS";
    public string? _adUnitIdReward;
    public string rewardedAdID = "RewardedAd";
    public string interstitialAdID = "InterstitialAd";
    public string bannerAd = "Banner";
    public float rewardedLoadTime;
    public float interstitialLoadTime;
    public float rewardTimer;
    public float interstitialTimer;
    public bool bSdkInit;
    public bool bIntestitialLoaded;
    public bool bRewardedLoaded;
    public bool bBannerLoaded;

    /// <summary>House ads the network shows for this game, unless the network was given its own; the content sets them.</summary>
    public IReadOnlyList<HouseAd> houseAds = [];

    protected override void OnCreate()
    {
        if (GameCore.instance is { IsDestroyed: false } core)
        {
            core.OnBuyNoAds += OnNoAdsMode;
        }
        else
        {
            Log.Error($"ZelvoAdsManager on '{Name}' was created before any GameCore of its scene.");
        }
        if (gameAdsManager is null)
        {
            Log.Error($"ZelvoAdsManager on '{Name}' has no gameAdsManager; no advertisement will be shown.");
            return;
        }
        gameAdsManager.OnShowRewardVideoRequest += ShowRewardedAd;
        gameAdsManager.OnShowInterstitialVideoRequest += ShowInterstitialAd;
    }

    protected override void OnStart()
    {
        _gameId = _androidGameId;
        rewardedAdID += "Android";
        interstitialAdID += "Android";
        AdNetwork.OfferHouseAds(houseAds);
        if (!AdNetwork.IsInitialized)
        {
            InitializeAds();
        }
        else
        {
            bSdkInit = true;
        }
    }

    protected override void OnUpdate()
    {
        if (bSdkInit)
        {
            if (!bRewardedLoaded)
            {
                if (rewardTimer > rewardedLoadTime)
                {
                    rewardTimer = 0f;
                    LoadRewardedAd();
                }
                else
                {
                    rewardTimer += Time.DeltaTime;
                }
            }
            if (!bIntestitialLoaded)
            {
                if (interstitialTimer > interstitialLoadTime)
                {
                    interstitialTimer = 0f;
                    LoadInterstitialAd();
                }
                else
                {
                    interstitialTimer += Time.DeltaTime;
                }
            }
        }
        if (gameAdsManager is not null)
        {
            gameAdsManager.bRewardIsReady = bRewardedLoaded;
            gameAdsManager.bInterstitialIsReady = bIntestitialLoaded;
        }
    }

    public void InitializeAds() => AdNetwork.Initialize(_gameId, _testMode, this);

    public void OnNoAdsMode()
    {
    }

    public void LoadRewardedAd()
    {
        Log.Info("Loading Ad: Rewarded");
        AdNetwork.Load(rewardedAdID, this);
    }

    public void LoadInterstitialAd()
    {
        Log.Info("Loading Ad: Interstitial");
        AdNetwork.Load(interstitialAdID, this);
    }

    public void ShowRewardedAd(string fakePlacement) => AdNetwork.Show(rewardedAdID, this);

    public void ShowInterstitialAd(string fakePlacement)
    {
        Log.Info("Showing Ad: Interstitial");
        AdNetwork.Show(interstitialAdID, this);
    }

    // The network may answer after this adapter's scene is gone; a dead adapter has nobody left to tell.

    public void OnInitializationComplete()
    {
        if (IsDestroyed)
        {
            return;
        }
        bSdkInit = true;
        Log.Info("Zelvo Ads initialization complete.");
    }

    public void OnInitializationFailed(AdInitializationError error, string message)
    {
        if (IsDestroyed)
        {
            return;
        }
        Log.Info("Zelvo Ads Initialization Failed: " + error + " - " + message);
        bSdkInit = false;
    }

    public void OnAdLoaded(string adUnitId)
    {
        if (IsDestroyed)
        {
            return;
        }
        Log.Info("Ad Loaded: " + adUnitId);
        if (adUnitId == rewardedAdID)
        {
            SetRewardReady(true);
            bRewardedLoaded = true;
        }
        if (adUnitId == interstitialAdID)
        {
            if (gameAdsManager is not null)
            {
                gameAdsManager.bInterstitialIsReady = true;
            }
            bIntestitialLoaded = true;
        }
    }

    public void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message)
    {
        if (IsDestroyed)
        {
            return;
        }
        Log.Info("Error loading Ad Unit " + adUnitId + ": " + error + " - " + message);
        ClearLoaded(adUnitId);
    }

    public void OnShowFailure(string adUnitId, AdShowError error, string message)
    {
        if (IsDestroyed)
        {
            return;
        }
        Log.Info("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);
        ClearLoaded(adUnitId);
    }

    public void OnShowStart(string adUnitId)
    {
    }

    public void OnShowClick(string adUnitId)
    {
    }

    public void OnShowComplete(string adUnitId, AdShowCompletionState state)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (adUnitId == rewardedAdID)
        {
            if (state == AdShowCompletionState.Completed)
            {
                Log.Info("Zelvo Ads Rewarded Ad Completed");
                gameAdsManager?.RewardPlayer();
                gameAdsManager?.OnRewardVideoHide();
            }
            else
            {
                Log.Info("Zelvo Ads Rewarded Ad No Completed Some error occur");
                gameAdsManager?.OnRewardVideoHide();
            }
            bRewardedLoaded = false;
            SetRewardReady(false);
        }
        if (adUnitId == interstitialAdID)
        {
            gameAdsManager?.OnInterstitialVideoHide();
        }
    }

    private void ClearLoaded(string adUnitId)
    {
        if (adUnitId == rewardedAdID)
        {
            bRewardedLoaded = false;
            SetRewardReady(false);
        }
        if (adUnitId == interstitialAdID)
        {
            bIntestitialLoaded = false;
        }
    }

    private void SetRewardReady(bool ready)
    {
        if (gameAdsManager is not null)
        {
            gameAdsManager.bRewardIsReady = ready;
        }
    }
}
