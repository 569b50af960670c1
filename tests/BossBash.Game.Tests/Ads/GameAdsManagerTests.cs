/*
 * Exercises GameAdsManager without an ad network: the tests set its readiness flags by hand,
 * listen to its request events and call its completion methods directly. A request stores the
 * reward type and is forwarded through an event, and the reward is paid later by RewardPlayer,
 * which RewardCompleted or OnRewardVideoHide can lead to. Ad-free mode skips the video and pays at
 * once. Results are read from the static money fields, the fake shops, the log and the watched
 * counts in AdManagerAnaltyics and Prefs.
 */
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Storage;
using BossBash.Game.Ads;
using BossBash.Game.Core;


namespace BossBash.Game.Tests.Ads;

public sealed class GameAdsManagerTests : AdsTestBase
{
    /// <summary>
    /// Counts grants instead of handing out items, so a test can tell which of the two shops was
    /// paid and how often.
    /// </summary>
    public sealed class FakeShop : Behaviour, IAdRewardTarget
    {
        public int Granted;

        public void WatchAdsForItem() => Granted++;
    }

    /// <summary>
    /// Adds the core before the manager, because the manager logs an error when there is no core.
    /// The shops are assigned while creation is deferred, so they are in place before the manager's
    /// hooks run. Tests may call this more than once to imitate a later scene.
    /// </summary>
    private (GameCore Core, GameAdsManager Ads, FakeShop Weapons, FakeShop Maps) Scene()
    {
        var core = Add<GameCore>("GameCore");
        var weapons = Add<FakeShop>("WeaponShop");
        var maps = Add<FakeShop>("MapShop");
        var ads = Add<GameAdsManager>("GameAdsManager", a =>
        {
            a.weaponShop = weapons;
            a.mapShop = maps;
        });
        Engine.RunFrame(Dt);
        return (core, ads, weapons, maps);
    }

    [Theory]
    [InlineData(35, 100, 350, 415)]
    [InlineData(0, 100, 0, 100)]
    [InlineData(300_000_000, 100, int.MaxValue, int.MaxValue)]
    [InlineData(1_000_000, int.MaxValue - 5, 10_000_000, int.MaxValue)]
    [InlineData(-300_000_000, 0, int.MinValue, int.MinValue)]
    public void Bonus10x_counts_the_match_ten_times_and_saturates_at_the_ends_of_the_range(int earned, int cash, int earnedAfter, int cashAfter)
    {
        // Earnings become ten times themselves and cash gains the other nine parts: 35 gives 350,
        // and 100 + 315 gives 415. The cash sum has to use the unclamped gain: 300,000,000 earned
        // adds 2,700,000,000, which takes cash to int.MaxValue, whereas clamped earnings less the
        // old ones would leave it at 1,847,483,747.
        var (_, ads, _, _) = Scene();
        BossGame.moneyEearn = earned;
        BossGame.moneyCount = cash;
        ads.rewardType = GameAdsManager.Reward.Bonus10x;

        ads.RewardPlayer();

        Assert.Equal((earnedAfter, cashAfter), (BossGame.moneyEearn, BossGame.moneyCount));
        Assert.Equal(1, Prefs.GetInt("AdRewardWatchedCount"));
        Assert.Contains("reward", InfoLines());
    }

    [Fact]
    public void A_second_Bonus10x_in_the_same_match_multiplies_again()
    {
        var (_, ads, _, _) = Scene();
        (BossGame.moneyEearn, BossGame.moneyCount) = (35, 100);
        ads.rewardType = GameAdsManager.Reward.Bonus10x;
        ads.RewardPlayer();
        ads.RewardPlayer();
        // The second call starts from the multiplied earnings: 350 becomes 3500, and cash goes
        // from 415 up by 3150 to 3565.
        Assert.Equal((3500, 3565), (BossGame.moneyEearn, BossGame.moneyCount));
        Assert.Equal(2, Prefs.GetInt("AdRewardWatchedCount"));
    }

    [Fact]
    public void In_ad_free_mode_a_rewarded_request_is_granted_at_once_without_a_video()
    {
        var (core, ads, weapons, maps) = Scene();
        var requests = new List<string>();
        ads.OnShowRewardVideoRequest += requests.Add;
        // Only the core's flag is set here, after the manager has started, and the manager still
        // has to honour it.
        core.NoAdsMode = true;

        ads.ShowRewardVideo(GameAdsManager.Reward.RewardForItem);
        ads.ShowRewardVideo(GameAdsManager.Reward.RewardForMap);

        Assert.Equal((1, 1), (weapons.Granted, maps.Granted));
        Assert.Empty(requests);
        Assert.Equal(2, AdManagerAnaltyics.rewardedWatched);
        Assert.Equal(2, Prefs.GetInt("AdRewardWatchedCount"));
    }

