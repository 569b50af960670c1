using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;
using BossBash.Engine.Scenes;
using BossBash.Engine.UI;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;


namespace BossBash.Game.Tests.UI;

public sealed class StartSceneFlowTests : GameFixture
{
    private static readonly BuildList Build = MakeBuild();

    public StartSceneFlowTests() : base(Build)
    {
    }

    private static BuildList MakeBuild()
    {
        var b = new BuildList();
        b.Add("start", () =>
        {
            var root = new SceneObject("Start");
            var logo = new SceneObject("Logo", root.Transform);
            logo.AddComponent<RectTransform>();
            var warning = new SceneObject("Warning", root.Transform);
            var select = new SceneObject("Select", root.Transform);
            var caption = new SceneObject("Loading", root.Transform);
            caption.AddComponent<RectTransform>();
            warning.SetActive(false);
            select.SetActive(false);
            root.AddComponent(new MainLevelLoad
            {
                qxLogo = logo.AddComponent(new Image { Color = Color.White.WithAlpha(0f) }),
                loading = caption.AddComponent(new Text { Color = Color.White.WithAlpha(0f) }),
                warningWin = warning,
                selectLoc = select,
            });
        });
        b.Add("level", () => new SceneObject("LevelMarker"));
        return b;
    }

    private static MainLevelLoad Flow => SceneObject.Find("Start")!.GetComponent<MainLevelLoad>()!;

    [Fact]
    public void The_warning_shows_four_seconds_in_after_the_logo_came_and_went()
    {
        Engine.Scenes.LoadSceneNow(0);
        var flow = Flow;
        Seconds(2f);
        Assert.Equal(1f, flow.qxLogo!.Opacity);
        Seconds(2f - Dt);
        Assert.False(flow.warningWin!.ActiveSelf);
        Seconds(2 * Dt);
        Assert.True(flow.warningWin.ActiveSelf);
        Assert.Equal(0f, flow.qxLogo.Opacity);
    }

    [Fact]
    public void Choosing_a_location_hides_the_panels_and_loads_it_two_seconds_later()
    {
        Engine.Scenes.LoadSceneNow(0);
        var flow = Flow;
        Seconds(4.5f);
        flow.StartPlay();
        Assert.False(flow.warningWin!.ActiveSelf);
        Assert.True(flow.selectLoc!.ActiveSelf);
        flow.SetLevelForLoad(1);
        Assert.False(flow.selectLoc.ActiveSelf);
        Seconds(2f - 2 * Dt);
        Assert.Equal(0, Engine.Scenes.ActiveSceneIndex);
        Seconds(3 * Dt);
        Assert.Equal(1, Engine.Scenes.ActiveSceneIndex);
        Assert.Single(Scenes.Named("LevelMarker"));
    }

    [Fact]
    public void A_location_the_build_lacks_logs_one_error_and_the_choice_stays_open()
    {
        ExpectErrors();
        Engine.Scenes.LoadSceneNow(0);
        var flow = Flow;
        Seconds(4.5f);
        flow.StartPlay();
        Log.ResetCounters();
        flow.SetLevelForLoad(5);
        Seconds(3f);
        Assert.Equal(1, Log.ErrorCount);
        Assert.Equal(0, Engine.Scenes.ActiveSceneIndex);
        Assert.True(flow.selectLoc!.ActiveSelf);
    }
}
