/*
 * Checks that a camera with its own render texture draws into it and that the interface shows the
 * result upright. An off-screen camera films a red box against green while the main camera looks
 * at the sky, and a canvas lays the texture over part of the window. The scene must be drawn
 * before the interface, which samples what the camera has just rendered. One read-back of the
 * screen then gives three pixels to compare.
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
using Material = BossBash.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace BossBash.Desktop.Tests;

/// <summary>
/// xUnit shares one fixture among the classes of a collection and does not run them in parallel, so
/// they take turns on the GPU.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class RenderTargetTests(GpuFixture gpu)
{
    [WindowTheory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_camera_with_a_target_draws_into_it_and_the_interface_shows_it_the_right_way_up(int quality)
    {
        var (inTop, inBottom, outside, shotNothing) = gpu.Run(() =>
        {
            using var engine = new EngineLoop();
            Screen.Width = GpuFixture.Width;
            Screen.Height = GpuFixture.Height;
            QualitySettings.Level = quality;
            using var renderer = new ForwardRenderer();
            var drawer = new SceneDrawer(renderer);
            using var regular = UIFont.Load(FontFiles.FindUIFont(bold: false)!);
            using var bold = UIFont.Load(FontFiles.FindUIFont(bold: true)!);
            var ui = new UIDrawer(regular, bold, drawer.Cache);

            // The screen's camera looks up at the sky; the preview set stands far below it.
            var main = new SceneObject("main");
            main.Transform.LookAt(new Vector3(0, 1, 1));
            main.AddComponent<BossBash.Engine.Rendering.Camera>().IsMain = true;
            var sun = new SceneObject("sun");
            sun.Transform.LookAt(Vector3.Normalize(new Vector3(0.3f, -1, 0.4f)));
            sun.AddComponent<Light>();

            var red = new SceneObject("red");
            // At distance 4, a rise of 0.6 is a slope of 0.15. Against tan 20° = 0.364, half of a
            // 40° vertical field, the box's centre lies 41% of the way from the middle to the top,
            // near v = 0.29. The sample at v = 0.3 meets it; in a flipped image that sample would
            // be green.
            red.Transform.Position = new Vector3(0, -500 + 0.6f, 4);
            var rr = red.AddComponent<MeshRenderer>();
            rr.Mesh = MeshBuilder.Box(new Vector3(1.2f, 0.8f, 0.5f));
            rr.Material = new Material("red", EColor.FromHex(0xE02020)) { Unlit = true };

            var previewCam = new SceneObject("preview");
            previewCam.Transform.Position = new Vector3(0, -500, 0);
            previewCam.Transform.LookAt(new Vector3(0, -500, 4));
            var pc = previewCam.AddComponent<BossBash.Engine.Rendering.Camera>();
            pc.FieldOfView = 40;
            pc.FarClip = 20;
            pc.TargetTexture = new RenderTexture("preview", 200, 160);
            pc.Background = EColor.FromHex(0x20E020);

            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            var view = new SceneObject("view", canvas.Transform);
            var rect = view.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(960, 1080));
            view.AddComponent<CameraImage>().Texture = pc.TargetTexture;
            engine.RunFrame(1 / 60f);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            drawer.Draw(engine.Render);
            ui.Draw(engine.UI);
            // Raylib queues 2D quads in a batch, so they must be flushed before the screen is
            // read.
            Rlgl.DrawRenderBatchActive();
            RImage shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            Rect r = rect.GetScreenRect();
            // Here u and v are fractions of the view's rectangle from its top-left corner, so the
            // samples follow the layout.
            RColor At(float u, float v) => Raylib.GetImageColor(shot, (int)(r.X + r.Width * u), (int)(r.Y + r.Height * v));
            var result = (At(0.5f, 0.3f), At(0.5f, 0.95f), Raylib.GetImageColor(shot, GpuFixture.Width * 3 / 4, GpuFixture.Height / 2), drawer.Cache.Targets.Created);
            Raylib.UnloadImage(shot);
            return result;
        });

        // The box sits above the view's centre: it shows in the upper half; the clear colour fills the rest.
        Assert.True(inTop.R > 150 && inTop.G < 90, $"box above centre: {inTop}");
        Assert.True(inBottom.G > 150 && inBottom.R < 90, $"background below: {inBottom}");
        Assert.True(outside.B > outside.R && outside.R < 200 && !(outside.R > 150 && outside.G < 90), $"the screen shows sky, not the box: {outside}");
        // One camera with a target must lead to one created target, at either quality level.
        Assert.Equal(1, shotNothing);
    }
}
