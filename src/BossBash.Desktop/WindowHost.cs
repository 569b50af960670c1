using System.Diagnostics;
using Raylib_cs;
using BossBash.Desktop.Audio;
using BossBash.Desktop.Rendering;
using BossBash.Desktop.Fonts;
using BossBash.Desktop.UI;

namespace BossBash.Desktop;

/// <summary>The windowed game: real input, wall-clock frames at the engine's target rate, drawing, sound.</summary>
public static class WindowHost
{
    // A stall (a debugger, a dragged window) must not hand the engine one giant frame.
    private const float MaxFrameSeconds = 0.25f;

    public static int Run(Session session, Options options)
    {
        using var window = new Window();
        using var renderer = new SceneRenderer();
        var drawer = new SceneDrawer(renderer);
        using UIFont bold = LoadFont(bold: true);
        using UIFont regular = LoadFont(bold: false);
        var ui = new UIDrawer(regular, bold, drawer.Cache);
        IAudioDevice audio = AudioDevice.Open();
        session.Engine.Audio.Device = audio;
        Input.Device = new InputDevice();

        int fps = int.MinValue;
        while (!window.CloseRequested && !session.Done)
        {
            if (Time.TargetFrameRate != fps)
            {
                fps = Time.TargetFrameRate;
                Window.SetTargetFps(fps);
            }
            window.HandleFullscreenKey();
            BossBash.Engine.Rendering.Screen.Width = window.Width;
            BossBash.Engine.Rendering.Screen.Height = window.Height;

            long start = Stopwatch.GetTimestamp();
            // A given --dt steps the window run like a headless one, so its screenshots repeat.
            session.RunFrame(options.FrameSecondsGiven ? (float)options.FrameSeconds : MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds));

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            drawer.Draw(session.Engine.Render);
            ui.Draw(session.Engine.UI);
            if (session.Done && options.ScreenshotPath != null && !Window.SaveScreenshot(options.ScreenshotPath))
            {
                Log.Error($"Host: the screenshot '{options.ScreenshotPath}' could not be written.");
            }
            // The frame's own work; the wait for the target rate inside EndDrawing is not the game's cost.
            session.FrameTimes.Add(Session.Milliseconds(start));
            Raylib.EndDrawing();
        }
        Input.Device = null;
        session.Engine.Audio.Device = new NullAudioDevice { KeepHistory = false };
        (audio as IDisposable)?.Dispose();
        return session.Failed ? 1 : 0;
    }

    private static UIFont LoadFont(bool bold)
    {
        string path = FontFiles.FindUIFont(bold)
            ?? throw new FileNotFoundException($"the bundled font {(bold ? FontFiles.BoldName : FontFiles.RegularName)} is missing from Assets/Fonts");
        return UIFont.Load(path);
    }
}
