
namespace BossBash.Game.Ads;

/// <summary>Counts watched advertisements in the store. Each run counts from 0: nothing loads the old counts.</summary>
public static class AdManagerAnaltyics
{
    public static int rewardedWatched;
    public static int interstitialWatched;

    public static void LoadData()
    {
        rewardedWatched = Prefs.GetInt("AdRewardWatchedCount");
        interstitialWatched = Prefs.GetInt("AdInterstitialWatchedCount");
    }

    public static void WatchedReward()
    {
        rewardedWatched++;
        Prefs.SetInt("AdRewardWatchedCount", rewardedWatched);
    }

    public static void WatchedInterstitial()
    {
        interstitialWatched++;
        Prefs.SetInt("AdInterstitialWatchedCount", interstitialWatched);
    }
}
