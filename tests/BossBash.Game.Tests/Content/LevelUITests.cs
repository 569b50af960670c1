/*
 * Drives the shared level interface as a player would: it looks buttons up by name, taps their
 * centres and lets the windows slide. The constructor loads the level and waits until it has
 * opened, so a test begins on the game window with shooting allowed. The results are read from the
 * current window's ID, the shooting flag and the weapon objects in the scene, which tell whether a
 * tap meant for a button was also taken for a throw.
 */
using System.Numerics;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Scenes;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.Content;

/// <summary>The shared level interface in a small level: every window reachable by its buttons, taps kept apart.</summary>
public sealed class LevelUITests : GameFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test, so only this list is shared between them; the
    /// level itself is loaded afresh by the constructor.
    /// </summary>
    private static readonly BuildList Build = Scenes.InterfaceLevel();

    public LevelUITests() : base(Build)
    {
        Engine.Scenes.LoadSceneNow(1);
        Seconds(1.5f);
    }

    private static GUIManager Gui => GUIManager.Instance!;

    /// <summary>
    /// Fails with the button's name, where a null would only show later as a null reference.
    /// </summary>
    private static Button Find(string name) => UISystem.FindButton(name) ?? throw new InvalidOperationException(name + " not found");

    /// <summary>
    /// The rectangle is given by a corner and a size, so one at X 100 with width 40 has its centre
    /// at X 120.
    /// </summary>
    private static Vector2 CentreOf(Button b)
    {
        var r = b.RectTransform!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// The extra frame lets the interface handle the tap before the caller looks at the outcome.
    /// </summary>
    private void TapOn(Button b)
    {
        var c = CentreOf(b);
        Tap(c.X, c.Y);
        Frames(1);
    }

    [Fact]
    public void The_level_opens_on_the_game_window_with_its_windows_in_id_order()
    {
        Assert.Equal(7, Gui.windowMenus.Length);
        Assert.Equal(GUIManager.GameId, Gui.CurrentWindowId);
        Assert.True(BossGame.bCanShoot);
        // A window's ID is its index in this array, so a window out of order would be opened by
        // another window's button.
        Assert.Same(Gui.windowMenus[GUIManager.ResultId]!.SceneObject, SceneObject.Find("ResultWindow"));
        Assert.Same(Gui.windowMenus[GUIManager.CreditsId]!.SceneObject, SceneObject.Find("CreditsWindow"));
    }

    [Theory]
    [InlineData("WeaponShopButton", GUIManager.WeaponShopId, "BackButton")]
    [InlineData("MapShopButton", GUIManager.MapShopId, "BackButton")]
    [InlineData("MainMenuButton", GUIManager.MainMenuId, "PlayButton")]
    [InlineData("CreditsButton", GUIManager.CreditsId, "BackButton")]
    [InlineData("SoundSettingsButton", GUIManager.SoundSettingsId, "BackButton")]
    public void Each_game_window_button_opens_its_window_throws_nothing_and_its_back_button_returns(string button, int id, string back)
    {
        TapOn(Find(button));
        // Shooting must be off as soon as the tap is handled, while the window is still sliding;
        // the new window's ID is checked only a second later.
        Assert.False(BossGame.bCanShoot);
        Seconds(1f);
        Assert.Equal(id, Gui.CurrentWindowId);
        Assert.Empty(WeaponsInScene());

        TapOn(Find(back));
        Seconds(1f);
        Assert.Equal(GUIManager.GameId, Gui.CurrentWindowId);
        Assert.True(BossGame.bCanShoot);
        Assert.Empty(WeaponsInScene());
    }

    [Fact]
    public void Taps_in_the_launch_area_while_the_windows_switch_away_throw_nothing()
    {
        TapOn(Find("CreditsButton"));
        for (var i = 0; i < 30; i++)
        {
            // One tap per frame meets the slide at many different stages. The same point throws a
            // weapon when the game window is open, as the next test shows, so an empty scene here
            // really means that the taps were refused.
            Tap(640f, 420f);
            Frames(1);
        }
        Assert.Empty(WeaponsInScene());
        Assert.Equal(GUIManager.CreditsId, Gui.CurrentWindowId);
    }

    [Fact]
    public void No_button_of_the_game_window_lies_in_the_launch_area_and_a_tap_in_the_middle_throws()
    {
        var area = SceneObject.Find("LaunchArea")!.GetComponent<RectTransform>()!;
        var buttons = new List<Button>();
        Gui.windowMenus[GUIManager.GameId]!.SceneObject.GetComponentsInChildren(buttons);
        Assert.True(buttons.Count >= 5);
        foreach (var b in buttons)
        {
            // One point per button is tested, the middle of its edge at the largest Y: a button at
            // (100, 600), 80 wide and 40 high, is tested at (140, 640).
            var r = b.RectTransform!.GetScreenRect();
            Assert.False(area.ContainsScreenPoint(new Vector2(r.X + r.Width / 2f, r.Y + r.Height)), b.Name);
        }
        Tap(640f, 420f);
        Frames(1);
        Assert.Single(WeaponsInScene());
    }

    [Fact]
    public void At_the_end_the_result_window_shows_the_result_and_its_restart_reloads_the_level()
    {
        // Posting the notification by hand ends the match without having to play it.
        NotificationsManager.Instance.PostNotification(Gui, "OnBossStop");
        Seconds(1f);
        Assert.Equal(GUIManager.ResultId, Gui.CurrentWindowId);
        Assert.Equal("MISSION COMPLETE", SceneObject.Find("ResultText")!.GetComponent<Text>()!.Value);
        Assert.False(Find("MoneyBonusButton").IsInteractable);

        // Where the hidden game window's top strip overlaps the screen, nothing answers.
        Tap(110f, 700f);
        Seconds(1f);
        Assert.Equal(GUIManager.ResultId, Gui.CurrentWindowId);

        // The active scene has index 1 before and after a restart, so only the load count can
        // prove that the level was loaded again.
        var loads = Engine.Scenes.LoadCount;
        TapOn(Find("RestartButton"));
        Frames(1);
        Assert.Equal(loads + 1, Engine.Scenes.LoadCount);
        Assert.Equal(1, Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(1, Prefs.GetInt("falls"));
    }

    [Fact]
    public void The_main_menu_offers_the_way_back_to_the_locations()
    {
        Find("MainMenuButton").Click();
        Seconds(1f);
        TapOn(Find("LocationsButton"));
        Frames(1);
        Assert.Equal(0, Engine.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// A weapon is recognised by bearing the name of a catalogue template. Two templates with the
    /// same name would make one weapon count twice and upset the Assert.Single above.
    /// </summary>
    private static List<SceneObject> WeaponsInScene()
    {
        var found = new List<SceneObject>();
        foreach (var t in WeaponCatalog.Templates)
        {
            found.AddRange(Scenes.Named(t!.Name));
        }
        return found;
    }
}
