using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using BossBash.Desktop.Rendering;
using BossBash.Desktop.Text;

namespace BossBash.Desktop.Demo;

/// <summary>Runs the placeholder scene in a window: the renderer's showcase until the engine's scenes arrive.</summary>
internal static class DemoHost
{
    public static int Run(Options options)
    {
        if (options.Headless)
        {
            Console.Error.WriteLine("BossBash: headless runs need the engine; nothing to run yet");
            return 0;
        }

        using var window = new Window();
        Window.SetTargetFps(120);
        using var renderer = new SceneRenderer();
        using var scene = new PlaceholderScene();
        string? fontPath = FontFiles.FindUiFont();
        using UiFont? font = fontPath != null ? UiFont.Load(fontPath) : null;
        var draws = new DrawList();
        var billboards = new BillboardList();

        const float dt = 1f / 60f;
        long frame = 0;
        double time = 0;
        var clock = Stopwatch.StartNew();
        while (!window.CloseRequested)
        {
            window.HandleFullscreenKey();
            if (Raylib.IsKeyPressed(KeyboardKey.Q)) renderer.Quality = renderer.Quality == 0 ? 2 : 0;
            scene.Update(dt);
            draws.Clear();
            billboards.Clear();
            scene.Fill(draws, billboards);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            renderer.Render(scene.Camera, draws, billboards, scene.Lighting);
            if (font != null) DrawHud(font, window.Width, window.Height, renderer.Quality);

            frame++;
            time += dt;
            bool last = (options.Frames is long f && frame >= f) || (options.Seconds is double s && time >= s);
            if (last && options.ScreenshotPath != null && !Window.SaveScreenshot(options.ScreenshotPath))
            {
                Console.Error.WriteLine($"BossBash: could not write the screenshot '{options.ScreenshotPath}'");
            }
            Raylib.EndDrawing();
            if (last) break;
        }
        Console.WriteLine($"frames {frame} in {clock.Elapsed.TotalSeconds:0.00} s");
        return 0;
    }

    private static void DrawHud(UiFont font, int w, int h, int quality)
    {
        float k = MathF.Min(w / 1920f, h / 1080f);
        Raylib.DrawRectangleRounded(new Rectangle(40 * k, 36 * k, 520 * k, 64 * k), 0.5f, 12, new Color(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(new Rectangle(52 * k, 50 * k, 380 * k, 36 * k), 0.5f, 12, new Color(40, 200, 80, 255));
        font.Draw("HP", new Vector2(450 * k, 50 * k), 36 * k, Color.White);
        string money = "$1,250";
        float mw = font.MeasureLine(money, 72 * k);
        font.Draw(money, new Vector2(w - mw - 48 * k + 3 * k, 34 * k + 3 * k), 72 * k, new Color(0, 0, 0, 120));
        font.Draw(money, new Vector2(w - mw - 48 * k, 34 * k), 72 * k, new Color(255, 214, 64, 255));
        string title = "BOSS BASH";
        float tw = font.MeasureLine(title, 110 * k);
        font.Draw(title, new Vector2((w - tw) / 2 + 4 * k, 150 * k + 4 * k), 110 * k, new Color(0, 0, 0, 110));
        font.Draw(title, new Vector2((w - tw) / 2, 150 * k), 110 * k, Color.White);
        font.Draw(quality == 0 ? "Größe · Café · naïve — ½ £ € \u4E2D · battery saver (Q)" : "Größe · Café · naïve — ½ £ € \u4E2D · high quality (Q)",
            new Vector2(48 * k, h - 70 * k), 30 * k, new Color(255, 255, 255, 220));
    }
}
