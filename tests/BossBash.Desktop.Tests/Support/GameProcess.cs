using System.Diagnostics;

namespace BossBash.Desktop.Tests.Support;

/// <summary>The real executable run as its own process, to its end, with what it printed.</summary>
public static class GameProcess
{
    /// <summary>The start of a run: `dotnet BossBash.Desktop.dll ARGS`, both output streams redirected.</summary>
    public static ProcessStartInfo Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BossBash.Desktop.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs the game to its end (three minutes at most, for a loaded machine) and returns what it said.</summary>
    public static (int Exit, string Out, string Err) Run(Action<ProcessStartInfo>? setUp, params string[] args)
    {
        var psi = Start(args);
        setUp?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both read as they come, so a game that hangs meets the time limit instead of blocking a read.
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, output.Result, err.Result);
    }

    public static (int Exit, string Out, string Err) Run(params string[] args) => Run(null, args);
}
