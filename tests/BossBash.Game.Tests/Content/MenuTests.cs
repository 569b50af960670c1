/*
 * Covers the pause, the settings window and the main menu in a small level, mostly through
 * injected taps and keys. The constructor resets static settings, loads the level and waits for it
 * to open; Dispose puts back the browser hooks that some tests replace. Press, TapOn and Escape
 * run a frame after the input, so the outcome can be read straight after them. Whether play is
 * really stopped is judged by the launch count, the shooting flag and the effective time scale,
 * and what is kept by reading the store or initialising the game again.
 */
using System.Diagnostics;
using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.Scenes;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Content;

/// <summary>The pause, the settings window and the main menu in a small level with the shared interface.</summary>
public sealed class MenuTests : GameFixture
{
    private static readonly BuildList Build = Scenes.InterfaceLevel();

    public MenuTests() : base(Build)
    {
        // These are static and may hold another test's values, so they are set before the level
        // loads and its first frames run.
        Display.HasWindow = false;
        QualitySettings.Level = PlayerSettings.DefaultQuality;
        MainLevelLoad.bSkipIntro = false;
        Engine.Scenes.LoadSceneNow(1);
        Seconds(1.5f);
    }

    public override void Dispose()
    {
        // The hooks are static as well; left in place, a test's fake launcher would answer for the
        // tests after it.
        Browser.Launcher = Start;
        Browser.SearchPath = SearchPath;
        Display.HasWindow = false;
        base.Dispose();
    }

    /// <summary>
    /// The real hooks are captured when the class's static fields are initialised, at the latest
    /// when the constructor reads Build, and so before a test body can replace them.
    /// </summary>
    private static readonly Func<ProcessStartInfo, bool> Start = Browser.Launcher;

    private static readonly Func<string?> SearchPath = Browser.SearchPath;

    private static GUIManager Gui => GUIManager.Instance!;

    private static PauseMenu Pause => PauseMenu.Instance!;

    private static Button Find(string name) => UISystem.FindButton(name) ?? throw new InvalidOperationException(name + " not found");

    private static Slider FindSlider(string name) => UISystem.FindSlider(name) ?? throw new InvalidOperationException(name + " not found");

    private void Press(Vector2 p)
    {
        Tap(p.X, p.Y);
        Frames(1);
    }

    private void TapOn(Button b) => Press(b.RectTransform!.GetScreenRect().Center);

    /// <summary>
    /// The key is only queued by the injection; the frame that follows is what delivers it.
    /// </summary>
    private void Escape()
    {
        Input.InjectKey(Key.Escape);
        Frames(1);
    }

    [Fact]
    public void Escape_stops_time_and_sound_taps_throw_nothing_and_escape_again_resumes()
    {
        Escape();
        Assert.True(PauseMenu.IsPaused);
        Assert.Equal(0f, TimeScaleArbiter.Effective);
        Assert.True(TimeScaleArbiter.Paused);
        Assert.True(AudioListener.Pause);
        Assert.False(BossGame.bCanShoot);
        // Frames keep running while the effective time scale is 0. The menu's alpha must still
        // reach 1 below, so its fade cannot depend on scaled time.
        Seconds(0.5f);
        // Launches are compared with a count taken beforehand, so the test does not depend on what
        // was thrown earlier.
        var launches = Launches();
        for (var i = 0; i < 10; i++)
        {
            Press(new Vector2(640f, 500f));
        }
        Assert.Equal(launches, Launches());
        Assert.Equal(1f, UISystem.FindButton("ResumeButton")!.SceneObject.GetComponentInParent<CanvasGroup>()!.Alpha, 2);

        Escape();
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal((1f, 1f, false), (Time.TimeScale, TimeScaleArbiter.Effective, TimeScaleArbiter.Paused));
        Assert.False(AudioListener.Pause);
        Assert.True(BossGame.bCanShoot);
        // The same point that threw nothing during the pause must throw now, which shows that the
        // pause held the taps back and not the place.
        Press(new Vector2(640f, 500f));
        Assert.Equal(launches + 1, Launches());
    }

