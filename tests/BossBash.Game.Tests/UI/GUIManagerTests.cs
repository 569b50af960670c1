/*
 * Drives the window manager through a WindowRig and checks which window rests at Y 0, which at
 * HiddenY, whether the launcher is armed and what volumes the mixer receives. Tests select a
 * window by a call, an injected key or an "OnBossStop" notification, then step frames until
 * bProcces clears. A switch runs over several frames, so an assertion placed before Settle checks
 * what the call does at once, and one after it checks the finished switch. BossGame and
 * DebugOptions hold static state, which a test has to set before the action that reads it.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;


namespace BossBash.Game.Tests.UI;

public sealed class GUIManagerTests : GameFixture
{
    /// <summary>
    /// Holds the manager with its windows, mixer and fade image. xUnit creates the class anew for
    /// each test case, so no case sees windows moved by another.
    /// </summary>
    private readonly WindowRig _rig;

    public GUIManagerTests()
    {
        _rig = new WindowRig();
        // The result key is a testing aid these tests use; the last test here checks it is off by default.
        DebugOptions.Enabled = true;
    }

    /// <summary>Frames until the manager is idle again (bounded).</summary>
    private int Settle()
    {
        var n = 0;
        // The body runs before the test, because an injected key is only read in a frame and
        // bProcces may still be false when Settle is called. The limit of 1000 frames keeps a
        // switch that does not end from hanging the run.
        do
        {
            Frames(1);
            n++;
        }
        while (_rig.Gui.bProcces && n < 1000);
        return n;
    }

    [Fact]
    public void Selecting_the_game_window_arms_the_launcher_at_once_fades_the_groups_and_slides_it_in()
    {
        Frames(1);
        BossGame.soundLevel = -6f;
        _rig.Gui.SelectGameGUI();
        // Read before a frame has run, so arming must happen inside the select call and not at the
        // end of the slide.
        Assert.True(BossGame.bCanShoot);
        Settle();
        // The extra half second leaves room for the mixer fades to reach their end values after
        // the window has settled.
        Seconds(0.5f);
        Assert.Equal(0f, _rig.Y(GUIManager.GameId));
        Assert.Same(_rig.Windows[GUIManager.GameId], _rig.Gui.currentwindowMenu);
        // The game window turns the music down to -80 dB and brings the outdoor group to
        // BossGame.soundLevel, set to -6 above.
        Assert.Equal(-80f, _rig.Param("MusicV"));
        Assert.Equal(-6f, _rig.Param("OutdoorV"));
        Assert.Equal(1, Logs.Count("SELECT WINDOW"));
    }

    /// <summary>
    /// The select methods are passed by name because the test reaches them through SendMessage;
    /// nameof keeps the strings in step with a rename.
    /// </summary>
    [Theory]
    [InlineData(nameof(GUIManager.SelectWeaponShop), GUIManager.WeaponShopId)]
    [InlineData(nameof(GUIManager.SelectResult), GUIManager.ResultId)]
    [InlineData(nameof(GUIManager.SelectMainMenu), GUIManager.MainMenuId)]
    [InlineData(nameof(GUIManager.SelectMapShop), GUIManager.MapShopId)]
    [InlineData(nameof(GUIManager.SelectCredits), GUIManager.CreditsId)]
    [InlineData(nameof(GUIManager.SelectSoundSettings), GUIManager.SoundSettingsId)]
    public void Every_other_window_disarms_the_launcher_and_replaces_the_game_window(string select, int id)
    {
        // Showing the game window first arms the launcher and gives the switch something to
        // replace. Without it, the check for a disarmed launcher could pass with nothing done.
        _rig.Gui.SelectGameGUI();
        Settle();
        _rig.Gui.SceneObject.SendMessage(select);
        Assert.False(BossGame.bCanShoot);
        Settle();
        Assert.Same(_rig.Windows[id], _rig.Gui.currentwindowMenu);
        Assert.Equal(0f, _rig.Y(id));
        Assert.Equal(GameWindow.HiddenY, _rig.Y(GUIManager.GameId));
    }

    [Fact]
    public void The_main_menu_and_the_credits_set_the_mixer_as_their_rows_say()
    {
        // The menu's music target is read from this field, so it is given a value that differs
        // from the -80 dB of a muted group. The credits then mute both groups.
        BossGame.musicLevel = -10f;
        _rig.Gui.SelectMainMenu();
        Settle();
        Seconds(0.5f);
        Assert.Equal(-80f, _rig.Param("OutdoorV"));
        Assert.Equal(-10f, _rig.Param("MusicV"));
        _rig.Gui.SelectCredits();
        Settle();
        Seconds(0.5f);
        Assert.Equal(-80f, _rig.Param("OutdoorV"));
        Assert.Equal(-80f, _rig.Param("MusicV"));
    }

    [Fact]
    public void Of_two_selects_in_one_frame_the_second_is_refused_and_changes_neither_launcher_nor_sound()
    {
        BossGame.musicLevel = -10f;
        _rig.Gui.SelectMainMenu();
        // Called with no frame in between, so the first switch is still pending. SelectGameGUI
        // arms the launcher at once when accepted, which is why bCanShoot is checked right after
        // it.
        _rig.Gui.SelectGameGUI();
        Assert.False(BossGame.bCanShoot);
        Settle();
        Seconds(0.5f);
        Assert.Same(_rig.Windows[GUIManager.MainMenuId], _rig.Gui.currentwindowMenu);
        Assert.Equal(GameWindow.HiddenY, _rig.Y(GUIManager.GameId));
        Assert.False(BossGame.bCanShoot);
        // Music at -10 and outdoor at -80 is the mix of the main menu. The game window would have
        // muted the music instead.
        Assert.Equal(-10f, _rig.Param("MusicV"));
        Assert.Equal(-80f, _rig.Param("OutdoorV"));
        Assert.Equal(1, Logs.Count("SELECT WINDOW"));
    }

    [Theory]
    [InlineData(Key.E)]
    [InlineData(Key.Q)]
    public void A_key_pressed_while_the_game_window_slides_in_leaves_the_launcher_armed(Key key)
    {
        Frames(1);
        _rig.Gui.SelectGameGUI();
        // Two frames put the slide under way, so the key arrives during a switch. With the debug
        // option on, E asks for the result and Q for the weapon shop, and either would disarm the
        // launcher if accepted.
        Frames(2);
        Input.InjectKey(key);
        Frames(1);
        Assert.True(BossGame.bCanShoot);
        Settle();
        Assert.Equal(GUIManager.GameId, _rig.Gui.CurrentWindowId);
        Assert.True(BossGame.bCanShoot);
    }

    [Fact]
    public void A_second_end_of_the_match_leaves_the_result_window_in_place()
    {
        Frames(1);
        _rig.Gui.SelectGameGUI();
        Settle();
        NotificationsManager.Instance.PostNotification(_rig.Gui, "OnBossStop");
        Settle();
        Frames(3);
        // The count is taken once the result window is in place, so a later select shows up as a
        // difference.
        var selects = Logs.Count("SELECT WINDOW");

        NotificationsManager.Instance.PostNotification(_rig.Gui, "OnBossStop");
        // A slide out and back ends at 0 again, so a single check at the end could miss it. Y is
        // therefore read after each of the 60 frames.
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            Assert.Equal(0f, _rig.Y(GUIManager.ResultId));
        }
        Assert.Equal(selects, Logs.Count("SELECT WINDOW"));
        Assert.False(_rig.Gui.bProcces);

        // The key still opens the result again on purpose.
        Input.InjectKey(Key.E);
        Frames(2);
        Assert.True(_rig.Gui.bProcces);
    }

    [Fact]
    public void Selecting_the_window_already_shown_slides_it_out_to_1000_and_back()
    {
        _rig.Gui.SelectGameGUI();
        Settle();
        // Holds the greatest Y seen. The hidden position has a positive Y, so the farthest point
        // of the way out is a maximum.
        var lowest = 0f;
        _rig.Gui.SelectGameGUI();
        var frames = 0;
        // Steps the frames itself instead of calling Settle, because the position has to be
        // sampled after each one.
        do
        {
            Frames(1);
            frames++;
            lowest = MathF.Max(lowest, _rig.Y(GUIManager.GameId));
        }
        while (_rig.Gui.bProcces);
        // Sampled between frames: the last frame of the way out and the first of the way back share a frame.
        Assert.InRange(lowest, GameWindow.HiddenY - 10f, GameWindow.HiddenY);
        Assert.Equal(0f, _rig.Y(GUIManager.GameId));
        // The way out and the way back take AnimSpeed seconds each; dividing by the frame time Dt
        // turns that into frames. Up to 6 more are allowed for starting and turning round.
        var periods = 2 * WindowRig.AnimSpeed / Dt;
        Assert.InRange(frames, periods, periods + 6);
    }

    [Fact]
    public void The_end_of_the_match_while_in_a_shop_brings_the_result_window_and_disarms()
    {
        Frames(1);
        _rig.Gui.SelectWeaponShop();
        Settle();
        // The shop has disarmed the launcher, so it is armed again by hand. Only then does the
        // next check show that the end of the match disarms it.
        BossGame.bCanShoot = true;
        NotificationsManager.Instance.PostNotification(_rig.Gui, "OnBossStop");
        Assert.False(BossGame.bCanShoot);
        Settle();
        Assert.Equal(0f, _rig.Y(GUIManager.ResultId));
        Assert.Equal(GameWindow.HiddenY, _rig.Y(GUIManager.WeaponShopId));
    }

    [Fact]
    public void The_end_of_the_match_during_a_switch_is_not_lost_the_result_follows_when_the_switch_ends()
    {
        Frames(1);
        _rig.Gui.SelectGameGUI();
        // After three frames the slide to the game window is still running, so the result cannot
        // open yet, though the launcher must be disarmed at once.
        Frames(3);
        NotificationsManager.Instance.PostNotification(_rig.Gui, "OnBossStop");
        Assert.False(BossGame.bCanShoot);
        Settle();
        // The first Settle can return as soon as the running switch ends. The second carries the
        // result window's own switch to its end.
        Settle();
        Assert.Equal(GUIManager.ResultId, _rig.Gui.CurrentWindowId);
        Assert.Equal(0f, _rig.Y(GUIManager.ResultId));
        Assert.Equal(GameWindow.HiddenY, _rig.Y(GUIManager.GameId));
        Assert.False(BossGame.bCanShoot);
    }

    [Fact]
    public void Without_the_debug_option_the_E_key_opens_no_result()
    {
        // Overrides the constructor's setting and has to come before the key is injected.
        DebugOptions.Enabled = false;
        _rig.Gui.SelectGameGUI();
        Settle();
        Input.InjectKey(Key.E);
        Settle();
        Assert.Same(_rig.Windows[GUIManager.GameId], _rig.Gui.currentwindowMenu);
        Assert.True(BossGame.bCanShoot);
    }

    [Fact]
    public void The_Q_and_E_keys_open_the_weapon_shop_and_the_result()
    {
        Input.InjectKey(Key.Q);
        Settle();
        Assert.Same(_rig.Windows[GUIManager.WeaponShopId], _rig.Gui.currentwindowMenu);
        // Sent only after the shop has settled, since a select during a running switch is refused.
        Input.InjectKey(Key.E);
        Settle();
        Assert.Same(_rig.Windows[GUIManager.ResultId], _rig.Gui.currentwindowMenu);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_id_outside_the_windows_logs_one_error_and_changes_nothing(int id)
    {
        ExpectErrors();
        _rig.Gui.SelectGameGUI();
        Settle();
        // Cleared after the game window is up, so the one error counted below can only come from
        // SetWindow.
        Log.ResetCounters();
        _rig.Gui.SetWindow(id);
        Settle();
        Assert.Equal(1, Log.ErrorCount);
        Assert.Same(_rig.Windows[GUIManager.GameId], _rig.Gui.currentwindowMenu);
        Assert.False(_rig.Gui.bProcces);
    }

    [Fact]
    public void The_level_fades_in_from_the_fade_image_which_then_switches_off()
    {
        Frames(1);
        Assert.True(_rig.Fade.SceneObject.ActiveSelf);
        Seconds(WindowRig.FadeSpeed / 2f);
        Assert.InRange(_rig.Fade.Opacity, 0.01f, 0.99f);
        // The second half of the fade gets two spare frames, so rounding in the frame steps and
        // the switching off both fit in.
        Seconds(WindowRig.FadeSpeed / 2f + 2 * Dt);
        Assert.False(_rig.Fade.SceneObject.ActiveSelf);
        Assert.Equal(0f, _rig.Fade.Opacity);
    }

    [Fact]
    public void A_restart_during_a_switch_is_dropped_but_the_home_button_goes_to_scene_zero_regardless()
    {
        var build = Engine.Scenes.BuildList;
        // The first entry added gets index 0, the scene the home button goes to.
        build.Add("home", () => new SceneObject("HomeMarker"));
        var home = new SceneObject("Home").AddComponent<RestartButton>();
        var loader = new SceneObject("Loader").AddComponent(new LevelManager { currentLevel = 0 });
        Frames(1);
        _rig.Gui.SelectWeaponShop();
        Frames(1);
        // The switch to the weapon shop is one frame old here, so the restart is dropped. The
        // active index stays -1, which means that no scene of the build list was loaded.
        _rig.Gui.RestartLevel();
        Frames(1);
        Assert.Equal(-1, Engine.Scenes.ActiveSceneIndex);
        home.RestartLevel();
        Frames(1);
        Assert.Equal(0, Engine.Scenes.ActiveSceneIndex);
        Assert.Single(Scenes.Named("HomeMarker"));
        _ = loader;
    }
}
