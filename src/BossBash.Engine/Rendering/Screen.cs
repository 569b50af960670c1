using BossBash.Engine.Core;

namespace BossBash.Engine.Rendering;

/// <summary>The size of the window (or the virtual screen of a headless run) in pixels.</summary>
public static class Screen
{
    public static int Width { get => EngineState.Current.Display.ScreenWidth; set => EngineState.Current.Display.ScreenWidth = value; }

    public static int Height { get => EngineState.Current.Display.ScreenHeight; set => EngineState.Current.Display.ScreenHeight = value; }
}

/// <summary>Graphics quality: 0 is the battery saver (no shadows, no multisampling).</summary>
public static class QualitySettings
{
    public const int Levels = 3;

    public static int Level
    {
        get => EngineState.Current.Display.QualityLevel;
        set => EngineState.Current.Display.QualityLevel = Math.Clamp(value, 0, Levels - 1);
    }
}

/// <summary>One loop's screen size, quality level and display wishes.</summary>
internal sealed class DisplayState
{
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public int QualityLevel = 2;
    public bool Fullscreen;
    public bool VSync = true;
    public bool HasWindow;
}
