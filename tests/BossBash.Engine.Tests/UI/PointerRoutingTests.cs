using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;

namespace BossBash.Engine.Tests.UI;

public sealed class PointerRoutingTests : UIFixture
{
    private readonly List<string> _clicks = new();

    public PointerRoutingTests() : base(1280, 720)
    {
    }

    /// <summary>Screen point of a reference point (canvas scale 2/3 at 1280 × 720).</summary>
    private static Vector2 At(float x, float y) => new Vector2(x, y) * (2f / 3f);

    [Fact]
    public void Only_the_topmost_of_overlapping_buttons_gets_the_press()
    {
        AddButton("below", new Vector2(500, 500), new Vector2(200, 200), journal: _clicks);
        AddButton("above", new Vector2(550, 500), new Vector2(200, 200), journal: _clicks);

        ClickAt(At(560, 500)); // overlap
        ClickAt(At(420, 500)); // only the lower one
        ClickAt(At(1500, 900)); // nothing

        Assert.Equal(new[] { "above", "below" }, _clicks);
    }

    [Fact]
    public void A_blocking_image_on_top_takes_the_press_and_a_plain_label_does_not()
    {
        AddButton("button", new Vector2(500, 500), new Vector2(200, 200), journal: _clicks);
        var label = Element("label", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(200, 200));
        label.SceneObject.AddComponent<Text>().Value = "over the button";

        ClickAt(At(500, 500));
        Assert.Equal(new[] { "button" }, _clicks);
        Assert.True(Input.PressConsumedByUI);

        var panel = Element("panel", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(50, 50));
        var image = panel.SceneObject.AddComponent<Image>();
        ClickAt(At(500, 500));
        Assert.Single(_clicks);
        Assert.True(Input.PressConsumedByUI);

        image.RaycastTarget = false;
        ClickAt(At(500, 500));
        Assert.Equal(2, _clicks.Count);
    }