    [Fact]
    public void The_resume_button_resumes_and_its_press_throws_nothing()
    {
        Escape();
        Seconds(0.3f);
        var launches = Launches();
        // The press closes the menu and allows shooting again, so the same tap could go on to
        // count as a throw; the two frames after it would bring that to light.
        TapOn(Find("ResumeButton"));
        Frames(2);
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(launches, Launches());
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("escape")]
    public void A_pause_while_the_new_item_overlay_shows_leaves_the_resume_button_in_reach(string how)
    {
        var overlay = Engine.Objects.All.Select(o => o.GetComponent<WeaponBuyEffect>()).First(e => e is not null)!;
        // The overlay is shown and given time to settle first, so that the pause has something to
        // clear out of its way.
        overlay.PlayEffect();
        Seconds(1.5f);
        Assert.True(overlay.IsShowing);

        // No real loss of focus is raised: that row calls Pause directly, while the other goes
        // through the key.
        if (how == "escape") Escape();
        else Pause.Pause();
        Seconds(0.5f);

        Assert.True(PauseMenu.IsPaused);
        Assert.False(WeaponBuyEffect.AnyShowing);
        var resume = Find("ResumeButton");
        // Finding the button by name would succeed even if something covered it. Asking what lies
        // at its centre proves that a tap can reach it.
        Assert.Same(resume, UISystem.SelectableAt(resume.RectTransform!.GetScreenRect().Center));
        TapOn(resume);
        Frames(2);
        Assert.False(PauseMenu.IsPaused);
        Assert.True(BossGame.bCanShoot);
    }

    [Fact]
    public void Settings_from_the_pause_slide_in_with_time_stopped_and_back_returns_to_the_pause()
    {
        Escape();
        Seconds(0.3f);
        TapOn(Find("SettingsButton"));
        Seconds(1f);
        Assert.Equal(GUIManager.SoundSettingsId, Gui.CurrentWindowId);
        // The window has arrived although time stands still, so its slide must not wait for scaled
        // time.
        Assert.Equal(0f, TimeScaleArbiter.Effective);
        Assert.True(PauseMenu.IsPaused);

        // Escape in the settings goes back to the pause, not to the match.
        Escape();
        Seconds(1f);
        Assert.Equal(GUIManager.GameId, Gui.CurrentWindowId);
        Assert.True(PauseMenu.IsPaused);
        Assert.False(BossGame.bCanShoot);
        Assert.Equal(0f, TimeScaleArbiter.Effective);
        // Three presses in all: the first opens the pause, the second leaves the settings for it,
        // and only this one resumes the match.
        Escape();
        Assert.True(BossGame.bCanShoot);
    }

    [Fact]
    public void While_paused_the_window_keys_open_nothing_and_time_handed_back_does_not_unpause()
    {
        DebugOptions.Enabled = true;
        Escape();
        Input.InjectKey(Key.E);
        Frames(1);
        Seconds(1f);
        Assert.Equal(GUIManager.GameId, Gui.CurrentWindowId);
        // The rules' time scale moves under the pause (an ad's close writes it): the match stays stopped.
        Time.TimeScale = 0.3f;
        Frames(1);
        Assert.Equal(0f, TimeScaleArbiter.Effective);
        Assert.Equal(0f, Time.DeltaTime);
        // Two values are kept apart: Time.TimeScale is what the rules ask for and Effective is
        // what applies. During the pause they are 0.3 and 0; afterwards both are 0.3, so resuming
        // must not force the scale back to 1.
        Escape();
        Assert.Equal(0.3f, Time.TimeScale);
        Assert.Equal(0.3f, TimeScaleArbiter.Effective, 3);
    }

    [Fact]
    public void Escape_during_a_slide_or_on_the_result_window_does_nothing_and_in_a_shop_goes_back()
    {
        // One frame after the change the slide is still under way, which is the first case. The
        // second Escape comes a second later, when the result window stands still.
        Gui.SelectResult();
        Frames(1);
        Escape();
        Assert.False(PauseMenu.IsPaused);
        Seconds(1f);
        Escape();
        Seconds(1f);
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(GUIManager.ResultId, Gui.CurrentWindowId);
        Assert.Equal(1f, Time.TimeScale);

        // In a shop the key acts as the back button, so it must end on the game window without
        // opening the pause there.
        Gui.SelectWeaponShop();
        Seconds(1f);
        Escape();
        Seconds(1f);
        Assert.Equal(GUIManager.GameId, Gui.CurrentWindowId);
        Assert.False(PauseMenu.IsPaused);
    }

