using BossBash.Engine.Diagnostics;
using Raylib_cs;

namespace BossBash.Desktop;

/// <summary>The game window: resizable, multisample-capable, F11 for fullscreen, Escape never closes it.</summary>
public sealed class Window : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = GameNames.Title;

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
        Raylib.SetWindowMinSize(Options.MinWindowWidth, Options.MinWindowHeight);
        IconSet = SetIcon();
        _windowedWidth = width;
        _windowedHeight = height;
    }

    /// <summary>Sizes of the icon pictures handed to the window (none when the pictures are missing).</summary>
    public int[] IconSet { get; }

    /// <summary>The icon's pictures, smallest first, as shipped next to the executable.</summary>
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    public static string IconPath(int size) => Path.Combine(AppContext.BaseDirectory, "Assets", "Icon", $"bossbash-{size}.png");

    // Every size the desktop may pick from; a missing picture only costs the icon.
    private static unsafe int[] SetIcon()
    {
        var images = new List<Image>();
        var sizes = new List<int>();
        foreach (int size in IconSizes)
        {
            string path = IconPath(size);
            if (!File.Exists(path)) continue;
            Image image = Raylib.LoadImage(path);
            if (image.Width == 0) continue;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
            sizes.Add(size);
        }
        if (images.Count == 0)
        {
            Log.Warning("Host: the window icon pictures are missing from Assets/Icon.");
            return [];
        }
        Image[] array = [.. images];
        fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        foreach (var image in array) Raylib.UnloadImage(image);
        return [.. sizes];
    }

    /// <summary>The desktop's monitors as rectangles in desktop pixels.</summary>
    public static List<System.Drawing.Rectangle> Monitors()
    {
        var monitors = new List<System.Drawing.Rectangle>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new System.Drawing.Rectangle((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public static void SetTargetFps(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The last size the window had while not fullscreen (what the next start restores).</summary>
    public (int Width, int Height) WindowedSize => IsFullscreen ? (_windowedWidth, _windowedHeight) : (Width, Height);

    /// <summary>F11 was pressed this frame.</summary>
    public static bool FullscreenKeyPressed() => Raylib.IsKeyPressed(KeyboardKey.F11);

    /// <summary>Borderless fullscreen on the current monitor, or back to the last windowed size.</summary>
    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen) return;
        if (on)
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }

    /// <summary>Vertical sync on or off; the driver may still force its own choice.</summary>
    public static void SetVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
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
