using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.UI;
using BossBash.Testing;

namespace BossBash.Engine.Tests.UI;

public sealed class WidgetTests : UIFixture
{
    [Fact]
    public void A_click_runs_the_listeners_in_order_and_a_throwing_one_does_not_stop_the_rest()
    {
        var log = new List<string>();
        var capture = new CaptureLogSink();
        using var scope = Log.AddScopedSink(capture);
        var button = AddButton("b", new Vector2(500, 500), new Vector2(100, 100));
        button.OnClick.AddListener(() => log.Add("first"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        Action third = () => log.Add("third");
        button.OnClick.AddListener(third);
        button.OnClick.AddListener(() =>
        {
            log.Add("fourth");
            button.OnClick.AddListener(() => log.Add("added during the click"));
        });

        Assert.True(button.Click());
        Assert.Equal(new[] { "first", "third", "fourth" }, log);
        Assert.Equal(1, capture.ErrorCount);
        Assert.True(capture.Contains("boom"));

        log.Clear();
        Assert.True(button.OnClick.RemoveListener(third));
        Assert.False(button.OnClick.RemoveListener(third));
        ClickAt(new Vector2(500, 500));
        Assert.Equal(new[] { "first", "fourth", "added during the click" }, log);

        log.Clear();
        button.Interactable = false;
        Assert.False(button.Click());
        button.OnClick.RemoveAllListeners();
        button.Interactable = true;
        Assert.True(button.Click());
        Assert.Empty(log);
    }

    private Slider AddSlider(float min, float max, List<float> changes)
    {
        var rect = Element("slider", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
        rect.SceneObject.AddComponent<Image>();
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.OnValueChanged.AddListener(changes.Add);
        return slider;
    }

    [Fact]
    public void A_slider_fires_only_on_a_real_change_and_clamps_to_its_range()
    {
        var changes = new List<float>();
        var slider = AddSlider(-80, 0, changes);
        Assert.Equal(0f, slider.Value);

        slider.Value = -80;
        slider.Value = -20;
        slider.Value = -20;
        slider.Value = 15; // clamped to 0
        slider.Value = 99; // still 0: no event
        slider.Value = float.NaN; // ignored
        slider.SetValueWithoutNotify(-40);
        slider.Value = -40;
        Assert.Equal(new[] { -80f, -20f, 0f }, changes);
        Assert.Equal(-40f, slider.Value);
        Assert.Equal(0.5f, slider.NormalizedValue, 5);

        slider.WholeNumbers = true;
        slider.Value = -12.6f;
        Assert.Equal(-13f, slider.Value);
        Assert.Equal(-13f, changes[^1]);
    }

    [Fact]
    public void Dragging_a_slider_sets_the_value_from_the_pointer_and_fires_per_change()
    {
        var changes = new List<float>();
        var slider = AddSlider(0, 1, changes);
        var fill = new SceneObject("fill", slider.Transform).AddComponent<Image>();
        slider.FillImage = fill;

        // The slider spans reference x 100..500 at y 100..140 (scale 1 at 1920 × 1080).
        Pointer.Press(new Vector2(200, 120));
        Engine.RunFrame(Dt);
        Pointer.MoveTo(new Vector2(400, 500)); // dragging off the bar still follows x
        Engine.RunFrame(Dt);
        Engine.RunFrame(Dt); // held still: no new change
        Pointer.MoveTo(new Vector2(900, 120)); // past the end: clamped
        Engine.RunFrame(Dt);
        Pointer.Release();
        Engine.RunFrame(Dt);
        Pointer.MoveTo(new Vector2(150, 120)); // moving without the button does nothing
        Engine.RunFrame(Dt);

        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes);
        Assert.Equal(1f, fill.FillAmount);

        slider.Interactable = false;
        Pointer.Press(new Vector2(200, 120));
        Engine.RunFrame(Dt);
        Assert.Equal(3, changes.Count);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_0_1(float set, float expected)
    {
        var image = new SceneObject("img", Canvas.Transform).AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
        image.Opacity = set;
        Assert.Equal(expected, image.Opacity);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("MISSION COMPLETE", "MISSION COMPLETE")]
    [InlineData("\u00e9t\u00e9 \u2603 \U0001F600 \u4e2d\u6587", "\u00e9t\u00e9 \u2603 \U0001F600 \u4e2d\u6587")]
    [InlineData("broken \ud800 surrogate\0nul\tand\ncontrol", "broken \ud800 surrogate\0nul\tand\ncontrol")]
    public void Text_keeps_any_string_as_given_and_bumps_its_version_only_on_change(string? value, string expected)
    {
        var text = new SceneObject("t", Canvas.Transform).AddComponent<Text>();
        var v0 = text.Version;
        text.Value = value!;
        Assert.Equal(expected, text.Value);
        var v1 = text.Version;
        text.Value = value!;
        Assert.Equal(v1, text.Version);
        Assert.Equal(expected.Length == 0 ? v0 : v0 + 1, v1);
        Engine.RunFrame(Dt);
        Assert.Single(Engine.UI.BuildDrawList());
    }

    [Fact]
    public void Draw_list_runs_by_sort_order_then_depth_first_with_group_opacity_folded_in()
    {
        var late = new SceneObject("Late").AddComponent<Canvas>();
        late.SortOrder = 5;
        Graphic Add(string name, Transform parent) =>
            Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Image>();

        var top = Add("top", late.Transform);
        var a = Add("a", Canvas.Transform);
        var a1 = Add("a1", a.Transform);
        var b = Add("b", Canvas.Transform);
        var hidden = Add("hidden", Canvas.Transform);
        hidden.SceneObject.SetActive(false);
        var group = a.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        a1.Opacity = 0.5f;

        var list = Engine.UI.BuildDrawList();
        Assert.Equal(new[] { "a", "a1", "b", "top" }, list.Select(g => g.Name));
        Assert.Equal(0.25f, a1.DrawColor.A, 5);
        Assert.Equal(1f, b.DrawColor.A);
        Assert.Same(late, top.DrawCanvas);
    }

    [Theory]
    [InlineData(0f, false, false, false)]
    [InlineData(0f, true, true, true)]
    [InlineData(0.01f, false, true, false)]
    public void A_faded_out_window_that_lets_the_pointer_through_is_left_out_of_drawing_and_hit_tests(float alpha, bool blocks, bool listed, bool hit)
    {
        var window = Element("window", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1920, 1080));
        var group = window.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksPointer = blocks;
        var panel = Element("panel", window.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400)).SceneObject.AddComponent<Image>();
        var button = AddButton("ok", new Vector2(300, 300), new Vector2(100, 100), parent: panel.Transform);
        Engine.RunFrame(Dt);

        var list = Engine.UI.BuildDrawList();
        Assert.Equal(listed, list.Contains(panel));
        Assert.Equal(listed, list.Contains(button.GetComponent<Image>()!));
        Assert.Equal(hit, UISystem.IsPointerOverUI(new Vector2(300, 300)));
    }
}

