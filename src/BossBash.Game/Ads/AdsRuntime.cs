using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Game.Core;


namespace BossBash.Game.Ads;

/// <summary>Decides at each restart whether an interstitial is shown instead of the restart.</summary>
public sealed class AdsRuntime : Behaviour
{
    public static AdsRuntime? Instance { get => LoopSingleton.Get<AdsRuntime>(); set => LoopSingleton.Set(value); }

    public int countPlaysMin;
    public int countPlaysMax;
    public int drawC;
    public int defaultPlays;

    protected override void OnCreate()
    {
        Instance = this;
    }

    protected override void OnStart()
    {
        drawC = ADSDEFENDER.counter;
    }

    /// <summary>
    /// True when an interstitial is shown: the caller must not go on with its restart. A request that the ad
    /// manager drops (none loaded, ad-free) answers false, so the restart the player asked for still happens.
    /// </summary>
    public bool bShow()
    {
        if (BossGame.NO_ADS_MODE)
        {
            return false;
        }
        var c = ADSDEFENDER.counter;
        if (c <= countPlaysMin)
        {
            ADSDEFENDER.counter = c + 1;
            drawC = c + 1;
            return false;
        }
        if (c >= countPlaysMax)
        {
            Log.Info("SHOW AD FROM ADS RUNTIME=====");
            return RequestAd();
        }
        return Rand.Range(0, 2) == 1 && RequestAd();
    }

    public void ShowAd() => RequestAd();

    // True when the interstitial went to the network.
    private bool RequestAd()
    {
        ADSDEFENDER.counter = 0;
        drawC = 0;
        if (GameAdsManager.instance is { IsDestroyed: false } ads)
        {
            return ads.RequestInterstitial("");
        }
        Log.Warning("AdsRuntime found no GameAdsManager in the scene; the interstitial is dropped.");
        return false;
    }

    public bool YoN() => Rand.Range(0, 2) == 1;
}
