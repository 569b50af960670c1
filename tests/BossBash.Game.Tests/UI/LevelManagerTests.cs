/*
 * Opens levels from a build list and checks what a first opening, a restart and a load request do
 * to BossGame, the saved values, the volume and the scene counters. The engine calls Level each
 * time such a scene loads, so each load builds a new rig and a new LevelManager, and the tests
 * reach them through static instances. BossGame is static and carries its values from one scene to
 * the next. Each test opens a level with LoadSceneNow and waits a second before it acts, so
 * LoadCount already stands at 1.
 */
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;
using BossBash.Engine.Scenes;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Ads;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;


namespace BossBash.Game.Tests.UI;

/// <summary>Levels with a window manager, a sound manager and a level loader, in a three-scene build.</summary>
public sealed class LevelManagerTests : GameFixture
{
    /// <summary>
    /// Static because it is handed to the base constructor, where instance members are not
    /// available. It holds factories and no scene objects, so the tests can share it.
    /// </summary>
    private static readonly BuildList Build = MakeBuild();

    public LevelManagerTests() : base(Build)
    {
    }

    /// <summary>
    /// The order of the Add calls sets the scene indices 0, 1 and 2. The number given to Level must
    /// match the index, as it becomes the loader's currentLevel.
    /// </summary>
    private static BuildList MakeBuild()
    {
        var b = new BuildList();
        b.Add("start", () => new SceneObject("StartMarker"));
        b.Add("one", () => Level(1));
        b.Add("two", () => Level(2));
        return b;
    }

    /// <summary>
    /// Builds one level. The loading image and caption start transparent and switched off, so a
    /// test can tell that the loader showed them. The loader's animSpeed of 0.25 is the fade time
    /// that the waits in the tests are measured against.
    /// </summary>
    private static void Level(int index)
    {
        var rig = new WindowRig();
        var back = new SceneObject("LoadingBack", rig.Gui.Transform);
        back.AddComponent<RectTransform>();
        var image = back.AddComponent(new Image { Color = Color.Black.WithAlpha(0f) });
        var caption = new SceneObject("LoadingText", rig.Gui.Transform);
        caption.AddComponent<RectTransform>();
        var text = caption.AddComponent(new Text { Value = "LOADING", Color = Color.White.WithAlpha(0f) });
        back.SetActive(false);
        caption.SetActive(false);
        new SceneObject("Loader").AddComponent(new LevelManager { currentLevel = index, backGround = image, loading = text, animSpeed = 0.25f });
    }

    /// <summary>
    /// Looked up on each use, because a scene load replaces the loader and a stored reference would
    /// point to the old scene's one.
    /// </summary>
    private static LevelManager Loader => LevelManager.Instance!;

    private static float Param(string name)
    {
        SoundManager.Instance!.mixer!.GetFloat(name, out var db);
        return db;
    }

