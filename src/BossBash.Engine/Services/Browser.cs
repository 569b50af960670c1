using System.Diagnostics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Services;

/// <summary>Opens web addresses with the desktop's opener, the address as one argument and never through a shell.</summary>
public static class Browser
{
    /// <summary>Starts the prepared process; true when it started. Tests swap it so nothing is spawned.</summary>
    public static Func<ProcessStartInfo, bool> Launcher
    {
        get => EngineState.Current.Services.BrowserLauncher ?? StartProcess;
        set => EngineState.Current.Services.BrowserLauncher = value;
    }

    /// <summary>The search path the opener is looked up in; tests swap it.</summary>
    public static Func<string?> SearchPath { get; set; } = () => Environment.GetEnvironmentVariable("PATH");

    /// <summary>Opens an absolute http or https address. A refused or failed open logs one line and returns false.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            Log.Error($"Browser refused to open \"{url}\": only absolute http and https addresses are opened.");
            return false;
        }

        var address = uri.AbsoluteUri;
        var start = CreateStartInfo(address);
        if (start is null)
        {
            Log.Error($"Browser could not open \"{address}\": no {OpenerName} program was found on PATH.");
            return false;
        }

        try
        {
            if (Launcher(start))
            {
                return true;
            }

            Log.Error($"Browser could not open \"{address}\": {start.FileName} did not start.");
        }
        catch (Exception e)
        {
            Log.Error($"Browser could not open \"{address}\": {start.FileName} failed ({e.Message}).");
        }

        return false;
    }

    /// <summary>How this platform opens an address; null when its opener is not on the search path.</summary>
    public static ProcessStartInfo? CreateStartInfo(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // Shell-execute hands the address to the default browser; cmd.exe is never involved.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        // A bare name would be looked up in the current and the game's own folder before PATH: whatever program
        // of that name lies in the folder the game starts from would run.
        if (FindOnPath(OpenerName, SearchPath()) is not { } opener)
        {
            return null;
        }

        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    /// <summary>
    /// The first executable file <paramref name="name"/> in an absolute folder of <paramref name="searchPath"/>;
    /// empty and relative entries (which mean the current folder) are skipped. Null when there is none.
    /// </summary>
    public static string? FindOnPath(string name, string? searchPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var folder in (searchPath ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length == 0 || !Path.IsPathFullyQualified(folder))
            {
                continue;
            }

            var candidate = Path.Join(folder, name);
            if (File.Exists(candidate) && IsExecutable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static string OpenerName => OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static bool IsExecutable(string file) =>
        OperatingSystem.IsWindows()
        || (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }
}
