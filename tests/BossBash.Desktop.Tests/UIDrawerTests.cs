/*
 * Tests UIDrawer by drawing a canvas in the hidden window and reading pixels back. Each test does
 * its engine and raylib work inside gpu.Run, on the thread that owns the window: it makes a Stage,
 * adds elements, runs one engine frame, draws, and takes a screenshot before the frame ends. Only
 * plain colours and counts leave that call, and the assertions then run on the test's own thread.
 * Probe positions come from GetScreenRect, because element sizes are in canvas units far larger
 * than the 320 by 240 window.
 */
using System.Numerics;
using BossBash.Desktop.Fonts;
using BossBash.Desktop.Rendering;
using BossBash.Desktop.Tests.Support;
using BossBash.Desktop.UI;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using Raylib_cs;
using EColor = BossBash.Engine.Rendering.Color;
using Image = BossBash.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using Text = BossBash.Engine.UI.Text;

namespace BossBash.Desktop.Tests;

[Collection(GpuCollection.Name)]
public sealed class UIDrawerTests(GpuFixture gpu)
{
    /// <summary>
    /// Anchor and pivot are both the centre, so position is the offset from the parent's centre to
    /// the element's centre.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 position, Vector2 size, float rotation = 0)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), position, size);
        rt.Rotation = rotation;
        return o;
    }

    // A loop with the host's screen, both interface fonts, a drawer and an empty canvas.
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the loop exists by the time the
        /// body sets the screen and creates the canvas object.
        /// </summary>
        public readonly EngineLoop Engine = new();
        public readonly SceneObject Canvas;
        public readonly UIDrawer Drawer;
        private readonly UIFont _regular;
        private readonly UIFont _bold;

        public Stage()
        {
            Screen.Width = GpuFixture.Width;
            Screen.Height = GpuFixture.Height;
            // FindUIFont can return null and the ! only quiets the compiler, so these tests count
            // on a font file being found.
            _regular = UIFont.Load(FontFiles.FindUIFont(bold: false)!);
            _bold = UIFont.Load(FontFiles.FindUIFont(bold: true)!);
            Drawer = new UIDrawer(_regular, _bold, new GpuCache());
            Canvas = new SceneObject("canvas");
            Canvas.AddComponent<Canvas>();
        }

        public void Dispose()
        {
            _bold.Dispose();
            _regular.Dispose();
            Engine.Dispose();
        }
    }

    [WindowFact]
    public void The_canvas_draws_filled_rotated_and_faded_images_and_text_in_its_layout()
    {
        var probes = gpu.Run(() =>
        {
            // Declared inside the work, so the fonts are also released on the window's thread,
            // before gpu.Run returns.
            using var stage = new Stage();
            var (engine, drawer, canvas) = (stage.Engine, stage.Drawer, stage.Canvas);
            var bar = Element(canvas, "bar", new Vector2(0, -300), new Vector2(800, 120)).AddComponent<Image>();
            bar.Color = EColor.FromHex(0xE01010);
            bar.FillAmount = 0.5f;
            var post = Element(canvas, "post", new Vector2(-600, 100), new Vector2(600, 60), rotation: 90).AddComponent<Image>();
            post.Color = EColor.FromHex(0x1040E0);
            var ghost = Element(canvas, "ghost", new Vector2(600, 100), new Vector2(300, 300));
            ghost.AddComponent<CanvasGroup>().Alpha = 0.5f;
            ghost.AddComponent<Image>().Color = EColor.White;
            var label = Element(canvas, "label", new Vector2(0, 250), new Vector2(900, 300)).AddComponent<Text>();
            label.Value = "BOSS";
            label.FontSize = 220;
            label.Bold = true;
            label.Color = EColor.FromHex(0x10E010);
            // The frame runs after the elements are complete and before the drawer or
            // GetScreenRect uses them.
            engine.RunFrame(1 / 60f);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            drawer.Draw(engine.UI);
            // raylib collects shapes in a batch, so it has to be flushed before the screen is
            // read. The read comes before EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            RImage shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();

            RColor At(SceneObject o, float u, float v)
            {
                // u and v are fractions of the element's box; values outside 0 to 1 probe beside
                // it.
                Rect r = o.GetComponent<RectTransform>()!.GetScreenRect();
                return Raylib.GetImageColor(shot, (int)(r.X + r.Width * u), (int)(r.Y + r.Height * v));
            }
            Rect lr = label.RectTransform!.GetScreenRect();
            int green = 0;
            for (int y = (int)lr.Y; y < lr.Bottom; y++)
            {
                for (int x = (int)lr.X; x < lr.Right; x++)
                {
                    // The text's full green is 224, so edge pixels count from about two thirds
                    // coverage. Nothing else drawn here passes 150: the half-faded white stays
                    // near 128.
                    if (Raylib.GetImageColor(shot, x, y).G > 150) green++;
                }
            }
            var result = (BarLeft: At(bar.SceneObject, 0.25f, 0.5f), BarRight: At(bar.SceneObject, 0.75f, 0.5f),
                PostTop: At(post.SceneObject, 0.5f, 0.1f), PostSide: At(post.SceneObject, -2f, 0.5f),
                Ghost: At(ghost, 0.5f, 0.5f), Green: green, LabelArea: (int)(lr.Width * lr.Height));
            // The screenshot lives in unmanaged memory and is freed by hand, so it must come after
            // the last probe.
            Raylib.UnloadImage(shot);
            return result;
        });

        Assert.True(probes.BarLeft.R > 200, $"filled half {probes.BarLeft}");
        Assert.True(probes.BarRight.R < 30, $"empty half {probes.BarRight}");
        // Rotated a quarter turn, the wide post stands upright: its bounding box is tall and thin.
        Assert.True(probes.PostTop.B > 200, $"post top {probes.PostTop}");
        // In canvas units the upright post spans x from -630 to -570, and u = -2 lands at -750.
        // Left unrotated, the post would span -900 to -300 and colour this point, so the check
        // fails if the rotation is lost.
        Assert.True(probes.PostSide.B < 30, $"beside the post {probes.PostSide}");
        // White at alpha 0.5 over black gives about 128; the range leaves room for rounding.
        Assert.InRange(probes.Ghost.R, 110, 145);
        // Missing text fails the lower bound of a twentieth, and a solid block in place of letters
        // fails the upper bound of a half.
        Assert.InRange(probes.Green, probes.LabelArea / 20, probes.LabelArea / 2);
    }

    [WindowFact]
    public void Images_and_outlined_text_share_one_pass_in_canvas_order_and_leave_raylib_as_they_found_it()
    {
        var probes = gpu.Run(() =>
        {
            using var stage = new Stage();
            var (engine, drawer, canvas) = (stage.Engine, stage.Drawer, stage.Canvas);
            // A textured image: drawn by the interface's shader as a picture, not as glyph distances.
            var pixels = new BossBash.Engine.Rendering.Texture2D("blue", 4, 4);
            // One flat colour, so the result does not depend on which texel or filter the probe
            // meets.
            for (int y = 0; y < 4; y++)
            {
                for (int x = 0; x < 4; x++) pixels.SetPixel(x, y, EColor.FromHex(0x2040E0));
            }
            var card = Element(canvas, "card", new Vector2(-750, 0), new Vector2(250, 250)).AddComponent<Image>();
            card.Texture = pixels;
            var label = Element(canvas, "label", new Vector2(0, 0), new Vector2(900, 300)).AddComponent<Text>();
            label.Value = "WWWW";
            label.FontSize = 200;
            label.Bold = true;
            label.Color = EColor.FromHex(0x10E010);
            label.OutlineColor = EColor.FromHex(0x000000);
            label.OutlineWidth = 10f;
            // Later in the canvas, so it covers the label's right end.
            var cover = Element(canvas, "cover", new Vector2(250, 0), new Vector2(200, 300)).AddComponent<Image>();
            cover.Color = EColor.FromHex(0xE01010);
            engine.RunFrame(1 / 60f);

            Raylib.BeginDrawing();
            // Mid grey falls into none of the three colour counts below, while a black background
            // would pass for outline.
            Raylib.ClearBackground(new RColor(128, 128, 128, 255));
            drawer.Draw(engine.UI);
            // Drawn after the interface with raylib's own shader: a plain white square.
            Raylib.DrawRectangle(4, 4, 24, 24, RColor.White);
            Rlgl.DrawRenderBatchActive();
            RImage shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();

            (int Green, int Dark, int Red, int Area) Count(Rect r)
            {
                int green = 0, dark = 0, red = 0, area = 0;
                for (int y = (int)r.Y; y < r.Bottom; y++)
                {
                    for (int x = (int)r.X; x < r.Right; x++)
                    {
                        area++;
                        RColor c = Raylib.GetImageColor(shot, x, y);
                        // The three tests exclude one another, so a pixel counts once at most, and
                        // blended edge pixels may count nowhere.
                        if (c.G > 150 && c.R < 100) green++;
                        if (c.R < 50 && c.G < 50 && c.B < 50) dark++;
                        if (c.R > 180 && c.G < 60) red++;
                    }
                }
                return (green, dark, red, area);
            }
            // Inside by a pixel or two: the rectangle's edges fall between pixels.
            static Rect Inset(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);
            Rect cr = card.RectTransform!.GetScreenRect();
            var result = (Card: Raylib.GetImageColor(shot, (int)(cr.X + cr.Width / 2), (int)(cr.Y + cr.Height / 2)),
                Label: Count(label.RectTransform!.GetScreenRect()), Cover: Count(Inset(cover.RectTransform!.GetScreenRect(), 2)),
                Square: Raylib.GetImageColor(shot, 16, 16));
            Raylib.UnloadImage(shot);
            return result;
        });

        Assert.True(probes.Card.B > 180 && probes.Card.R < 60, $"the card shows its texture: {probes.Card}");
        Assert.True(probes.Label.Green > probes.Label.Area / 50, $"the label's fill: {probes.Label}");
        // An outline is thin, so half a percent of the area is enough, against two percent for the
        // fill.
        Assert.True(probes.Label.Dark > probes.Label.Area / 200, $"the label's outline: {probes.Label}");
        // The cover comes after the label: none of the label shows through it.
        Assert.Equal(0, probes.Cover.Green);
        Assert.Equal(0, probes.Cover.Dark);
        // Up to two percent of the pixels may miss the red threshold.
        Assert.Equal(probes.Cover.Area, probes.Cover.Red, tolerance: probes.Cover.Area / 50.0);
        // Sampled in the middle of the square that spans 4 to 28. Pure white shows that the
        // drawer's shader and colours do not carry over into raylib's own drawing.
        Assert.Equal(new RColor(255, 255, 255, 255), probes.Square);
    }
}