    [Fact]
    public void Escape_during_an_advertisement_does_nothing()
    {
        // Initialising and loading take game time, so time has to pass after each before the next
        // call can succeed.
        AdNetwork.Initialize("test", true, null);
        Seconds(2f);
        AdNetwork.Load("InterstitialAdAndroid", null);
        Seconds(3f);
        AdNetwork.Show("InterstitialAdAndroid", null);
        Frames(1);
        // Confirms that the advertisement is up, so that the Escape below meets the case being
        // tested.
        Assert.True(AdNetwork.IsShowing);
        Escape();
        Assert.False(PauseMenu.IsPaused);
    }

    [Fact]
    public void The_sliders_set_the_master_volume_and_the_music_and_are_kept_in_the_store()
    {
        Gui.SelectSoundSettings();
        Seconds(1f);
        var sound = FindSlider("SoundSlider");
        var r = sound.RectTransform!.GetScreenRect();
        // A press on the track sets the value by its position: with X 400 and width 200 the press
        // lands at 450 and gives 0.25. Two decimals of tolerance leave room for rounding to
        // pixels.
        Press(new Vector2(r.X + r.Width * 0.25f, r.Center.Y));
        Assert.Equal(0.25f, AudioListener.Volume, 2);
        Assert.Equal(0.25f, BossGame.soundLevel, 2);
        Assert.Equal(0.25f, Prefs.GetFloat(PlayerSettings.SoundKey), 2);

        var music = FindSlider("MusicSlider");
        var m = music.RectTransform!.GetScreenRect();
        // The left end is 0. Silence has no finite decibel value, so the level is expected at -80.
        Press(new Vector2(m.X, m.Center.Y));
        Assert.Equal(0f, PlayerSettings.MusicVolume);
        Assert.Equal(-80f, BossGame.musicLevel);
        // The game's own level is right at once, but the mixer's parameter is only read after it
        // has had time to follow.
        Seconds(0.6f);
        Assert.True(SoundManager.Instance!.mixer!.GetFloat("MusicV", out var db));
        Assert.Equal(-80f, db);

        // A new start reads them back.
        BossGame.Initialise();
        Assert.Equal(0.25f, BossGame.soundLevel, 2);
        Assert.Equal(0f, PlayerSettings.MusicVolume);
        Assert.Equal(-80f, BossGame.musicLevel);
    }

    /// <summary>
    /// Shows the three ways a stored level can be unusable: below the range it becomes 0, above it
    /// 1, and NaN falls back to 1. NaN needs a case of its own, because its comparisons are false
    /// and an ordinary clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void A_broken_stored_level_is_clamped_with_one_log_line(float stored, float used)
    {
        Prefs.SetFloat(PlayerSettings.MusicKey, stored);
        // The log may already hold such lines from the start of the level, so one more is
        // expected, not one in total.
        var warnings = LinesWith("music level");
        BossGame.Initialise();
        Assert.Equal(used, PlayerSettings.MusicVolume);
        Assert.Equal(warnings + 1, LinesWith("music level"));
    }

    [Fact]
    public void Battery_saver_lasts_for_the_run_and_the_quality_choice_is_kept()
    {
        var settings = (SettingsWindow)Gui.windowMenus[GUIManager.SoundSettingsId]!;
        // Called twice to show that a repeat changes nothing. The level drops to 0 but no key is
        // written, so the next start does not inherit it.
        settings.BatterySaver();
        settings.BatterySaver();
        Assert.Equal(0, QualitySettings.Level);
        Assert.False(Prefs.HasKey(PlayerSettings.QualityKey));
        // A choice made by the player goes one step up from the current 0 to 1 and, unlike the
        // battery saver, is stored.
        settings.CycleQuality();
        Assert.Equal(1, QualitySettings.Level);
        Assert.Equal(1, Prefs.GetInt(PlayerSettings.QualityKey));
        settings.ToggleFullscreen();
        Assert.True(Display.Fullscreen);
        Assert.Equal(1, Prefs.GetInt(PlayerSettings.FullscreenKey));
        // The second toggle also leaves the static display state as windowed for the tests that
        // follow.
        settings.ToggleFullscreen();
        Assert.False(Display.Fullscreen);
    }