    [Fact]
    public void A_rewarded_request_is_forwarded_only_when_ready_and_grants_nothing_by_itself()
    {
        var (_, ads, weapons, _) = Scene();
        var requests = new List<string>();

        // The first request fails on readiness and the second has no listener; only the third
        // meets both conditions, and it passes on the name of the enum value.
        ads.ShowRewardVideo(GameAdsManager.Reward.RewardForItem);
        ads.bRewardIsReady = true;
        ads.ShowRewardVideo(GameAdsManager.Reward.RewardForItem);
        ads.OnShowRewardVideoRequest += requests.Add;
        ads.ShowRewardVideo(GameAdsManager.Reward.Bonus10x);

        Assert.Equal(new[] { "Bonus10x" }, requests);
        Assert.Equal(0, weapons.Granted);
        Assert.False(Store.HasKey("AdRewardWatchedCount"));
        Assert.Empty(InfoLines());
    }

    [Fact]
    public void Two_requests_before_the_video_ends_grant_only_the_reward_of_the_second()
    {
        var (_, ads, weapons, maps) = Scene();
        ads.bRewardIsReady = true;
        ads.OnShowRewardVideoRequest += _ => { };
        ads.ShowRewardVideo(GameAdsManager.Reward.RewardForItem);
        ads.ShowRewardVideo(GameAdsManager.Reward.RewardForMap);

        // The manager holds a single pending reward type, so the second request has replaced
        // RewardForItem and one completion pays the map shop alone.
        ads.RewardCompleted(true, "network");

        Assert.Equal((0, 1), (weapons.Granted, maps.Granted));
        Assert.Equal(1, AdManagerAnaltyics.rewardedWatched);
    }

    [Fact]
    public void A_missing_shop_is_reported_instead_of_crashing_and_the_ad_still_counts()
    {
        var (_, ads, _, _) = Scene();
        ads.weaponShop = null;
        ads.rewardType = GameAdsManager.Reward.RewardForItem;

        // The watched count must rise even though there is nobody to grant the item, since the
        // player did see the ad.
        ads.RewardPlayer();

        Assert.True(Logs.Contains("no weaponShop"));
        Assert.Equal(1, AdManagerAnaltyics.rewardedWatched);
    }

    [Fact]
    public void Interstitial_requests_log_their_way_and_are_dropped_in_ad_free_mode()
    {
        var (_, ads, _, _) = Scene();
        var requests = new List<string>();

        ads.ShowInterstitialAd("");
        Assert.Equal(new[] { "REQUEST SHOW INTERSTITAL GAME_ADS_MANAGER", " INTERSTITAL NOT READY BOOL GAME_ADS_MANAGER" }, InfoLines());

        Logs.Clear();
        ads.bInterstitialIsReady = true;
        // Ready but without a listener, the request stops after its first log line: neither the
        // not-ready line nor the try line is written.
        ads.ShowInterstitialAd("");
        Assert.Equal(new[] { "REQUEST SHOW INTERSTITAL GAME_ADS_MANAGER" }, InfoLines());

        Logs.Clear();
        ads.OnShowInterstitialVideoRequest += requests.Add;
        ads.ShowInterstitialAd("menu");
        Assert.Equal(new[] { "REQUEST SHOW INTERSTITAL GAME_ADS_MANAGER", "TRY TO SHOW INTERSTITAL GAME_ADS_MANAGER" }, InfoLines());
        Assert.Equal(new[] { "menu" }, requests);

        Logs.Clear();
        ads.bNoAdsMode = true;
        ads.ShowInterstitialAd("");
        Assert.Empty(InfoLines());
        // This call bypasses the ad-free check that has just dropped the ordinary request, and it
        // writes no log line of its own.
        ads.ShowInterstitalAdAnyway("anyway");
        Assert.Equal(new[] { "menu", "anyway" }, requests);
        Assert.Empty(InfoLines());
    }

