/*
 * Drives the static AdNetwork through a real EngineLoop and checks what its listeners hear, in
 * which order and after how much time. The constructor sets up the screen, a scripted input device
 * and short ad timings; InitAndLoad then brings units to the loaded state and clears the recorder.
 * From there a test shows an ad, clicks or lets time pass, and compares the recorded strings.
 * Answers are delivered while frames run, so a test has to run the loop between a request and the
 * check of its callback.
 */
using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.Scenes;
using BossBash.Engine.Services;
using BossBash.Engine.UI;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Services;

[Collection(AllocationCounts.Name)]
public sealed class AdNetworkTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The field initialiser runs before the constructor body, so the loop already exists when the
    /// ad settings are configured for it.
    /// </summary>
    private readonly EngineLoop _engine = new();
    private readonly ScriptedInputDevice _input = new();
    private readonly Recorder _rec = new();

    public AdNetworkTests()
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
        Input.Device = _input;
        ConfigureQuickAds();
    }

    // The settings belong to a loop: a test that starts its own loop configures it too.
    private static void ConfigureQuickAds() =>
        AdNetwork.Configure(new AdNetworkSettings { InitializationTime = 0.5f, LoadTime = 1f, RewardedDuration = 3f, InterstitialDuration = 2f });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Takes all three listener roles and turns each callback into one string in a shared list, so
    /// a test can compare the order of different kinds of callback with one assertion. Failures
    /// keep their error code but drop the message text.
    /// </summary>
    private sealed class Recorder : IAdInitializationListener, IAdLoadListener, IAdShowListener
    {
        public readonly List<string> Calls = new();

        public void OnInitializationComplete() => Calls.Add("init");

        public void OnInitializationFailed(AdInitializationError error, string message) => Calls.Add($"init-failed {error}");

        public void OnAdLoaded(string adUnitId) => Calls.Add($"loaded {adUnitId}");

        public void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message) => Calls.Add($"load-failed {adUnitId} {error}");

        public void OnShowFailure(string adUnitId, AdShowError error, string message) => Calls.Add($"show-failed {adUnitId} {error}");

        public void OnShowStart(string adUnitId) => Calls.Add($"start {adUnitId}");

        public void OnShowClick(string adUnitId) => Calls.Add($"click {adUnitId}");

        public void OnShowComplete(string adUnitId, AdShowCompletionState state) => Calls.Add($"complete {adUnitId} {state}");
    }

    /// <summary>
    /// Under the quick settings, 0.6 s outlasts the 0.5 s initialisation and 1.1 s outlasts the 1 s
    /// load. Loads are requested only after initialisation has had its time. The final Clear
    /// removes the init and load answers, so a test's expected list starts with its own first call.
    /// </summary>
    private void InitAndLoad(params string[] units)
    {
        AdNetwork.Initialize("game", true, _rec);
        _engine.RunSeconds(0.6f);
        foreach (var u in units)
        {
            AdNetwork.Load(u, _rec);
        }
        _engine.RunSeconds(1.1f);
        _rec.Calls.Clear();
    }

    [Fact]
    public void Answers_come_later_in_the_frame_loop_never_inside_the_call()
    {
        AdNetwork.Initialize("game", true, _rec);
        Assert.Empty(_rec.Calls);
        Assert.False(AdNetwork.IsInitialized);
        // 0.4 s falls short of the 0.5 s initialisation time; the further 0.2 s brings the total
        // to 0.6 s and crosses it.
        _engine.RunSeconds(0.4f);
        Assert.Empty(_rec.Calls);
        _engine.RunSeconds(0.2f);
        Assert.Equal(new[] { "init" }, _rec.Calls);
        Assert.True(AdNetwork.IsInitialized);

        AdNetwork.Load("RewardedAdAndroid", _rec);
        // The single entry is still "init", so the load has not answered. It stays that way at 0.9
        // s and changes once 1.1 s have passed, beyond the 1 s load time.
        Assert.Single(_rec.Calls);
        _engine.RunSeconds(0.9f);
        Assert.Single(_rec.Calls);
        _engine.RunSeconds(0.2f);
        Assert.Equal("loaded RewardedAdAndroid", _rec.Calls[^1]);
        Assert.True(AdNetwork.IsLoaded("RewardedAdAndroid"));
    }

    [Fact]
    public void A_shown_ad_pauses_the_game_shows_the_house_ad_and_completes_after_its_duration()
    {
        AdNetwork.Settings.HouseAds = [new HouseAd("Harbour Havoc", "A new map", Color.Blue, Color.Yellow, Color.White)];
        InitAndLoad("RewardedAdAndroid");
        // A scale other than 1 tells restoring the earlier value apart from resetting to 1 when
        // the ad ends.
        Time.TimeScale = 0.5f;

        AdNetwork.Show("RewardedAdAndroid", _rec);
        _engine.RunFrame(Dt);

        Assert.Equal(new[] { "start RewardedAdAndroid" }, _rec.Calls);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AdNetwork.IsShowing);
        Assert.True(AudioListener.Pause);
        var close = UISystem.FindButton("AdCloseButton");
        Assert.NotNull(close);
        Assert.Equal(AdNetwork.Settings.SortOrder, Canvas.All[^1].SortOrder);
        Assert.Contains(Texts(), t => t == "Harbour Havoc");
        // Starting the ad uses up its load, so the unit needs another Load before it can be shown
        // again.
        Assert.False(AdNetwork.IsLoaded("RewardedAdAndroid"));

        // With the frame above this passes the 3 s rewarded duration. TimeScale is 0 meanwhile, so
        // the ad's countdown cannot depend on scaled time.
        _engine.RunSeconds(3f);

        Assert.Equal("complete RewardedAdAndroid Completed", _rec.Calls[^1]);
        Assert.False(AdNetwork.IsShowing);
        Assert.Null(SceneObject.Find("AdOverlay"));
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void Clicking_the_close_button_before_the_end_reports_a_skip()
    {
        InitAndLoad("RewardedAdAndroid");
        AdNetwork.Show("RewardedAdAndroid", _rec);
        _engine.RunSeconds(1f);
        var close = UISystem.FindButton("AdCloseButton")!;
        var r = close.RectTransform!.GetScreenRect();

        // Clicks the centre of the button's screen rectangle through the input device, so the path
        // from pointer to button is exercised too, which a direct call to Click would bypass.
        _input.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        _engine.RunFrame(Dt);

        Assert.Equal("complete RewardedAdAndroid Skipped", _rec.Calls[^1]);
        Assert.False(AdNetwork.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        // Runs beyond the moment the 3 s ad would have ended by itself, to show that the skip is
        // not followed by a second completion.
        _engine.RunSeconds(3f);
        Assert.Single(_rec.Calls, c => c.StartsWith("complete", StringComparison.Ordinal));
    }

    [Fact]
    public void The_call_to_action_reports_a_click_and_leaves_the_ad_running()
    {
        InitAndLoad("InterstitialAdAndroid");
        AdNetwork.Show("InterstitialAdAndroid", _rec);
        _engine.RunFrame(Dt);

        Assert.True(UISystem.FindButton("AdCallToAction")!.Click());
        _engine.RunFrame(Dt);

        Assert.Contains("click InterstitialAdAndroid", _rec.Calls);
        Assert.True(AdNetwork.IsShowing);
    }

    [Fact]
    public void Without_auto_close_a_finished_ad_waits_for_the_close_button_and_then_counts_as_completed()
    {
        // Changes the settings the constructor configured in place, so the quick timings still
        // apply.
        AdNetwork.Settings.CloseWhenFinished = false;
        InitAndLoad("RewardedAdAndroid");
        AdNetwork.Show("RewardedAdAndroid", _rec);
        // 5 s is well past the 3 s duration, yet the ad stays up until it is closed.
        _engine.RunSeconds(5f);
        Assert.True(AdNetwork.IsShowing);
        Assert.Contains(Texts(), t => t == "Reward earned");

        // Closing now reports Completed, where the same button after 1 s reports Skipped: the
        // outcome depends on whether the duration has run out.
        UISystem.FindButton("AdCloseButton")!.Click();
        _engine.RunFrame(Dt);

        Assert.Equal("complete RewardedAdAndroid Completed", _rec.Calls[^1]);
    }

    [Fact]
    public void Shows_that_cannot_be_served_fail_through_the_listener_without_pausing()
    {
        AdNetwork.Show("RewardedAdAndroid", _rec);
        _engine.RunFrame(Dt);
        Assert.Equal("show-failed RewardedAdAndroid NotInitialized", _rec.Calls[^1]);

        InitAndLoad("RewardedAdAndroid", "InterstitialAdAndroid");
        // Three requests go out before one frame and are answered in call order. "Unknown" was
        // never loaded, the rewarded ad starts, and the interstitial is refused although it is
        // loaded, because another ad is already showing.
        AdNetwork.Show("Unknown", _rec);
        AdNetwork.Show("RewardedAdAndroid", _rec);
        AdNetwork.Show("InterstitialAdAndroid", _rec);
        _engine.RunFrame(Dt);

        Assert.Equal(new[] { "show-failed Unknown NotReady", "start RewardedAdAndroid", "show-failed InterstitialAdAndroid AlreadyShowing" }, _rec.Calls);
        // Lets the rewarded ad finish. Its only load was spent on that show, so the next request
        // gets NotReady rather than AlreadyShowing.
        _engine.RunSeconds(3.1f);
        _rec.Calls.Clear();

        AdNetwork.Show("RewardedAdAndroid", _rec);
        _engine.RunFrame(Dt);
        Assert.Equal(new[] { "show-failed RewardedAdAndroid NotReady" }, _rec.Calls);
        Assert.False(AdNetwork.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Configured_failures_reach_the_matching_callbacks()
    {
        // Initialisation and loading still succeed here, so the failure arises at the show itself.
        // Each later stage configures again and initialises again before it makes its requests.
        AdNetwork.Configure(new AdNetworkSettings { FailShows = true, InitializationTime = 0f, LoadTime = 0f });
        InitAndLoad("RewardedAdAndroid");
        AdNetwork.Show("RewardedAdAndroid", _rec);
        _engine.RunFrame(Dt);
        Assert.Equal(new[] { "show-failed RewardedAdAndroid VideoPlayerError" }, _rec.Calls);
        Assert.False(AdNetwork.IsShowing);

        AdNetwork.Configure(new AdNetworkSettings { FailLoads = true, InitializationTime = 0f, LoadTime = 0f });
        AdNetwork.Initialize("game", true, _rec);
        _engine.RunFrame(Dt);
        AdNetwork.Load("RewardedAdAndroid", _rec);
        _engine.RunFrame(Dt);
        Assert.Equal("load-failed RewardedAdAndroid InternalError", _rec.Calls[^1]);

        AdNetwork.Configure(new AdNetworkSettings { FailInitialization = true, InitializationTime = 0f });
        AdNetwork.Initialize("game", true, _rec);
        _engine.RunFrame(Dt);
        AdNetwork.Load("RewardedAdAndroid", _rec);
        _engine.RunFrame(Dt);
        // The recorder still holds the calls of the stage before, so only the last two entries are
        // compared. A load after a failed initialisation gets its own error, InitializeFailed.
        Assert.Equal(new[] { "init-failed InternalError", "load-failed RewardedAdAndroid InitializeFailed" }, _rec.Calls[^2..]);
        Assert.False(AdNetwork.IsInitialized);
    }

    [Fact]
    public void An_empty_game_id_or_unit_id_fails_instead_of_throwing()
    {
        // The double spaces in the expected strings come from the empty unit id. Load reports the
        // bad id, but Show reports NotInitialized, so for a show the missing initialisation takes
        // precedence.
        AdNetwork.Initialize("", true, _rec);
        AdNetwork.Load("", _rec);
        AdNetwork.Show("", _rec);
        // A failed attempt does not block a later one, and a null listener is accepted: this call
        // adds nothing to the recorder but still leaves the network initialised.
        AdNetwork.Initialize("game", true, null);
        _engine.RunSeconds(0.6f);

        Assert.Equal(new[] { "init-failed InvalidArgument", "load-failed  InvalidArgument", "show-failed  NotInitialized" }, _rec.Calls);
        Assert.True(AdNetwork.IsInitialized);
    }

    [Fact]
    public void Fill_draws_repeat_under_the_same_seed_and_vary_between_loads()
    {
        var first = FillPattern(seed: 7);
        var second = FillPattern(seed: 7);
        Assert.Equal(first, second);
        // Both letters must occur among the 40 loads, which shows that fill is drawn per load and
        // not once for the whole run.
        Assert.Contains('L', first);
        Assert.Contains('N', first);
    }

    /// <summary>
    /// Gives one letter per load, L for loaded and N for anything else. Configuring with the seed
    /// again restarts the draws, which makes two runs comparable. The zero load time lets each
    /// answer arrive within the single frame that follows, so the last recorded call belongs to the
    /// load just made.
    /// </summary>
    private string FillPattern(int seed)
    {
        AdNetwork.Configure(new AdNetworkSettings { Seed = seed, FillRate = 0.5f, InitializationTime = 0f, LoadTime = 0f });
        AdNetwork.Initialize("game", true, null);
        _engine.RunFrame(Dt);
        var pattern = new System.Text.StringBuilder();
        var listener = new Recorder();
        for (var i = 0; i < 40; i++)
        {
            AdNetwork.Load("unit", listener);
            _engine.RunFrame(Dt);
            pattern.Append(listener.Calls[^1].StartsWith("loaded", StringComparison.Ordinal) ? 'L' : 'N');
        }
        return pattern.ToString();
    }

    [Fact]
    public void A_network_that_never_answers_keeps_loads_pending()
    {
        AdNetwork.Configure(new AdNetworkSettings { LoadTime = float.PositiveInfinity, InitializationTime = 0f });
        AdNetwork.Initialize("game", true, _rec);
        _engine.RunFrame(Dt);
        AdNetwork.Load("RewardedAdAndroid", _rec);
        // After a minute of loop time "init" is still the only answer, so an endless load neither
        // succeeds nor fails.
        _engine.RunSeconds(60f, 0.5f);
        Assert.Equal(new[] { "init" }, _rec.Calls);
        Assert.Equal(1, AdNetwork.LoadRequestCount);
    }

    [Fact]
    public void The_older_placement_show_needs_no_load_and_survives_a_scene_load()
    {
        var build = new BuildList();
        build.Add("a", () => new SceneObject("level a"));
        build.Add("b", () => new SceneObject("level b"));
        using var engine = new EngineLoop(build);
        ConfigureQuickAds();
        engine.Scenes.LoadSceneNow(0);
        AdNetwork.Initialize("game", true, null);
        engine.RunSeconds(0.6f);

        // This overload takes no listener, and the unit was not loaded before. The scene load is
        // requested ahead of the same frame, so the overlay has to outlive the change of level.
        AdNetwork.Show("rewardedVideo");
        engine.Scenes.LoadScene(1);
        engine.RunFrame(Dt);

        Assert.True(AdNetwork.IsShowing);
        Assert.Equal("rewardedVideo", AdNetwork.ShowingUnit);
        Assert.NotNull(SceneObject.Find("AdOverlay"));
        // 3.1 s is longer than either configured ad duration.
        engine.RunSeconds(3.1f);
        Assert.False(AdNetwork.IsShowing);
    }

    [Fact]
    public void An_idle_network_allocates_nothing_per_frame()
    {
        InitAndLoad("RewardedAdAndroid");
        // These frames let one-off allocations happen before the count is taken. The counter
        // covers the current thread only.
        _engine.RunFrames(10, Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _engine.RunFrames(100, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static List<string> Texts()
    {
        var list = new List<Text>();
        foreach (var c in Canvas.All)
        {
            c.SceneObject.GetComponentsInChildren(list);
        }
        return list.ConvertAll(t => t.Value);
    }
}