    [Fact]
    public void The_camera_shake_toggle_shows_the_stored_choice_and_keeps_a_change()
    {
        // Switched off in an earlier run: the window opens saying so.
        Prefs.SetInt("NoCameraShake", 1);
        BossGame.Initialise();
        // The stored value is the reverse of the flag: 1 means no shake, 0 means shake, so a
        // missing negation on either side would show here or at the end.
        Assert.False(BossGame.bCameraShake);
        Gui.SelectSoundSettings();
        Seconds(1f);
        var button = Find("CameraShakeButton");
        Assert.True(button.IsInteractable);
        Assert.Equal("OFF", ValueOf(button));

        TapOn(button);
        Assert.True(BossGame.bCameraShake);
        Assert.Equal("ON", ValueOf(button));
        TapOn(button);
        Assert.False(BossGame.bCameraShake);
        Assert.Equal("OFF", ValueOf(button));
        // An odd number of taps ends on ON, the opposite of what was stored at first, so the
        // read-back below cannot pass on the old value.
        TapOn(button);

        // A new start reads the last choice back.
        BossGame.Initialise();
        Assert.True(BossGame.bCameraShake);
        Assert.Equal(0, Prefs.GetInt("NoCameraShake"));
    }

    /// <summary>
    /// Reads the caption a player sees. A missing child, text component or value throws with the
    /// button's name, so a renamed part is not mistaken for a wrong value.
    /// </summary>
    private static string ValueOf(Button b) =>
        b.SceneObject.Transform.FindDeep("Value")?.SceneObject.GetComponent<Text>()?.Value
        ?? throw new InvalidOperationException(b.SceneObject.Name + " has no value caption");


    [Fact]
    public void The_no_ads_button_greys_out_when_ad_free_mode_comes_on()
    {
        Gui.SelectSoundSettings();
        Seconds(1f);
        var noAds = Find("NoAdsButton");
        Assert.True(noAds.IsInteractable);
        TapOn(noAds);
        Frames(1);
        Assert.True(BossGame.NO_ADS_MODE);
        Assert.False(noAds.Interactable);
        // Leaving and coming back matters because opening the window could refresh its buttons and
        // enable this one again.
        Gui.SelectGameGUI();
        Seconds(1f);
        Gui.SelectSoundSettings();
        Seconds(1f);
        Assert.False(noAds.Interactable);
    }

    /// <summary>
    /// The rows break the rule in different ways, among them another scheme, a space, a control
    /// character and a line break followed by text shaped like a command option.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("http://bossbash.example/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://bossbash.example/a b")]
    [InlineData("https://bossbash.example/\u0007x")]
    [InlineData("https://bossbash.example/x\n--help")]
    public void An_address_that_is_not_plain_https_is_not_opened_and_logged_once(string address)
    {
        var started = 0;
        // Counts the call and returns true, as a successful start would, so an address that
        // slipped through would show both in the count and in the result.
        Browser.Launcher = _ => ++started > 0;
        // With a window present, a refusal can only be due to the address and not to a headless
        // run.
        Display.HasWindow = true;
        var lines = LinesWith("privacy address");
        Assert.False(SettingsWindow.OpenAddress(address));
        Assert.Equal(0, started);
        Assert.Equal(lines + 1, LinesWith("privacy address"));
    }

