/*
 * Drives the start scene by simulated time and button clicks, then checks what is on screen and
 * which level is active. The shared build list puts the start scene at index 0 and two bare levels
 * at 1 and 2; a typical test loads index 0, steps the engine past the logo, then finds buttons by
 * name and clicks them. The opening also depends on stored consent and the static
 * MainLevelLoad.bSkipIntro, so a test that wants a different opening sets them before loading. The
 * picture theory needs no scene, and the missing-level test runs its own engine.
 */
using System.Numerics;
using BossBash.Content;
using BossBash.Content.Levels;
using BossBash.Content.UI;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Scenes;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.Content;

public sealed class StartSceneTests : GameFixture
{
    /// <summary>
    /// Static because a base constructor call cannot be given an instance field.
    /// </summary>
    private static readonly BuildList Build = MakeBuild();

    public StartSceneTests() : base(Build)
    {
        // The flag is static and would carry over from another test. xUnit constructs the class
        // anew for each test case, so this reset runs before each one.
        MainLevelLoad.bSkipIntro = false;
    }

    private static string? Text(string name) => SceneObject.Find(name)?.GetComponent<Text>()?.Value;

    /// <summary>
    /// A missing object and an inactive one both give false, so a negative check does not prove
    /// that the object exists.
    /// </summary>
    private static bool Shown(string name) => SceneObject.Find(name) is { ActiveInHierarchy: true };

    private static BuildList MakeBuild()
    {
        // The order of the Add calls fixes the scene indices, and the number in each Location has
        // to match: Rooftop's 1 is "one", Dock's 2 is "two". Rooftop is left without a picture on
        // purpose, as the picture test needs one card that falls back to the skyline.
        var b = new BuildList();
        b.Add("start", () => StartScene.Build(new[] { new Location("Rooftop", 1), new Location("Dock", 2, LocationPictures.Harbour) }));
        b.Add("one", () => new SceneObject("LevelOne"));
        b.Add("two", () => new SceneObject("LevelTwo"));
        return b;
    }

    [Fact]
    public void Logo_then_warning_then_one_button_per_location_in_order_and_the_choice_loads_its_level()
    {
        Engine.Scenes.LoadSceneNow(0);
        Frames(1);
        Assert.Null(UISystem.FindButton("PlayButton"));
        Seconds(4.2f);
        var play = UISystem.FindButton("PlayButton");
        Assert.NotNull(play);
        play!.Click();
        Frames(1);
        Assert.NotNull(UISystem.FindButton("Location1"));
        UISystem.FindButton("Location2")!.Click();
        Seconds(2.1f);
        Assert.Equal(2, Engine.Scenes.ActiveSceneIndex);
        // The index alone would not reveal a level built twice, so its root object is counted as
        // well.
        Assert.Single(Scenes.Named("LevelTwo"));
    }

    [Fact]
    public void Each_card_draws_its_own_picture_and_one_without_a_picture_gets_the_skyline()
    {
        Engine.Scenes.LoadSceneNow(0);
        Seconds(4.2f);
        UISystem.FindButton("PlayButton")!.Click();
        Frames(1);
        var rooftop = UISystem.FindButton("Location1")!.SceneObject.Transform;
        var dock = UISystem.FindButton("Location2")!.SceneObject.Transform;
        // Tower0 marks the skyline and Mast the harbour. Checking each card for both names catches
        // swapped pictures as well as a card that draws both.
        Assert.NotNull(rooftop.FindDeep("Tower0"));
        Assert.Null(rooftop.FindDeep("Mast"));
        Assert.NotNull(dock.FindDeep("Mast"));
        Assert.Null(dock.FindDeep("Tower0"));
    }

