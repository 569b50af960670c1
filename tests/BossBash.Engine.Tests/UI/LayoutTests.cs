using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.UI;

namespace BossBash.Engine.Tests.UI;

public sealed class LayoutTests
{
    private sealed class Window : UIFixture
    {
        public Window(int w, int h) : base(w, h)
        {
        }

        public Canvas Root => Canvas;

        public RectTransform Add(string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size) => Element(name, anchor, pivot, pos, size);

        public static RectTransform Add(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size) =>
            Element(name, parent, anchor, pivot, pos, size);
    }

    // Scale = geometric mean of the width and height ratios (log-space blend at 0.5).
    [Theory]
    [InlineData(1920, 1080, 1.0)]
    [InlineData(1280, 720, 0.6666667)]
    [InlineData(3840, 2160, 2.0)]
    [InlineData(1024, 768, 0.6158403)] // 4:3
    [InlineData(2560, 1080, 1.1547005)] // 21:9
    [InlineData(720, 1280, 0.6666667)] // portrait
    public void Canvas_scale_blends_width_and_height_ratios(int w, int h, double expected)
    {
        using var win = new Window(w, h);
        Assert.Equal(expected, win.Root.ScaleFactor, 4);
        Assert.Equal(w / expected, win.Root.Size.X, 1);
        Assert.Equal(h / expected, win.Root.Size.Y, 1);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1280)]
    public void Anchored_elements_stick_to_their_corners_at_every_window_size(int w, int h)
    {
        using var win = new Window(w, h);
        var s = (float)Math.Sqrt(w / 1920.0 * (h / 1080.0));
        // Top-right corner, pivot at its own top-right, 20 units in from both edges.
        var topRight = win.Add("tr", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100));
        // Bottom-left corner, pivot top-left, lifted by its height plus 10.
        var bottomLeft = win.Add("bl", new Vector2(0, 1), Vector2.Zero, new Vector2(10, -110), new Vector2(300, 100));
        // Centred.
        var centre = win.Add("c", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // Stretched across the top with 50-unit side margins, 80 tall.
        var bar = win.Add("bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.SizeDelta = new Vector2(-100, 80);

        AssertRect(new Rect(w - 220 * s, 20 * s, 200 * s, 100 * s), topRight.GetScreenRect());
        AssertRect(new Rect(10 * s, h - 110 * s, 300 * s, 100 * s), bottomLeft.GetScreenRect());
        AssertRect(new Rect(w / 2f - 200 * s, h / 2f - 100 * s, 400 * s, 200 * s), centre.GetScreenRect());
        AssertRect(new Rect(50 * s, 0, w - 100 * s, 80 * s), bar.GetScreenRect());
        Assert.Equal(w / s - 100, bar.Width, 2);

        // Hit tests follow the layout: just inside and just outside each corner element.
        Assert.True(topRight.ContainsScreenPoint(new Vector2(w - 21 * s, 21 * s)));
        Assert.False(topRight.ContainsScreenPoint(new Vector2(w - 19 * s, 21 * s)));
        Assert.True(bottomLeft.ContainsScreenPoint(new Vector2(11 * s, h - 11 * s)));
        Assert.False(bottomLeft.ContainsScreenPoint(new Vector2(11 * s, h - 9 * s)));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        const float tol = 0.02f;
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol
            && MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_follow_its_rotation_and_scale()
    {
        using var win = new Window(1920, 1080);
        // A 400 × 200 panel centred on screen, rotated 90° clockwise and scaled 2×.
        var panel = win.Add("panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var child = Window.Add("child", panel.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 20));
        AssertRect(new Rect(760, 440, 40, 20), child.GetScreenRect());

        panel.Rotation = 90f;
        panel.LocalScale = 2f;
        // Rotated clockwise about the centre and doubled: the panel spans 400 wide, 800 tall.
        AssertRect(new Rect(760, 140, 400, 800), panel.GetScreenRect());
        // The panel's top-left corner goes to the right edge, top; the child hangs leftward from it.
        AssertRect(new Rect(1120, 140, 40, 80), child.GetScreenRect());
        Assert.True(child.ContainsScreenPoint(new Vector2(1150, 200)));
        Assert.False(child.ContainsScreenPoint(new Vector2(1150, 230)));
        // Inside the footprint it would have unrotated, outside the rotated panel.
        Assert.False(panel.ContainsScreenPoint(new Vector2(500, 540)));
        Assert.True(panel.ContainsScreenPoint(new Vector2(960, 900)));
    }

    [Fact]
    public void Rotation_is_honoured_by_the_point_test_not_just_the_bounding_box()
    {
        using var win = new Window(1920, 1080);
        var diamond = win.Add("d", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        diamond.Rotation = 45f;
        var box = diamond.GetScreenRect();
        Assert.Equal(141.42f, box.Width, 1);
        // A corner of the bounding box lies outside the diamond; its centre and tips lie inside.
        Assert.False(diamond.ContainsScreenPoint(new Vector2(box.Left + 5, box.Top + 5)));
        Assert.True(diamond.ContainsScreenPoint(new Vector2(960, 540)));
        Assert.True(diamond.ContainsScreenPoint(new Vector2(960, box.Top + 3)));
    }

    [Fact]
    public void Zero_or_negative_sizes_and_zero_scale_contain_nothing_and_never_throw()
    {
        using var win = new Window(1280, 720);
        var r = win.Add("r", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Assert.False(r.ContainsScreenPoint(new Vector2(640, 360)));
        r.SizeDelta = new Vector2(100, 100);
        r.LocalScale = 0f;
        Assert.False(r.ContainsScreenPoint(new Vector2(640, 360)));
        Assert.Equal(0f, r.GetScreenRect().Width);
        r.LocalScale = 1f;
        r.SizeDelta = new Vector2(-100, -100); // flipped: still covers its 100 × 100 footprint
        Assert.True(r.ContainsScreenPoint(new Vector2(640 + 30 * 2 / 3f, 360 + 30 * 2 / 3f)));
    }

    [Fact]
    public void Stretch_and_set_size_give_the_expected_rectangles()
    {
        using var win = new Window(1920, 1080);
        var full = win.Add("full", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(10, 20, 30, 40);
        AssertRect(new Rect(10, 20, 1880, 1020), full.GetScreenRect());
        var inner = Window.Add("inner", full.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        inner.AnchorMax = new Vector2(0.5f, 1f);
        inner.SetSize(new Vector2(100, 100));
        Assert.Equal(new Vector2(100, 100), inner.Size);
        Assert.Equal(new Vector2(100 - 940, 100 - 1020), inner.SizeDelta);
    }
}
