/*
 * Checks how AdsRuntime decides whether a restart goes through (bShow returns false) or an
 * interstitial takes its place (true). The Runtime helper builds the core and the manager, then
 * adds a pacing component with the limits under test. The count that drives the decision sits in
 * the static ADSDEFENDER.counter, outside the component, and requests that get as far as the
 * manager's event are collected in _requests.
 */
using BossBash.Game.Ads;
using BossBash.Game.Core;


namespace BossBash.Game.Tests.Ads;

public sealed class AdsRuntimeTests : AdsTestBase
{
    private GameAdsManager _ads = null!;
    private readonly List<string> _requests = new();

    private AdsRuntime Runtime(int min, int max)
    {
        // A second call within a test adds a new pacing component but keeps the first manager, so
        // a reload can be imitated without subscribing _requests twice.
        if (_ads is null)
        {
            Add<GameCore>("GameCore");
            _ads = Add<GameAdsManager>("GameAdsManager", a => a.bInterstitialIsReady = true);
            _ads.OnShowInterstitialVideoRequest += _requests.Add;
        }
        var runtime = Add<AdsRuntime>("AdsRuntime", r =>
        {
            r.countPlaysMin = min;
            r.countPlaysMax = max;
        });
        Engine.RunFrame(Dt);
        return runtime;
    }

    [Fact]
    public void With_min_0_and_max_1_restarts_alternate_between_going_through_and_an_interstitial()
    {
        var runtime = Runtime(0, 1);
        var results = new List<bool>();
        // The first call finds 0, passes and leaves 1; the second finds the maximum of 1, shows
        // and resets to 0. Six calls therefore give three ads.
        for (var i = 0; i < 6; i++)
        {
            results.Add(runtime.bShow());
        }

        Assert.Equal(new[] { false, true, false, true, false, true }, results);
        Assert.Equal(3, Logs.Count("SHOW AD FROM ADS RUNTIME====="));
        Assert.Equal(new[] { "", "", "" }, _requests);
        Assert.Equal(0, ADSDEFENDER.counter);
        Assert.Equal(0, runtime.drawC);
    }

    [Fact]
    public void In_ad_free_mode_every_restart_goes_through_and_the_counter_stays()
    {
        var runtime = Runtime(0, 1);
        ADSDEFENDER.counter = 1;
        BossGame.NO_ADS_MODE = true;
        for (var i = 0; i < 4; i++)
        {
            Assert.False(runtime.bShow());
        }
        Assert.Equal(1, ADSDEFENDER.counter);
        Assert.Empty(_requests);
    }

    [Fact]
    public void Between_min_and_max_each_restart_is_a_coin_toss_that_resets_the_counter_when_it_shows()
    {
        var runtime = Runtime(0, 10);
        Assert.False(runtime.bShow());
        Assert.Equal(1, ADSDEFENDER.counter);

        var shown = 0;
        var passed = 0;
        // A toss that passes leaves the counter at 1 instead of raising it, so the count never
        // reaches 10 and the line logged at the maximum stays absent. After an ad the counter is
        // 0, and the extra bShow brings it back to 1 for the next toss.
        for (var i = 0; i < 200; i++)
        {
            if (runtime.bShow())
            {
                shown++;
                Assert.Equal(0, ADSDEFENDER.counter);
                Assert.False(runtime.bShow());
            }
            else
            {
                passed++;
                Assert.Equal(1, ADSDEFENDER.counter);
            }
        }
        Assert.True(shown > 0 && passed > 0);
        Assert.Equal(0, Logs.Count("SHOW AD FROM ADS RUNTIME====="));
        Assert.Equal(shown, _requests.Count);
    }

    [Fact]
    public void The_counter_survives_the_reload_of_a_restart()
    {
        var first = Runtime(2, 5);
        first.bShow();
        first.bShow();
        var next = Runtime(2, 5);
        Assert.Same(next, AdsRuntime.Instance);
        Assert.Equal(2, next.drawC);
        // A count of 2 is not yet above the minimum of 2, so this call passes without a toss and
        // raises the count to 3.
        Assert.False(next.bShow());
        Assert.Equal(3, ADSDEFENDER.counter);
    }

    [Theory]
    [InlineData("none loaded")]
    [InlineData("ad-free manager")]
    [InlineData("no adapter")]
    public void A_restart_whose_interstitial_the_manager_drops_goes_through(string why)
    {
        var runtime = Runtime(0, 1);
        switch (why)
        {
            case "none loaded":
                _ads.bInterstitialIsReady = false;
                break;
            case "ad-free manager":
                _ads.bNoAdsMode = true;
                break;
            default:
                _ads.OnShowInterstitialVideoRequest -= _requests.Add;
                break;
        }
        // Uses up the free pass, so that the next call finds an interstitial due and has to ask
        // the manager.
        runtime.bShow();

        Assert.False(runtime.bShow());
        Assert.Empty(_requests);
        Assert.Equal(1, Logs.Count("SHOW AD FROM ADS RUNTIME====="));
        Assert.Equal(0, ADSDEFENDER.counter);
    }

    [Fact]
    public void Without_a_game_ads_manager_the_request_is_dropped_with_a_warning()
    {
        var runtime = Add<AdsRuntime>("AdsRuntime");
        Engine.RunFrame(Dt);
        runtime.ShowAd();
        Assert.True(Logs.Contains("no GameAdsManager"));
        Assert.Equal(0, ADSDEFENDER.counter);
    }
}