    public static TheoryData<int, float> GamePictures()
    {
        var data = new TheoryData<int, float>();
        // Gives two cases per location, for example (0, 292) and (0, 436), so a newly added
        // location is covered without touching the test.
        for (var i = 0; i < GameContent.Locations.Length; i++)
        {
            // The narrowest card (five across) and the widest (three or fewer).
            data.Add(i, 292f);
            data.Add(i, 436f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GamePictures))]
    public void A_game_locations_picture_stays_inside_its_card_and_differs_from_the_others(int index, float width)
    {
        var canvas = new SceneObject("PictureCanvas").AddComponent<Canvas>();
        var size = new Vector2(width, 300f);
        var names = new List<string>[GameContent.Locations.Length];
        RectTransform? mine = null;
        // Draws all the pictures at the same size, each under its own node, so the image names
        // gathered below belong to one picture alone.
        for (var i = 0; i < names.Length; i++)
        {
            var node = Widgets.Node("Picture" + i, canvas.Transform, Widgets.Centre, Vector2.Zero, size);
            Assert.NotNull(GameContent.Locations[i].Picture);
            GameContent.Locations[i].Picture!(node.Transform, size);
            var images = new List<Image>();
            node.SceneObject.GetComponentsInChildren(images);
            // Pictures are compared by their sequence of image names. Two that differ only in
            // colour or position would count as the same, so shape names need to vary between
            // pictures.
            names[i] = [.. images.Select(static im => im.SceneObject.Name)];
            if (i == index)
            {
                mine = node;
            }
        }
        // No two cards draw the same scene.
        for (var i = 0; i < names.Length; i++)
        {
            if (i != index)
            {
                Assert.False(names[i].SequenceEqual(names[index]), $"{GameContent.Locations[i].Name} and {GameContent.Locations[index].Name} draw the same picture");
            }
        }
        // Nothing clips a card's picture, so every shape must lie inside it.
        var frame = mine!.GetScreenRect();
        Span<Vector2> corners = stackalloc Vector2[4];
        var shapes = new List<Image>();
        mine.SceneObject.GetComponentsInChildren(shapes);
        // Keeps the loop below from passing on a picture that drew next to nothing.
        Assert.True(shapes.Count > 5);
        foreach (var image in shapes)
        {
            // The one stack buffer is refilled for each image, so its corners must be checked
            // before the next pass.
            image.SceneObject.GetComponent<RectTransform>()!.GetScreenCorners(corners);
            foreach (var c in corners)
            {
                // Half a unit of slack on each side allows for rounding.
                Assert.True(c.X >= frame.X - 0.5f && c.X <= frame.X + frame.Width + 0.5f && c.Y >= frame.Y - 0.5f && c.Y <= frame.Y + frame.Height + 0.5f,
                    $"{GameContent.Locations[index].Name}: {image.SceneObject.Name} reaches {c}, outside {frame}");
            }
        }
    }

