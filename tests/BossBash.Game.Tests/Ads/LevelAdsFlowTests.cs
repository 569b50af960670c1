/*
 * Runs the whole advertising chain of a level, from CoreServices through pacing, manager and
 * adapter to the simulated network, across scene reloads. The build list registers one scene whose
 * builder adds the services, the no-ads button and a level manager. Tests load it, wait for the
 * ads to load, then restart through the Restart helper or the real LevelManager. State that has to
 * outlive a reload, such as the pacing count and the ad-free flags, is what these tests are after.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Scenes;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Ads;
using BossBash.Game.Core;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.Ads;

/// <summary>The services of a level built the way scenes add them, over scene reloads.</summary>
public sealed class LevelAdsFlowTests : AdsTestBase
{
    /// <summary>
    /// Static because Level runs as an argument to the base constructor, before there is an
    /// instance to hold the count. The constructor sets it back to 0, as the value would otherwise
    /// carry over from one test to the next.
    /// </summary>
    private static int scenesBuilt;

    public LevelAdsFlowTests() : base(Level())
    {
        scenesBuilt = 0;
    }

    private static BuildList Level()
    {
        var build = new BuildList();
        build.Add("level", () =>
        {
            scenesBuilt++;
            // With 0 and 1 as limits the pacing strictly alternates, with no coin toss between
            // them, so outcomes can be listed exactly.
            CoreServices.AddTo(settings: new CoreServicesSettings { CountPlaysMin = 0, CountPlaysMax = 1 });
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            CoreServices.AddNoAdsButton(canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f));
            new SceneObject("Loader").AddComponent(new LevelManager { currentLevel = 0 });
        });
        return build;
    }

    /// <summary>What the level manager's restart does with the pacing answer.</summary>
    private bool Restart()
    {
        if (AdsRuntime.Instance!.bShow())
        {
            return false;
        }
        // Results are saved before the load is requested, and the frame that follows carries the
        // load out.
        BossGame.SaveResults();
        Engine.Scenes.LoadScene(0);
        Engine.RunFrame(Dt);
        return true;
    }

    [Fact]
    public void Services_added_in_order_wire_up_without_errors_and_load_both_units()
    {
        var rig = CoreServices.AddTo();
        // Three seconds leave room for 0.5 s of initialisation and 1 s of loading.
        Engine.RunSeconds(3f);

        Assert.Equal(0, Logs.ErrorCount);
        Assert.Same(rig.Core, GameCore.instance);
        Assert.Same(rig.Ads, GameAdsManager.instance);
        Assert.Same(rig.Pacing, AdsRuntime.Instance);
        Assert.True(rig.Ads.bRewardIsReady && rig.Ads.bInterstitialIsReady);
        rig.Core.BuyNoAds();
        Assert.True(rig.Ads.bNoAdsMode);
    }

    [Fact]
    public void Restarts_alternate_between_going_through_and_showing_an_interstitial()
    {
        Engine.Scenes.LoadSceneNow(0);
        Engine.RunSeconds(3f);
        var outcomes = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            if (Restart())
            {
                outcomes.Add("restart");
            }
            else
            {
                Engine.RunFrame(Dt);
                outcomes.Add(AdNetwork.IsShowing ? "ad" : "nothing");
                // Outlasts the two-second interstitial, so the ad is over and the game resumed
                // before the next press.
                Engine.RunSeconds(2.5f);
            }
            Engine.RunSeconds(3f);
        }

        Assert.Equal(new[] { "restart", "ad", "restart", "ad" }, outcomes);
        // The first load and the two restarts that went through; the two presses that showed an ad
        // built nothing.
        Assert.Equal(3, scenesBuilt);
        Assert.Equal(2, Logs.Count("SHOW AD FROM ADS RUNTIME====="));
        Assert.Equal(2, Prefs.GetInt("AdInterstitialWatchedCount"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Logs.ErrorCount);
    }

    [Fact]
    public void A_restart_with_an_interstitial_due_but_none_loaded_restarts_on_the_first_press()
    {
        AdNetwork.Configure(new AdNetworkSettings { InitializationTime = 0.5f, LoadTime = 1f, FillRate = 0f });
        Engine.Scenes.LoadSceneNow(0);
        Engine.RunSeconds(3f);
        for (var i = 0; i < 4; i++)
        {
            BossGame.moneyCount = 10 + i;
            LevelManager.Instance!.RestartLevel();
            Engine.RunFrame(Dt);
            // The first load counts as 1, so press i must bring the total to i + 2. A press that
            // was swallowed by the missing ad would leave it one short.
            Assert.Equal(i + 2, scenesBuilt);
            Assert.Equal(10 + i, Prefs.GetInt("moneyCount"));
            Engine.RunSeconds(3f);
        }

        // The second and fourth presses each asked for an interstitial that was not there.
        Assert.Equal(2, Logs.Count("SHOW AD FROM ADS RUNTIME====="));
        Assert.Equal(2, Logs.Count(" INTERSTITAL NOT READY BOOL GAME_ADS_MANAGER"));
        Assert.False(AdNetwork.IsShowing);
    }

    [Fact]
    public void The_no_ads_button_switches_both_flags_and_advertising_stays_off_after_reloads()
    {
        Engine.Scenes.LoadSceneNow(0);
        Engine.RunSeconds(3f);
        var caption = SceneObject.Find("NoAdsCaption")!.GetComponent<Text>()!;
        Assert.Equal(NoAdsPurchase.Caption, caption.Value);

        ClickButton("NoAdsButton");
        Engine.RunFrame(Dt);

        Assert.True(BossGame.NO_ADS_MODE);
        Assert.True(GameCore.instance!.NoAdsMode);
        Assert.Equal(1, Prefs.GetInt("NoAdsMode"));
        Assert.Equal(1, Prefs.GetInt("NO_ADS_MODE"));
        Assert.Equal(NoAdsPurchase.OwnedCaption, caption.Value);
        Assert.False(UISystem.FindButton("NoAdsButton")!.IsInteractable);
        for (var i = 0; i < 3; i++)
        {
            // With ads on, the second of these would have shown an interstitial; in ad-free mode
            // all three pass.
            Assert.True(Restart());
            Engine.RunSeconds(3f);
        }

        BossGame.moneyEearn = 20;
        // After three reloads the manager is a new one, so the immediate grant, 20 to 200 with no
        // video, rests on the ad-free state having been carried over.
        GameAdsManager.instance!.ShowRewardVideo(GameAdsManager.Reward.Bonus10x);
        Assert.Equal(200, BossGame.moneyEearn);
        Assert.False(AdNetwork.IsShowing);
        Assert.True(GameAdsManager.instance.bNoAdsMode);
    }
}