    [Fact]
    public void A_press_on_a_child_graphic_goes_to_the_button_above_it()
    {
        var button = AddButton("button", new Vector2(500, 500), new Vector2(200, 200), journal: _clicks);
        var icon = Element("icon", button.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        icon.SceneObject.AddComponent<Image>();

        ClickAt(At(410, 410)); // on the icon at the button's top-left
        Assert.Equal(new[] { "button" }, _clicks);
    }

    [Fact]
    public void Canvas_groups_switch_interaction_off_or_let_the_pointer_through()
    {
        AddButton("under", new Vector2(500, 500), new Vector2(300, 300), journal: _clicks);
        var window = Element("window", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(300, 300));
        window.SceneObject.AddComponent<Image>();
        var group = window.SceneObject.AddComponent<CanvasGroup>();
        var inner = AddButton("inner", new Vector2(150, 150), new Vector2(100, 100), window.Transform, _clicks);

        ClickAt(At(500, 500));
        Assert.Equal(new[] { "inner" }, _clicks);

        group.Interactable = false; // still blocks: the press is eaten, nothing clicks
        ClickAt(At(500, 500));
        Assert.Single(_clicks);
        Assert.True(Input.PressConsumedByUI);
        Assert.Equal(ButtonState.Disabled, inner.State);

        group.BlocksPointer = false; // a faded-out window lets presses reach what lies below
        ClickAt(At(500, 500));
        Assert.Equal(new[] { "inner", "under" }, _clicks);
    }

    [Fact]
    public void Inactive_disabled_and_non_interactable_elements()
    {
        var top = AddButton("top", new Vector2(500, 500), new Vector2(200, 200), journal: _clicks);
        AddButton("bottom", new Vector2(500, 500), new Vector2(400, 400), journal: _clicks);
        // Added later, so drawn on top; move the lower one first in the hierarchy.
        top.Transform.SetParent(null);
        top.Transform.SetParent(Canvas.Transform, keepWorldPose: false);

        top.SceneObject.SetActive(false);
        ClickAt(At(500, 500));
        top.SceneObject.SetActive(true);
        top.Interactable = false;
        ClickAt(At(500, 500)); // a non-interactable button still blocks
        top.Interactable = true;
        ClickAt(At(500, 500));

        Assert.Equal(new[] { "bottom", "top" }, _clicks);
    }

    [Fact]
    public void Canvas_sort_order_decides_which_canvas_is_on_top_and_ties_go_to_the_later_one()
    {
        var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
        AddButton("overlay", new Vector2(500, 500), new Vector2(200, 200), overlay.Transform, _clicks);
        AddButton("main", new Vector2(500, 500), new Vector2(200, 200), journal: _clicks);

        ClickAt(At(500, 500)); // equal sort orders: the canvas that became active later is on top
        overlay.SortOrder = -1;
        ClickAt(At(500, 500));
        overlay.SortOrder = 10;
        ClickAt(At(500, 500));

        Assert.Equal(new[] { "overlay", "main", "overlay" }, _clicks);
        Assert.Same(overlay, Canvas.All[^1]);
    }

    [Fact]
    public void A_press_outside_every_element_is_left_to_the_game()
    {
        AddButton("b", new Vector2(500, 500), new Vector2(200, 200), journal: _clicks);
        ClickAt(At(1500, 200));
        Assert.False(Input.PressConsumedByUI);
        Assert.False(UISystem.IsPointerOverUI(At(1500, 200)));
        Assert.True(UISystem.IsPointerOverUI(At(500, 500)));
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Button_states_follow_the_pointer_and_tint_the_image()
    {
        var button = AddButton("b", new Vector2(500, 500), new Vector2(200, 200));
        var image = button.SceneObject.GetComponent<Image>()!;
        image.Color = new Color(1, 0, 0, 0.5f);

        Pointer.MoveTo(At(1500, 900));
        Engine.RunFrame(Dt);
        Assert.Equal(ButtonState.Normal, button.State);
        Pointer.MoveTo(At(500, 500));
        Engine.RunFrame(Dt);
        Assert.Equal(ButtonState.Hover, button.State);
        Pointer.Press(At(500, 500));
        Engine.RunFrames(3, Dt);
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(new Color(0.78f, 0, 0, 0.5f), image.DrawColor);
        Pointer.Release();
        Engine.RunFrame(Dt);
        Assert.Equal(ButtonState.Hover, button.State);
        button.Interactable = false;
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(0.25f, image.DrawColor.A, 4);
    }

    [Fact]
    public void Hover_follows_elements_that_move_or_switch_off_under_a_still_pointer()
    {
        var button = AddButton("b", new Vector2(500, 500), new Vector2(200, 200));
        Pointer.MoveTo(At(500, 500));
        Engine.RunFrame(Dt);
        Assert.Equal(ButtonState.Hover, button.State);

        button.RectTransform!.AnchoredPosition = new Vector2(1500, 500);
        Engine.RunFrame(Dt);
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.False(Engine.UI.PointerOverUIThisFrame);

        button.RectTransform.AnchoredPosition = new Vector2(500, 500);
        Engine.RunFrame(Dt);
        Assert.Same(button, Engine.UI.Hovered);
        button.SceneObject.SetActive(false);
        Engine.RunFrame(Dt);
        Assert.Null(Engine.UI.Hovered);
    }

    [Fact]
    public void Find_button_matches_object_names_and_captions_ignoring_case()
    {
        var play = AddButton("PlayButton", new Vector2(500, 500), new Vector2(200, 200));
        var caption = Element("caption", play.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        caption.SceneObject.AddComponent<Text>().Value = "  Play Now ";
        var shop = AddButton("Shop", new Vector2(900, 500), new Vector2(200, 200));

        Assert.Same(play, UISystem.FindButton("playbutton"));
        Assert.Same(play, UISystem.FindButton("PLAY NOW"));
        Assert.Same(shop, UISystem.FindButton("shop"));
        Assert.Null(UISystem.FindButton("settings"));
        Assert.Null(UISystem.FindButton(""));
        shop.SceneObject.SetActive(false);
        Assert.Null(UISystem.FindButton("shop"));
    }
}
