/*
 * Runs a preloader scene that loads the next scene in the background and opens it by itself. The
 * load starts after about a second with activation held back, stops at 90 percent, and is then
 * released by a poll. LoadGame starts such a poll by hand, and the tests check that this neither
 * fails early nor opens the level twice.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Scenes;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.UI;

public sealed class MainMenuSimpleTests : GameFixture
{
    private static readonly BuildList Build = MakeBuild();

    public MainMenuSimpleTests() : base(Build)
    {
    }

    private static BuildList MakeBuild()
    {
        var b = new BuildList();
        // Added first, so the preloader is scene 0 and the level it opens is scene 1.
        b.Add("preloader", () =>
        {
            var o = new SceneObject("Preloader");
            var caption = o.AddComponent(new Text());
            o.AddComponent(new MainMenuSimple { loadingText = caption });
        });
        b.Add("level", () => new SceneObject("LevelMarker"));
        return b;
    }

    private static MainMenuSimple Preloader => SceneObject.Find("Preloader")!.GetComponent<MainMenuSimple>()!;

    [Fact]
    public void By_itself_it_prepares_level_1_after_a_second_shows_90_percent_and_opens_it_without_writing_consent()
    {
        Engine.Scenes.LoadSceneNow(0);
        Frames(1);
        Assert.Equal(120, Time.TargetFrameRate);
        Assert.Null(Preloader.loadSceneOperation);
        Seconds(1f);
        Frames(1);
        var op = Preloader.loadSceneOperation;
        Assert.NotNull(op);
        // Holding back activation is what keeps the progress at 0.9, hence the 90% in the caption.
        Assert.False(op!.AllowSceneActivation);
        Assert.Equal("Ocean is loading - 90%", Preloader.loadingText!.Value);
        Assert.Equal(1, Logs.Count("ETNER"));
        Assert.Equal(1, Logs.Count("PROGRESS-0.9"));
        Seconds(0.5f);
        Assert.Equal(1, Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(1, Logs.Count("SET SCENE"));
        // Checks for the key itself, so writing even a false value would fail.
        Assert.False(Prefs.HasKey("bAcceptPrivacyAndTerms"));
        Assert.False(Prefs.HasKey("bGDRP"));
    }

    [Fact]
    public void Load_game_before_the_load_exists_ends_quietly_and_a_second_poll_beside_the_first_opens_the_level_once()
    {
        Engine.Scenes.LoadSceneNow(0);
        Frames(1);
        // No load operation exists yet, so this poll has nothing to wait for and ends.
        Preloader.LoadGame();
        Frames(2);
        Seconds(1f);
        Preloader.LoadGame();
        Seconds(1f);
        Assert.Equal(1, Engine.Scenes.ActiveSceneIndex);
        // The preloader and the level make 2; two polls that each opened the level would give 3.
        Assert.Equal(2, Engine.Scenes.LoadCount);
    }
}