    [Fact]
    public void The_first_level_after_start_takes_the_fresh_branch_and_opens_on_the_game_window()
    {
        // Both volumes start away from 1, so finding 1 afterwards proves that the fresh branch
        // reset them.
        BossGame.soundLevel = -20f;
        AudioListener.Volume = 0.3f;
        Engine.Scenes.LoadSceneNow(1);
        Seconds(1f);
        Assert.Equal(1, BossGame.currentLevel);
        Assert.True(BossGame.bFirst);
        Assert.Equal(1f, BossGame.soundLevel);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1f, Param("OutdoorV"));
        Assert.Equal(-80f, Param("MusicV"));
        Assert.True(BossGame.bCanShoot);
        Assert.Equal(GUIManager.GameId, GUIManager.Instance!.CurrentWindowId);
        // The two log lines tell the branches apart: this one belongs to a fresh opening, the next
        // to a restart. The double spaces are part of the text.
        Assert.Equal(1, Logs.Count("MainMenu  SELECTED"));
        Assert.Equal(0, Logs.Count("GAME  GUI  SELECTED"));
    }

    [Fact]
    public void A_restart_saves_and_reloads_the_same_level_at_once_keeping_the_sound_level()
    {
        Engine.Scenes.LoadSceneNow(2);
        Seconds(1f);
        // Differs from the 1 that a fresh opening sets, so -12 after the reload shows that the
        // restart branch was taken.
        BossGame.soundLevel = -12f;
        BossGame.moneyCount = 345;
        BossGame.falls = 4;
        GUIManager.Instance!.RestartLevel();
        // One frame is enough, since a restart does not wait for the loading screen to fade in.
        Frames(1);
        Assert.Equal(345, Prefs.GetInt("moneyCount"));
        Assert.Equal(4, Prefs.GetInt("falls"));
        Assert.Equal(2, Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(2, Engine.Scenes.LoadCount);
        Seconds(1f);
        Assert.Equal(-12f, BossGame.soundLevel);
        Assert.Equal(1, Logs.Count("GAME  GUI  SELECTED"));
    }

    [Fact]
    public void A_restart_that_an_interstitial_replaces_neither_saves_nor_reloads_and_the_next_press_asks_again()
    {
        Engine.Scenes.LoadSceneNow(2);
        Seconds(1f);
        // These limits make an interstitial due at the next press. Raising both to int.MaxValue
        // further down lets the press after it through to the restart.
        var pacing = new SceneObject("Pacing").AddComponent(new AdsRuntime { countPlaysMin = -1, countPlaysMax = 0 });
        new SceneObject("Core").AddComponent<GameCore>();
        var ads = new SceneObject("Ads").AddComponent(new GameAdsManager { bInterstitialIsReady = true });
        // The handler takes the request and does nothing, so the video never reports back during
        // the test.
        ads.OnShowInterstitialVideoRequest += _ => { };
        BossGame.moneyCount = 99;
        GUIManager.Instance!.RestartLevel();
        Frames(2);
        Assert.Equal(1, Engine.Scenes.LoadCount);
        Assert.Equal(0, Prefs.GetInt("moneyCount"));

        // The maximum is raised first, so the minimum does not exceed it in between.
        pacing.countPlaysMax = int.MaxValue;
        pacing.countPlaysMin = int.MaxValue;
        GUIManager.Instance.RestartLevel();
        Frames(1);
        Assert.Equal(2, Engine.Scenes.LoadCount);
        Assert.Equal(99, Prefs.GetInt("moneyCount"));
    }

    [Fact]
    public void Loading_a_level_mutes_at_once_fades_the_loading_screen_in_saves_and_opens_the_level_fresh()
    {
        Engine.Scenes.LoadSceneNow(1);
        Seconds(1f);
        // The first load has already logged "MainMenu  SELECTED"; clearing makes the single line
        // counted below belong to level 2.
        Logs.Clear();
        BossGame.moneyCount = 77;
        var back = Loader.backGround!;
        Loader.LoadLevel(2);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(back.SceneObject.ActiveSelf);
        // Half of the 0.25 s fade: the screen is partly visible and the old level still active.
        // The next wait brings the total to 0.375 s, past the end of the fade.
        Seconds(0.125f);
        Assert.InRange(back.Opacity, 0.05f, 0.95f);
        Assert.Equal(1, Engine.Scenes.ActiveSceneIndex);
        Seconds(0.25f);
        Assert.Equal(2, Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(77, Prefs.GetInt("moneyCount"));
        Seconds(1f);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1f, BossGame.soundLevel);
        Assert.Equal(1, Logs.Count("MainMenu  SELECTED"));
        Assert.Equal(GUIManager.GameId, GUIManager.Instance!.CurrentWindowId);
    }

    [Fact]
    public void A_second_load_request_during_a_transition_only_changes_which_level_it_loads()
    {
        Engine.Scenes.LoadSceneNow(1);
        Seconds(1f);
        Loader.LoadLevel(0);
        Seconds(0.125f);
        // Sent halfway through the fade. It overwrites levelForLoad without starting a second
        // transition, so the count ends at 2 (opening and one load) and scene 0 is skipped.
        Loader.LoadLevel(2);
        Assert.Equal(2, BossGame.levelForLoad);
        Seconds(2f);
        Assert.Equal(2, Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(2, Engine.Scenes.LoadCount);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_level_the_build_lacks_logs_one_error_and_the_level_stays_as_it_was(int index)
    {
        ExpectErrors();
        Engine.Scenes.LoadSceneNow(1);
        Seconds(1f);
        Log.ResetCounters();
        Loader.LoadLevel(index);
        // Waits far longer than the 0.25 s fade, so a load that was merely late would show. The
        // checks below also require the volume, bProcess and the loading screen to be back at
        // rest.
        Seconds(2f);
        Assert.Equal(1, Log.ErrorCount);
        Assert.Equal(1, Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(1, Engine.Scenes.LoadCount);
        Assert.Equal(1, BossGame.currentLevel);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(Loader.bProcess);
        Assert.False(Loader.backGround!.SceneObject.ActiveSelf);
    }
}
