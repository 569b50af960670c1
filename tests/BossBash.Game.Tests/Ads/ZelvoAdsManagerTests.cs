/*
 * Tests ZelvoAdsManager, the adapter between GameAdsManager and the simulated AdNetwork, with both
 * ends real. After initialisation the adapter requests each unit on a timer, and its load answers
 * set the manager's readiness flags. The manager's request events lead to a show, whose outcome
 * comes back as a grant, a count or a log line. Most tests start from Scene or Ready, change the
 * network settings or the moment of a call, and then compare log lines, money and stored counts.
 */
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Scenes;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;
using BossBash.Game.Ads;
using BossBash.Game.Core;


namespace BossBash.Game.Tests.Ads;

public sealed class ZelvoAdsManagerTests : AdsTestBase
{
    private GameAdsManager _ads = null!;
    private ZelvoAdsManager _adapter = null!;

    /// <summary>
    /// Builds the chain but runs no frame, so a test can still act before anything starts. Network
    /// settings that differ from the base class have to be configured before this call. One load
    /// time serves both units.
    /// </summary>
    private void Scene(float loadTime = 1f, string gameId = "bossbash")
    {
        Add<GameCore>("GameCore");
        _ads = Add<GameAdsManager>("GameAdsManager");
        _adapter = Add<ZelvoAdsManager>("ZelvoAdsManager", z =>
        {
            z.gameAdsManager = _ads;
            z._androidGameId = gameId;
            z.rewardedLoadTime = loadTime;
            z.interstitialLoadTime = loadTime;
        });
    }

    /// <summary>Initialised and both units loaded.</summary>
    private void Ready()
    {
        Scene();
        Engine.RunSeconds(3f);
        Assert.True(_ads.bRewardIsReady && _ads.bInterstitialIsReady);
        // Drops the start-up lines, so a test can compare the log from its own first action on.
        Logs.Clear();
    }

    [Fact]
    public void With_the_default_names_the_adapter_initialises_and_loads_the_android_units()
    {
        Scene();
        Engine.RunSeconds(3f);

        Assert.Equal(("RewardedAdAndroid", "InterstitialAdAndroid", "bossbash"), (_adapter.rewardedAdID, _adapter.interstitialAdID, _adapter._gameId));
        // The order matters: no load goes out before initialisation is complete, and the rewarded
        // unit is requested and answered ahead of the interstitial.
        Assert.Equal(new[]
        {
            "Zelvo Ads initialization complete.",
            "Loading Ad: Rewarded",
            "Loading Ad: Interstitial",
            "Ad Loaded: RewardedAdAndroid",
            "Ad Loaded: InterstitialAdAndroid",
        }, InfoLines());
        Assert.True(_adapter.bRewardedLoaded && _adapter.bIntestitialLoaded);
        Assert.True(_ads.bRewardIsReady && _ads.bInterstitialIsReady);
    }

    [Fact]
    public void A_completed_rewarded_video_grants_exactly_one_bonus_and_the_game_resumes()
    {
        Ready();
        (BossGame.moneyEearn, BossGame.moneyCount) = (35, 100);

        _ads.ShowRewardVideo(GameAdsManager.Reward.Bonus10x);
        Engine.RunFrame(Dt);
        // While the video runs the game is frozen and silent, and nothing has been paid yet. The
        // ad's own clock must not depend on TimeScale, or it would never end.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.Equal(35, BossGame.moneyEearn);

        // Just over the three-second length of a rewarded video, so it finishes by itself.
        Engine.RunSeconds(3.1f);

        Assert.Equal((350, 415), (BossGame.moneyEearn, BossGame.moneyCount));
        Assert.Equal(1, Prefs.GetInt("AdRewardWatchedCount"));
        Assert.Equal((1f, false), (Time.TimeScale, AudioListener.Pause));
        // Only the first two lines are compared, because lines about the next load may follow
        // them.
        Assert.Equal(new[] { "Zelvo Ads Rewarded Ad Completed", "reward" }, InfoLines().GetRange(0, 2));
        Assert.False(_ads.bRewardIsReady);

        Engine.RunSeconds(3f);
        // The unit has been reloaded by now, and that must not pay the bonus a second time.
        Assert.Equal(1, Prefs.GetInt("AdRewardWatchedCount"));
        Assert.Contains("Ad Loaded: RewardedAdAndroid", InfoLines());
        Assert.True(_ads.bRewardIsReady);
    }

