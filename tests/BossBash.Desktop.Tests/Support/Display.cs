namespace BossBash.Desktop.Tests.Support;

/// <summary>Whether a real window can be opened here.</summary>
internal static class Display
{
    public const string SkipReason = "no display: run the tests under xvfb-run (e.g. xvfb-run -a dotnet test) to include window tests";

    public static bool Available => !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>A fact that needs a window; skipped with a clear reason when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}

/// <summary>A theory that needs a window; skipped with a clear reason when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}
