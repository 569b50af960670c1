namespace BossBash.Engine.Rendering;

/// <summary>The size of the window (or the virtual screen of a headless run) in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;
}

/// <summary>Graphics quality: 0 is the battery saver (no shadows, no multisampling).</summary>
public static class QualitySettings
{
    public const int Levels = 3;

    private static int _level = 2;

    public static int Level
    {
        get => _level;
        set => _level = Math.Clamp(value, 0, Levels - 1);
    }
}
