using System.Diagnostics;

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

    /// <summary>How this platform opens an address.</summary>
    public static ProcessStartInfo CreateStartInfo(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // Shell-execute hands the address to the default browser; cmd.exe is never involved.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }
}
