using BossBash.Content;

namespace BossBash.Game.Tests.Content;

public sealed class StartSceneTests : GameFixture
{
    private static readonly BuildList Build = MakeBuild();

    public StartSceneTests() : base(Build)
    {
    }

    private static BuildList MakeBuild()
    {
        var b = new BuildList();
        b.Add("start", () => StartScene.Build(new[] { new Location("Rooftop", 1), new Location("Dock", 2) }));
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
        Assert.Single(Scenes.Named("LevelTwo"));
    }

    [Fact]
    public void A_location_whose_level_is_missing_logs_one_error_and_the_start_scene_stays()
    {
        var broken = new BuildList();
        broken.Add("start", () => StartScene.Build(new[] { new Location("Nowhere", 9) }));
        using var engine = new EngineLoop(broken);
        engine.Scenes.LoadSceneNow(0);
        engine.RunSeconds(4.2f, Dt);
        UISystem.FindButton("PlayButton")!.Click();
        engine.RunFrames(1, Dt);
        Log.ResetCounters();
        UISystem.FindButton("Location1")!.Click();
        engine.RunSeconds(3f, Dt);
        Assert.Equal(1, Log.ErrorCount);
        Assert.Equal(0, engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(UISystem.FindButton("Location1"));
    }
}