    [Fact]
    public void The_privacy_button_opens_the_build_address_with_the_opener_as_one_argument_and_a_headless_run_only_logs()
    {
        var starts = new List<ProcessStartInfo>();
        // An opener of our own on the search path: the test machine need not have a desktop's.
        var bin = Directory.CreateTempSubdirectory("bossbash-opener-").FullName;
        var opener = Path.Combine(bin, OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\n");
        // On Unix a file without the execute bit does not count as a program, so the bit is set;
        // Windows has no such mode, and the call is not supported there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Browser.SearchPath = () => bin;
        // The launcher only records what it would have started, so no browser opens during the
        // test.
        Browser.Launcher = s =>
        {
            starts.Add(s);
            return true;
        };
        Gui.SelectSoundSettings();
        Seconds(1f);
        TapOn(Find("PrivacyButton"));
        // The first tap comes without a window: nothing may start, and one log line must say so.
        Assert.Empty(starts);
        Assert.Equal(1, LinesWith("no window to open"));

        Display.HasWindow = true;
        TapOn(Find("PrivacyButton"));
        var start = Assert.Single(starts);
        // Deleted as soon as the start has been recorded, so a failure in the asserts below leaves
        // no folder behind.
        Directory.Delete(bin, recursive: true);
        Assert.False(start.UseShellExecute);
        if (!OperatingSystem.IsWindows()) Assert.Equal(opener, start.FileName);
        // The address must be the whole of a single argument. Together with UseShellExecute being
        // off, this means that no shell splits or interprets it.
        Assert.Equal(new[] { SettingsWindow.PrivacyAddress }, start.ArgumentList);
        Assert.StartsWith("https://", SettingsWindow.PrivacyAddress, StringComparison.Ordinal);
    }

    [Fact]
    public void The_main_menu_darkens_the_level_its_parts_arrive_and_leave_and_play_returns_to_the_match()
    {
        var menu = (MainMenu)Gui.windowMenus[GUIManager.MainMenuId]!;
        Assert.False(menu.bg!.SceneObject.ActiveSelf);
        Gui.SelectMainMenu();
        Seconds(1.5f);
        Assert.True(menu.bg.SceneObject.ActiveSelf);
        Assert.Equal(0.9f, menu.bg.Opacity, 3);
        // The parts' resting places are fields of the menu, so the test follows a changed layout
        // as long as the parts really arrive there.
        Assert.Equal(menu.logoPostion, menu.logo!.AnchoredPosition.Y, 3);
        Assert.Equal(0f, menu.buttons!.AnchoredPosition.X, 3);
        Assert.Equal(menu.settingsPos, menu.settingsB!.AnchoredPosition.X, 3);
        Assert.Equal(menu.logoKPos, menu.logoK!.AnchoredPosition.X, 3);

        TapOn(Find("PlayButton"));
        Seconds(1.5f);
        Assert.Equal(GUIManager.GameId, Gui.CurrentWindowId);
        Assert.False(menu.bg.SceneObject.ActiveSelf);
        // The buttons must be back at their hidden offset, from where the next opening slides them
        // in again.
        Assert.Equal(MainMenu.HiddenOffset, menu.buttons.AnchoredPosition.X, 3);
        Assert.True(BossGame.bCanShoot);
    }

    [Fact]
    public void Settings_from_the_main_menu_go_back_to_it_and_quit_saves_and_asks_the_host_to_close()
    {
        Gui.SelectMainMenu();
        Seconds(1.5f);
        TapOn(Find("SettingsButton"));
        Seconds(1.5f);
        Assert.Equal(GUIManager.SoundSettingsId, Gui.CurrentWindowId);
        // Back leads to where the settings were opened from: here the main menu, but the game
        // window when they were opened from the match or the pause.
        TapOn(Find("BackButton"));
        Seconds(1.5f);
        Assert.Equal(GUIManager.MainMenuId, Gui.CurrentWindowId);

        // The sum is only set in memory, so finding it in the store after the tap shows that
        // quitting saved it.
        BossGame.moneyCount = 77;
        TapOn(Find("QuitButton"));
        Assert.True(Application.QuitRequested);
        Assert.Equal(77, Prefs.GetInt("moneyCount"));
    }

    [Fact]
    public void Locations_from_the_main_menu_go_to_the_start_scene_set_to_skip_its_intro()
    {
        Gui.SelectMainMenu();
        Seconds(1.5f);
        TapOn(Find("LocationsButton"));
        Frames(1);
        Assert.Equal(0, Engine.Scenes.ActiveSceneIndex);
        // The flag is the message to the start scene and has to survive the change of scene, which
        // is why it is static.
        Assert.True(MainLevelLoad.bSkipIntro);
    }

    /// <summary>
    /// Counts the log messages that contain the text, with case and characters compared exactly.
    /// The log grows during a test, so most callers take a count first and look at the difference.
    /// </summary>
    private int LinesWith(string part)
    {
        var n = 0;
        foreach (var line in Logs.Lines)
        {
            if (line.Message.Contains(part, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// A running total since the launcher came into the scene, meant for comparing before and
    /// after. It throws if the level has no launcher.
    /// </summary>
    private static int Launches() => SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!.LaunchCount;
}
