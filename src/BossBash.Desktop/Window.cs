using Raylib_cs;

namespace BossBash.Desktop;

/// <summary>The game window: resizable, multisample-capable, F11 for fullscreen, Escape never closes it.</summary>
public sealed class Window : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Boss Bash";

    private int _windowedWidth = DefaultWidth;
    private int _windowedHeight = DefaultHeight;

    public Window(int width = DefaultWidth, int height = DefaultHeight)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling must be requested before the context exists; quality 0 switches it off later.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public static void SetTargetFps(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    /// <summary>F11 toggles borderless fullscreen on the current monitor and back to the last windowed size.</summary>
    public void HandleFullscreenKey()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F11)) return;
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
        else
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Writes what has been drawn this frame as a PNG; call it just before EndDrawing.</summary>
    public static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        Image shot = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(shot, path);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
