using BossBash.Engine.Core;
using BossBash.Engine.Storage;


namespace BossBash.Game.Ads;

/// <summary>Counts watched advertisements in the store. Each run counts from 0: nothing loads the old counts.</summary>
public static class AdManagerAnaltyics
{
    // Class-wide values belong to the current loop: a new loop (a new game, a test) starts from these.
    private sealed class LoopShared
    {
        public int rewardedWatched;
        public int interstitialWatched;
    }

    private static LoopShared Shared => EngineState.Current.Local<LoopShared>();

    public static int rewardedWatched { get => Shared.rewardedWatched; set => Shared.rewardedWatched = value; }
    public static int interstitialWatched { get => Shared.interstitialWatched; set => Shared.interstitialWatched = value; }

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
