namespace BossBash.Engine.Rendering;

/// <summary>
/// Display wishes the game sets and the host applies: fullscreen and vertical sync. A headless host ignores them.
/// </summary>
public static class Display
{
    public static bool Fullscreen { get; set; }

    public static bool VSync { get; set; } = true;

    /// <summary>Whether a real window shows the game (false in headless runs and tests).</summary>
    public static bool HasWindow { get; set; }
}
