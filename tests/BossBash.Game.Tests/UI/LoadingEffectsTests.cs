/*
 * Steps the engine for a set time and compares a rotator's angle and a loading screen's opacity
 * with the values their speeds call for.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;


namespace BossBash.Game.Tests.UI;

public sealed class LoadingEffectsTests : GameFixture
{
    [Fact]
    public void The_loading_icon_turns_200_degrees_a_second_clockwise_by_default()
    {
        var icon = new SceneObject("Icon").AddComponent<RectTransform>();
        new SceneObject("Spinner").AddComponent(new LoadingRotator { img = icon });
        Seconds(0.5f);
        // 200 degrees a second for 0.5 s gives 100. After 2 s more the sum is 500, which reads as
        // 140 because the rotation stays within one turn. Comparing to two decimals absorbs
        // rounding in the frame steps.
        Assert.Equal(100f, icon.Rotation, 2);
        Seconds(2f);
        Assert.Equal(500f % 360f, icon.Rotation, 2);
    }

    [Fact]
    public void The_loading_effect_shows_and_fades_its_screen_in_and_loads_nothing()
    {
        var back = new SceneObject("Back");
        back.AddComponent<RectTransform>();
        var image = back.AddComponent(new Image { Color = Color.Black.WithAlpha(0f) });
        var caption = new SceneObject("Caption");
        caption.AddComponent<RectTransform>();
        var text = caption.AddComponent(new Text { Color = Color.White.WithAlpha(0f) });
        // Switched off and transparent at the start, so being visible and opaque later is the work
        // of StartTransition.
        back.SetActive(false);
        caption.SetActive(false);
        var effect = new SceneObject("Effect").AddComponent(new LoadLevelEffect { backGround = image, loading = text, animSpeed = 0.5f });
        effect.StartTransition();
        Assert.True(back.ActiveSelf && caption.ActiveSelf);
        // Equals animSpeed, so both opacities must have reached exactly 1.
        Seconds(0.5f);
        Assert.Equal(1f, image.Opacity);
        Assert.Equal(1f, text.Opacity);
        Assert.Equal(0, Engine.Scenes.LoadCount);
    }
}
