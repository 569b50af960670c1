using BossBash.Engine.Core;

namespace BossBash.Engine.Rendering;

/// <summary>
/// Display wishes the game sets and the host applies: fullscreen and vertical sync. A headless host ignores them.
/// </summary>
public static class Display
{
    public static bool Fullscreen { get => EngineState.Current.Display.Fullscreen; set => EngineState.Current.Display.Fullscreen = value; }

    public static bool VSync { get => EngineState.Current.Display.VSync; set => EngineState.Current.Display.VSync = value; }

    /// <summary>Whether a real window shows the game (false in headless runs and tests).</summary>
    public static bool HasWindow { get => EngineState.Current.Display.HasWindow; set => EngineState.Current.Display.HasWindow = value; }
}
