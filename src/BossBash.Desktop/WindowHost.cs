using System.Diagnostics;
using BossBash.Content.UI;
using BossBash.Desktop.Audio;
using BossBash.Desktop.Fonts;
using BossBash.Desktop.Rendering;
using BossBash.Desktop.UI;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Game.Core;
using BossBash.Game.Goals;
using Raylib_cs;

namespace BossBash.Desktop;

/// <summary>The windowed game: real input, wall-clock frames at the engine's target rate, drawing, sound.</summary>
public static class WindowHost
{
    // A stall (a debugger, a dragged window) must not hand the engine one giant frame.
    private const float MaxFrameSeconds = 0.25f;

    public static int Run(Session session, Options options)
    {
        // The store is open: the player's display choices and window size are known before the window opens.
        PlayerSettings.Load();
        var size = options.WindowSize
            ?? (PlayerSettings.WindowWidth > 0 && PlayerSettings.WindowHeight > 0
                ? (PlayerSettings.WindowWidth, PlayerSettings.WindowHeight)
                : (Window.DefaultWidth, Window.DefaultHeight));
        using var window = new Window(size.Item1, size.Item2);
        if (options.WindowSize == null && WindowPlacement.Restore(PlayerSettings.WindowPosition, size.Item1, size.Item2, Window.Monitors()) is var (x, y))
        {
            Raylib.SetWindowPosition(x, y);
        }
        BossBash.Engine.Rendering.Display.HasWindow = true;
        bool vsync = !BossBash.Engine.Rendering.Display.VSync;
        using var renderer = new ForwardRenderer();
        var drawer = new SceneDrawer(renderer);
        using UIFont bold = LoadFont(bold: true);
        using UIFont regular = LoadFont(bold: false);
        var ui = new UIDrawer(regular, bold, drawer.Cache);
        Log.Info($"Host: graphics {GraphicsInfo.Describe()}, window {window.Width}x{window.Height}");
        IAudioDevice audio = AudioDevice.Open(options.AudioOutPath);
        session.Engine.Audio.Device = audio;
        Input.Device = new InputDevice();

        // Fixed frames for a screenshot: run them flat out and draw only the last, which is the one saved.
        bool shotOnly = options.FrameSecondsGiven && options.ScreenshotPath != null;
        int fps = int.MinValue;
        bool focused = Raylib.IsWindowFocused();
        var knockout = new Capture.KnockoutCapture();
        KnockoutShare.Requested += knockout.RequestSave;
        bool shotFailed = false;
        var background = new BackgroundMute();
        try
        {
        while (!window.CloseRequested && !session.Done)
        {
            CrashReporter.CrashTestFrame(session.Frames);
            CrashReporter.ThrowIfFailed();
            // Switching to another window pauses a running match; it waits there for the player.
            bool nowFocused = Raylib.IsWindowFocused();
            if (focused && !nowFocused) BossBash.Game.UI.PauseMenu.Instance?.Pause();
            background.Follow(nowFocused, PlayerSettings.MuteInBackground);
            focused = nowFocused;
            // The battery saver caps the frame rate as well.
            int wanted = shotOnly ? 0
                : BossBash.Engine.Rendering.QualitySettings.Level == 0
                ? (Time.TargetFrameRate <= 0 ? BatterySaverFps : Math.Min(Time.TargetFrameRate, BatterySaverFps))
                : Time.TargetFrameRate;
            if (wanted != fps)
            {
                fps = wanted;
                Window.SetTargetFps(fps);
            }
            if (Window.FullscreenKeyPressed()) PlayerSettings.SetFullscreen(!BossBash.Engine.Rendering.Display.Fullscreen);
            window.SetFullscreen(BossBash.Engine.Rendering.Display.Fullscreen);
            if (BossBash.Engine.Rendering.Display.VSync != vsync)
            {
                vsync = BossBash.Engine.Rendering.Display.VSync;
                Window.SetVSync(vsync);
            }
            BossBash.Engine.Rendering.Screen.Width = window.Width;
            BossBash.Engine.Rendering.Screen.Height = window.Height;

            long start = Stopwatch.GetTimestamp();
            session.RunFrame(options.FrameSecondsGiven ? (float)options.FrameSeconds : MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds));

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (!shotOnly || session.Done)
            {
                drawer.Draw(session.Engine.Render);
                ui.Draw(session.Engine.UI);
                if (session.Notice != null) DrawNotice(bold, session.Notice, window.Width, window.Height);
            }
            // A frame run flat out for a screenshot is not drawn, so there is nothing to keep.
            if (!shotOnly) knockout.AfterDraw(Time.UnscaledDeltaTime);
            if (HotKeys.TakeScreenshotRequest()) SaveUserScreenshot();
            if (session.Done && options.ScreenshotPath != null && !SaveShot(options.ScreenshotPath))
            {
                Log.Error($"Host: the screenshot '{options.ScreenshotPath}' could not be written.");
                shotFailed = true;
            }
            // The frame's own work; the wait for the target rate inside EndDrawing is not the game's cost.
            double frameMs = Session.Milliseconds(start);
            session.FrameTimes.Add(frameMs);
            knockout.AfterFrame(frameMs);
            Raylib.EndDrawing();
        }
        }
        catch (Exception e)
        {
            KnockoutShare.Requested -= knockout.RequestSave;
            // Save first: the player's progress matters more than the message.
            string? crashFile = CrashReporter.Write(e, "the main thread");
            session.SaveOnQuit();
            CrashReporter.Saved.Set();
            if (crashFile != null) Console.Error.WriteLine($"BossBash: crashed; a report was written to {crashFile}");
            ShowCrash(bold, regular, crashFile, options.ScreenshotPath);
            return CrashReporter.ExitCode;
        }
        background.Follow(focused: true, wanted: false);
        KnockoutShare.Requested -= knockout.RequestSave;
        // The next start opens at the size the player left (a forced --size is an automation run's own).
        if (options.WindowSize == null)
        {
            var (w, h) = window.WindowedSize;
            PlayerSettings.SetWindowSize(w, h);
            if (!window.IsFullscreen)
            {
                var corner = Raylib.GetWindowPosition();
                PlayerSettings.SetWindowPosition((int)corner.X, (int)corner.Y);
            }
        }
        BossBash.Engine.Rendering.Display.HasWindow = false;
        Input.Device = null;
        session.RecordingStart = (audio as AudioDevice)?.RecordingStart;
        session.Engine.Audio.Device = new NullAudioDevice { KeepHistory = false };
        (audio as IDisposable)?.Dispose();
        return session.Failed || shotFailed ? 1 : 0;
    }

    // The folder may have gone or turned into a file since the options were read.
    private static bool SaveShot(string path)
    {
        try
        {
            return Window.SaveScreenshot(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Host: {e.Message}");
            return false;
        }
    }

    // A few seconds of plain words before the window closes, unless the player closes it first.
    private static void ShowCrash(UIFont bold, UIFont regular, string? crashFile, string? screenshotPath)
    {
        var started = Stopwatch.GetTimestamp();
        bool first = true;
        while (!Raylib.WindowShouldClose() && Stopwatch.GetElapsedTime(started).TotalSeconds < CrashMessageSeconds)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            float size = MathF.Max(16f, h / 22f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 44, 255));
            var box = new Rectangle(w * 0.08f, h * 0.5f - size * 3f, w * 0.84f, size * 6f);
            Raylib.DrawRectangleRounded(box, 0.08f, 8, new Raylib_cs.Color(150, 25, 25, 235));
            bold.DrawInRect("Boss Bash ran into a problem and has to close.", new Rectangle(box.X, box.Y + size * 0.8f, box.Width, size * 1.4f), size, Raylib_cs.Color.White, 0.5f, 0.5f, wrap: false);
            string detail = crashFile != null
                ? "Your progress was saved. A report for the developers is in " + crashFile
                : "Your progress was saved. The crash report could not be written (see the error output).";
            regular.DrawInRect(detail, new Rectangle(box.X + size, box.Y + size * 2.6f, box.Width - 2f * size, size * 1.8f), size * 0.62f, Raylib_cs.Color.White, 0.5f, 0f, wrap: true);
            regular.DrawInRect("Press any key to close.", new Rectangle(box.X, box.Y + size * 4.4f, box.Width, size), size * 0.55f, new Raylib_cs.Color(255, 210, 200, 255), 0.5f, 0.5f, wrap: false);
            if (first && screenshotPath != null) Window.SaveScreenshot(screenshotPath);
            first = false;
            Raylib.EndDrawing();
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
        }
    }

    private const double CrashMessageSeconds = 6;

    // A banner under the top bar for the whole run: the player must know that nothing is being saved.
    private static void DrawNotice(UIFont font, string text, int width, int height)
    {
        float size = MathF.Max(14f, height / 40f);
        float textWidth = font.MeasureLine(text, size);
        float room = width * 0.9f;
        if (textWidth > room)
        {
            size *= room / textWidth;
            textWidth = room;
        }
        float pad = size * 0.8f;
        var box = new Rectangle((width - textWidth) / 2f - pad, height * 0.15f, textWidth + 2f * pad, size * 2f);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Raylib_cs.Color(150, 25, 25, 230));
        font.DrawInRect(text, box, size, Raylib_cs.Color.White, 0.5f, 0.5f, wrap: false);
    }

    private const int BatterySaverFps = 30;

    // F12: a PNG in the pictures folder, and a toast that says where (drawn from the next frame on).
    private static void SaveUserScreenshot()
    {
        string path = PicturesFolder.NewScreenshotPath(DateTime.Now);
        for (int n = 2; File.Exists(path) && n < 100; n++)
        {
            path = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path).Split('_')[0] + "_" + n + ".png");
        }
        bool saved;
        try
        {
            saved = Window.SaveScreenshot(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        if (saved)
        {
            Log.Info($"Screenshot saved to {path}");
            Toast.Show("Screenshot saved to " + path);
        }
        else
        {
            Log.Error($"Host: the screenshot '{path}' could not be written.");
            Toast.Show("The screenshot could not be saved");
        }
    }

    private static UIFont LoadFont(bool bold)
    {
        string path = FontFiles.FindUIFont(bold)
            ?? throw new FileNotFoundException($"the bundled font {(bold ? FontFiles.BoldName : FontFiles.RegularName)} is missing from Assets/Fonts");
        return UIFont.Load(path);
    }
}