    [Fact]
    public void Closing_the_rewarded_video_early_grants_nothing_and_resumes_the_game()
    {
        Ready();
        (BossGame.moneyEearn, BossGame.moneyCount) = (35, 100);
        _ads.ShowRewardVideo(GameAdsManager.Reward.Bonus10x);
        Engine.RunSeconds(1f);

        // One second into a three-second video, so the network reports it as not completed. The
        // wait that follows runs well past the normal end, to show that no late grant arrives.
        ClickButton("AdCloseButton");
        Engine.RunSeconds(5f);

        Assert.Equal((35, 100), (BossGame.moneyEearn, BossGame.moneyCount));
        Assert.False(Store.HasKey("AdRewardWatchedCount"));
        Assert.Contains("Zelvo Ads Rewarded Ad No Completed Some error occur", InfoLines());
        Assert.DoesNotContain("reward", InfoLines());
        Assert.Equal((1f, false), (Time.TimeScale, AudioListener.Pause));
    }

    [Fact]
    public void A_completed_interstitial_counts_once_and_its_next_show_reloads_after_a_show_failure()
    {
        Ready();
        _ads.ShowInterstitialAd("");
        Engine.RunSeconds(2.1f);

        Assert.Equal(1, Prefs.GetInt("AdInterstitialWatchedCount"));
        // The adapter's loaded flag stays set after a completed interstitial, so the next request
        // is still forwarded. The network then answers NotReady, and that failure clears the flag
        // and leads to a new load.
        Assert.True(_adapter.bIntestitialLoaded);
        Assert.Equal(1f, Time.TimeScale);

        Logs.Clear();
        _ads.ShowInterstitialAd("");
        Engine.RunFrame(Dt);
        Assert.Equal(new[]
        {
            "REQUEST SHOW INTERSTITAL GAME_ADS_MANAGER",
            "TRY TO SHOW INTERSTITAL GAME_ADS_MANAGER",
            "Showing Ad: Interstitial",
            "Error showing Ad Unit InterstitialAdAndroid: NotReady - The ad unit is not loaded",
        }, InfoLines());
        Assert.False(_adapter.bIntestitialLoaded);
        Engine.RunSeconds(3f);
        Assert.True(_ads.bInterstitialIsReady);
        // The failed show must not count as watched, so the total stays at the one completed ad.
        Assert.Equal(1, Prefs.GetInt("AdInterstitialWatchedCount"));
    }

    [Fact]
    public void A_rewarded_request_during_an_interstitial_is_dropped_and_grants_nothing()
    {
        Ready();
        BossGame.moneyEearn = 10;
        _ads.ShowInterstitialAd("");
        Engine.RunFrame(Dt);

        // The rewarded unit is loaded, so the manager forwards the request and it is the network
        // that refuses it. The wait covers the end of the interstitial, whose completion must not
        // be taken for the reward: earnings stay at 10 and do not become 100.
        _ads.ShowRewardVideo(GameAdsManager.Reward.Bonus10x);
        Engine.RunSeconds(5f);

        Assert.Contains("Error showing Ad Unit RewardedAdAndroid: AlreadyShowing - Another ad is on screen", InfoLines());
        Assert.Equal(10, BossGame.moneyEearn);
        Assert.False(Store.HasKey("AdRewardWatchedCount"));
    }

    [Fact]
    public void A_load_answer_for_another_unit_only_writes_its_line()
    {
        Ready();
        // Cleared first, so that an answer wrongly matched to the rewarded unit would show by
        // turning the flag back on.
        _adapter.bRewardedLoaded = false;
        _adapter.OnAdLoaded("BannerAndroid");
        Assert.Equal(new[] { "Ad Loaded: BannerAndroid" }, InfoLines());
        Assert.False(_adapter.bRewardedLoaded);
        Assert.True(_adapter.bIntestitialLoaded);
    }

