using System.Drawing;

namespace BossBash.Desktop;

/// <summary>Where a window may reopen: only where the player can still grab its title bar.</summary>
public static class WindowPlacement
{
    // Enough of the top edge to grab and drag: a title bar's height and a good part of its width.
    private const int GrabHeight = 32;
    private const int GrabWidth = 120;

    /// <summary>
    /// The kept position when the window's top strip lies on one of <paramref name="monitors"/>; else null (the
    /// window opens where the desktop puts it). A monitor unplugged since the last run must not hide the game.
    /// </summary>
    public static (int X, int Y)? Restore((int X, int Y)? kept, int width, int height, IReadOnlyList<Rectangle> monitors)
    {
        if (kept is not var (x, y) || width <= 0 || height <= 0) return null;
        var strip = new Rectangle(x, y, Math.Min(width, GrabWidth), Math.Min(height, GrabHeight));
        foreach (var monitor in monitors)
        {
            if (monitor.Width <= 0 || monitor.Height <= 0) continue;
            if (monitor.Contains(strip)) return (x, y);
        }
        return null;
    }
}