    [Fact]
    public void Ad_free_mode_of_the_ad_side_comes_from_the_store_or_from_BuyNoAds_and_GiveAds_leaves_it()
    {
        Prefs.SetInt("NoAdsMode", 1);
        var fromStore = Scene().Ads;
        Assert.True(fromStore.bNoAdsMode);

        Prefs.SetInt("NoAdsMode", 0);
        var (core, ads, _, _) = Scene();
        Assert.False(ads.bNoAdsMode);
        core.BuyNoAds();
        Assert.True(ads.bNoAdsMode);
        // GiveAds switches off the core's flag only. The running manager keeps the value it got
        // from BuyNoAds, and the change reaches the ad side when the next scene builds a new
        // manager.
        core.GiveAds();
        Assert.True(ads.bNoAdsMode);
        Assert.False(core.NoAdsMode);

        var nextScene = Scene().Ads;
        Assert.False(nextScene.bNoAdsMode);
    }

    [Fact]
    public void Without_a_game_core_the_manager_reports_it_and_still_runs()
    {
        ExpectErrors();
        var ads = Add<GameAdsManager>("GameAdsManager");
        Engine.RunFrame(Dt);
        Assert.Equal(1, Logs.ErrorCount);
        ads.rewardType = GameAdsManager.Reward.Bonus10x;
        // Nothing is ready and there is no core to report ad-free mode, so the request must be
        // dropped without a grant or an exception.
        ads.ShowRewardVideo(GameAdsManager.Reward.Bonus10x);
        Assert.Equal(0, AdManagerAnaltyics.rewardedWatched);
    }

    [Fact]
    public void Pacing_timers_stop_at_their_thresholds_and_feed_bShowInterstitial()
    {
        var (_, ads, _, _) = Scene();
        ads.bInterstitialIsReady = true;
        // 119 one-second frames stay just under the 120-second threshold. Five more would bring a
        // free-running timer to about 124, so the range up to 121 shows that counting stops once
        // the threshold is passed.
        Engine.RunFrames(119, 1f);
        Assert.False(ads.bShowInterstitial());
        Engine.RunFrames(5, 1f);
        Assert.True(ads.bShowInterstitial());
        Assert.InRange(ads.firstDelayTimer, 120f, 121f);
        Assert.InRange(ads.frequencyDelayTimer, 120f, 121f);

        // A value outside the enum pays nothing, yet RewardPlayer still counts the ad and restarts
        // the frequency timer, which is enough to make bShowInterstitial false again.
        ads.rewardType = (GameAdsManager.Reward)7;
        ads.RewardPlayer();
        Assert.Equal(0f, ads.frequencyDelayTimer);
        Assert.False(ads.bShowInterstitial());
        Assert.Equal(1, AdManagerAnaltyics.rewardedWatched);
    }

    [Fact]
    public void Hiding_a_video_resumes_the_game_and_an_approved_reward_is_granted_then()
    {
        var (_, ads, _, maps) = Scene();
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
        ads.frequencyDelayTimer = 50f;
        ads.rewardType = GameAdsManager.Reward.RewardForMap;

        // Without approval, hiding only restores time and sound and restarts the frequency timer;
        // no shop is paid.
        ads.OnRewardVideoHide();
        Assert.Equal((1f, false, 0f, 0), (Time.TimeScale, AudioListener.Pause, ads.frequencyDelayTimer, maps.Granted));

        ads.bRewardApproved = true;
        // The approval is cleared along with the grant, so one approval pays for one video.
        ads.OnRewardVideoHide();
        Assert.Equal(1, maps.Granted);
        Assert.False(ads.bRewardApproved);

        Time.TimeScale = 0f;
        ads.InterstitialClosed();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, Prefs.GetInt("AdInterstitialWatchedCount"));
    }

    [Fact]
    public void Watched_counts_overwrite_the_stored_value_until_loaded_and_then_carry_on_from_it()
    {
        Prefs.SetInt("AdRewardWatchedCount", 5);
        // The count in memory starts at 0 when LoadData has not run, so this writes 1 over the
        // stored 5. The load below then reads that 1, which is why the next count is 2 and not 6.
        AdManagerAnaltyics.WatchedReward();
        Assert.Equal(1, Prefs.GetInt("AdRewardWatchedCount"));

        AdManagerAnaltyics.LoadData();
        AdManagerAnaltyics.WatchedReward();
        Assert.Equal(2, Prefs.GetInt("AdRewardWatchedCount"));
    }

    [Fact]
    public void Readiness_queries_count_ad_free_mode_as_ready()
    {
        var (_, ads, _, _) = Scene();
        Assert.False(ads.isRewardedAdsReady() || ads.isInterstitialAdsReady());
        ads.bNoAdsMode = true;
        Assert.True(ads.isRewardedAdsReady() && ads.isInterstitialAdsReady());
    }
}