    [Fact]
    public void Failed_initialisation_is_logged_and_nothing_is_ever_loaded()
    {
        AdNetwork.Configure(new AdNetworkSettings { FailInitialization = true });
        Scene();
        Engine.RunSeconds(10f);

        Assert.Equal(new[] { "Zelvo Ads Initialization Failed: InternalError - The network could not be reached" }, InfoLines());
        Assert.False(_adapter.bSdkInit);
        Assert.Equal(0, AdNetwork.LoadRequestCount);
        // The readiness flag was never set, so the manager drops the request before it gets to the
        // network.
        _ads.ShowRewardVideo(GameAdsManager.Reward.Bonus10x);
        Assert.Equal(0, AdNetwork.ShowRequestCount);
    }

    [Fact]
    public void Failed_loads_are_logged_and_retried_on_the_timer()
    {
        AdNetwork.Configure(new AdNetworkSettings { InitializationTime = 0f, LoadTime = 0f, FillRate = 0f });
        Scene(loadTime: 1f);
        Engine.RunSeconds(5f);

        Assert.Contains("Error loading Ad Unit RewardedAdAndroid: NoFill - No ad is available", InfoLines());
        // With one second between attempts, five seconds allow five at most; start-up and the
        // frames spent on each retry can cost some of them.
        Assert.InRange(Logs.Count("Loading Ad: Rewarded"), 3, 5);
        Assert.False(_ads.bRewardIsReady);
    }

    [Fact]
    public void With_a_silent_network_a_load_request_goes_out_about_every_load_time()
    {
        AdNetwork.Configure(new AdNetworkSettings { InitializationTime = 0f, LoadTime = float.PositiveInfinity });
        Scene(loadTime: 10f);
        var times = new List<float>();
        var seen = 0;
        // 280 frames of 0.25 s make 70 s. The first request also waits for the timer, so six fit
        // at 10.5 s apart, and a seventh would fall after the end.
        for (var i = 0; i < 70 * 4; i++)
        {
            Engine.RunFrame(0.25f);
            var n = Logs.Count("Loading Ad: Rewarded");
            if (n > seen)
            {
                seen = n;
                times.Add(Time.TimeSinceStart);
            }
        }

        Assert.Equal(6, times.Count);
        for (var i = 1; i < times.Count; i++)
        {
            // Ten seconds counted in quarter-second frames, the strict comparison, then the frame that loads.
            Assert.Equal(10.5f, times[i] - times[i - 1], 3);
        }
    }

    [Fact]
    public void A_later_adapter_finds_the_network_initialised_and_starts_loading_at_once()
    {
        Ready();
        var second = Add<ZelvoAdsManager>("ZelvoAdsManager2", z =>
        {
            z.gameAdsManager = _ads;
            z.rewardedLoadTime = 0f;
        });
        Engine.RunFrame(Dt);
        // The network was initialised by the first adapter. The second one takes over that state
        // within a frame, and the absent line shows that it did not go through initialisation
        // again.
        Assert.True(second.bSdkInit);
        Assert.DoesNotContain("Zelvo Ads initialization complete.", InfoLines());
    }

    [Fact]
    public void Answers_that_arrive_after_the_scene_is_gone_are_ignored()
    {
        var build = new BuildList();
        build.Add("level", () => { });
        build.Add("next", () => { });
        // This class hands no build list to the base, so a loop of its own carries the two empty
        // scenes.
        using var engine = new EngineLoop(build);
        engine.Scenes.LoadSceneNow(0);
        AdNetwork.Configure(new AdNetworkSettings { InitializationTime = 0f, LoadTime = 1f });
        Add<GameCore>("GameCore");
        var ads = Add<GameAdsManager>("GameAdsManager");
        Add<ZelvoAdsManager>("ZelvoAdsManager", z => z.gameAdsManager = ads);
        engine.RunFrames(3, Dt);
        Logs.Clear();

        engine.Scenes.LoadScene(1);
        // Longer than the one-second load time, so an answer to a request made before the scene
        // change would have arrived by now.
        engine.RunSeconds(2f);

        Assert.Empty(InfoLines());
        Assert.Equal(0, Logs.ErrorCount);
    }

    [Fact]
    public void Without_a_game_ads_manager_the_adapter_reports_it_once_and_keeps_running()
    {
        ExpectErrors();
        Add<GameCore>("GameCore");
        Add<ZelvoAdsManager>("ZelvoAdsManager");
        Engine.RunSeconds(3f);
        // The core is present, so the single error is about the missing manager; a report repeated
        // every frame would give far more over three seconds.
        Assert.Equal(1, Logs.ErrorCount);
    }
}
