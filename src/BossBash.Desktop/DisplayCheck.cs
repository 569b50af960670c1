using System.Runtime.InteropServices;

namespace BossBash.Desktop;

/// <summary>
/// Whether a window can open at all. Without a display the window library crashes the process with no word, so
/// the host asks first and says what to do instead. The window library is built for X11 only: a Wayland session
/// needs its X server (XWayland, which sets DISPLAY).
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Why no window can open here, or null when a display is there (or this system cannot be asked).</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        return Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), CanConnectToX);
    }

    /// <summary>The decision for a Unix desktop: the display variables, and whether the X server answers.</summary>
    public static string? Problem(string? x, string? wayland, Func<bool?> xAnswers)
    {
        ArgumentNullException.ThrowIfNull(xAnswers);
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : $"no X display found (WAYLAND_DISPLAY is '{wayland}', but the game's window needs X11: start XWayland so DISPLAY is set)";
        }
        return xAnswers() == false ? $"no display found (the X display '{x}' does not answer)" : null;
    }

    // Null when libX11 is not there to ask: then the window library gets its chance.
    private static bool? CanConnectToX()
    {
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