    [Fact]
    public void A_location_whose_level_is_missing_logs_one_error_and_the_start_scene_stays()
    {
        // The list holds only index 0, so the location's level 9 points past its end.
        var broken = new BuildList();
        broken.Add("start", () => StartScene.Build(new[] { new Location("Nowhere", 9) }));
        // This engine is separate from the fixture's, so time is stepped on it directly instead of
        // through Seconds and Frames.
        using var engine = new EngineLoop(broken);
        engine.Scenes.LoadSceneNow(0);
        engine.RunSeconds(4.2f, Dt);
        UISystem.FindButton("PlayButton")!.Click();
        engine.RunFrames(1, Dt);
        // Reset just before the click, so that the one error counted below can only come from the
        // failed choice.
        Log.ResetCounters();
        UISystem.FindButton("Location1")!.Click();
        // Longer than the 2.1 seconds in which a valid choice loads, so a late scene change or a
        // repeated error would show.
        engine.RunSeconds(3f, Dt);
        Assert.Equal(1, Log.ErrorCount);
        Assert.Equal(0, engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(UISystem.FindButton("Location1"));
    }

    [Fact]
    public void A_first_start_asks_for_consent_once_and_writes_the_keys_only_on_accept()
    {
        Engine.Scenes.LoadSceneNow(0);
        Seconds(4.2f);
        Assert.True(Shown("Consent"));
        Assert.False(Shown("NoConsentNeeded"));
        Assert.False(Prefs.HasKey("bAcceptPrivacyAndTerms"));
        Assert.False(Prefs.HasKey("bGDRP"));
        Assert.NotNull(UISystem.FindButton("PrivacyButton"));
        UISystem.FindButton("PlayButton")!.Click();
        Frames(1);
        // The click on PlayButton is itself the acceptance: both keys were absent before it and
        // hold 1 one frame later.
        Assert.Equal(1, Prefs.GetInt("bAcceptPrivacyAndTerms"));
        Assert.Equal(1, Prefs.GetInt("bGDRP"));
        Assert.NotNull(UISystem.FindButton("Location1"));

        // The next start shows the warning without asking again.
        Engine.Scenes.LoadSceneNow(0);
        Seconds(4.2f);
        Assert.False(Shown("Consent"));
        Assert.True(Shown("NoConsentNeeded"));
    }

    [Fact]
    public void The_preloader_shows_its_percentage_raises_the_frame_rate_and_holds_the_first_level_for_the_choice()
    {
        Engine.Scenes.LoadSceneNow(0);
        Frames(1);
        Assert.Equal(MainMenuSimple.TargetFrameRate, Time.TargetFrameRate);
        Assert.Equal("Ocean is loading - 0%", Text("PreloadText"));
        Seconds(1.2f);
        Assert.Equal("Ocean is loading - 90%", Text("PreloadText"));
        Assert.Equal(1, Logs.Count("ETNER"));
        Seconds(6f);
        // Ready, but the player has not chosen: the start scene stays, quietly.
        Assert.Equal(0, Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(0, Logs.Count("SET SCENE"));
        // Counts the progress lines once loading has settled. The same count two seconds later
        // proves that waiting for the player does not go on logging.
        var progressLines = Logs.Lines.Count(l => l.Message.StartsWith("PROGRESS-", StringComparison.Ordinal));
        Seconds(2f);
        Assert.Equal(progressLines, Logs.Lines.Count(l => l.Message.StartsWith("PROGRESS-", StringComparison.Ordinal)));

        PlayerSettings.AcceptPrivacy();
        UISystem.FindButton("PlayButton")!.Click();
        Frames(1);
        UISystem.FindButton("Location1")!.Click();
        Seconds(2.6f);
        Assert.Equal(1, Engine.Scenes.ActiveSceneIndex);
        // The line was absent during the wait and appears once now, so the held level was
        // activated by the choice and only once.
        Assert.Equal(1, Logs.Count("SET SCENE"));
    }

    [Fact]
    public void Choosing_another_level_than_the_preloaded_one_loads_that_level_only()
    {
        PlayerSettings.AcceptPrivacy();
        Engine.Scenes.LoadSceneNow(0);
        Seconds(4.2f);
        UISystem.FindButton("PlayButton")!.Click();
        Frames(1);
        UISystem.FindButton("Location2")!.Click();
        Seconds(2.2f);
        Assert.Equal(2, Engine.Scenes.ActiveSceneIndex);
        // Level one was the preloaded scene. The extra wait would expose it taking over late from
        // the chosen level two.
        Seconds(2f);
        Assert.Equal(2, Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void From_the_main_menu_the_start_scene_opens_on_the_locations_without_logo_or_warning()
    {
        PlayerSettings.AcceptPrivacy();
        MainLevelLoad.bSkipIntro = true;
        Engine.Scenes.LoadSceneNow(0);
        Frames(1);
        Assert.NotNull(UISystem.FindButton("Location1"));
        Assert.False(Shown("WarningPanel"));
        // Loading uses up the request, so a later start does not skip the intro unless asked
        // again.
        Assert.False(MainLevelLoad.bSkipIntro);
    }

    [Fact]
    public void A_player_who_never_accepted_sees_the_warning_even_when_the_menu_asked_to_skip_it()
    {
        // No consent is stored here, and that outweighs the skip request: the locations stay
        // hidden and the consent panel comes up after the logo.
        MainLevelLoad.bSkipIntro = true;
        Engine.Scenes.LoadSceneNow(0);
        Frames(1);
        Assert.False(Shown("LocationPanel"));
        Seconds(4.2f);
        Assert.True(Shown("Consent"));
    }
}
