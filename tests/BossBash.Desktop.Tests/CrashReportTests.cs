using BossBash.Desktop.Tests.Support;
using System.Text.Json;
using BossBash.Engine.Diagnostics;

namespace BossBash.Desktop.Tests;

/// <summary>A fault nothing else caught leaves a crash file, keeps the progress and ends the run with a nonzero code.</summary>
public sealed class CrashReportTests
{
    [Theory]
    [InlineData("main", "main", 30L)]
    [InlineData("background:240", "background", 240L)]
    [InlineData("audio:0", "audio", 0L)]
    [InlineData("", null, 0L)]
    [InlineData("mian", null, 0L)]
    [InlineData("main:-3", null, 0L)]
    [InlineData("main:soon", null, 0L)]
    public void The_hidden_switch_names_a_place_and_a_frame_or_is_ignored(string value, string? where, long frame)
    {
        var parsed = CrashReporter.ParseTest(value);
        if (where == null)
        {
            Assert.Null(parsed);
        }
        else
        {
            Assert.Equal((where, frame), parsed);
        }
    }

    [Fact]
    public void A_crash_file_says_which_build_where_what_and_the_last_log_lines()
    {
        CrashReporter.RecentLines.Write(LogLevel.Info, "the line before the fault");
        Exception fault;
        try
        {
            throw new InvalidOperationException("the fault itself");
        }
        catch (InvalidOperationException e)
        {
            fault = e;
        }
        string text = CrashReporter.Describe(fault, "the main thread");
        Assert.Contains("Version: " + BossBash.Game.Core.GameVersion.Text, text, StringComparison.Ordinal);
        Assert.Contains("Where: the main thread", text, StringComparison.Ordinal);
        Assert.Contains("the fault itself", text, StringComparison.Ordinal);
        Assert.Contains(nameof(A_crash_file_says_which_build_where_what_and_the_last_log_lines), text, StringComparison.Ordinal);
        int tail = text.IndexOf("Last log lines:", StringComparison.Ordinal);
        Assert.True(tail > 0 && text.IndexOf("the line before the fault", tail, StringComparison.Ordinal) > tail, text);
    }

    [Theory]
    [InlineData("main", "the main thread")]
    [InlineData("background", "a background thread")]
    [InlineData("audio", "the audio thread")]
    public void A_crash_anywhere_writes_a_crash_file_keeps_the_cash_and_exits_nonzero(string where, string said)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-crash-{where}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string data = Path.Combine(dir, "data");
        try
        {
            Directory.CreateDirectory(dir);
            string taps = Path.Combine(dir, "taps.txt");
            File.WriteAllText(taps, "every 0.3 from 0.3 to 6 tap-boss\n");
            string first = Path.Combine(dir, "first.json");
            var (exit, _, err) = RunGame(where + ":360", "--headless", "--level", "1", "--seconds", "10", "--seed", "3", "--script", taps, "--report", first, "--data-dir", data);

            Assert.True(exit == CrashReporter.ExitCode, $"exit {exit}: {err}");
            string crashFile = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
            Assert.Contains(crashFile, err, StringComparison.Ordinal);
            string text = File.ReadAllText(crashFile);
            Assert.Contains("Where: " + said, text, StringComparison.Ordinal);
            Assert.Contains("crash test", text, StringComparison.Ordinal);
            Assert.Contains("Boss Bash " + BossBash.Game.Core.GameVersion.Text, text, StringComparison.Ordinal);

            // The run stopped at the crash, not at its end, and what it earned by then is in the store.
            int earned = ReportInt(first, "moneyCount");
            Assert.True(earned > 0, "the scripted throws earned nothing before the crash");
            Assert.True(ReportDouble(first, "seconds") < 9, "the crash did not end the run");
            string second = Path.Combine(dir, "second.json");
            (exit, _, err) = RunGame(null, "--headless", "--level", "1", "--frames", "2", "--report", second, "--data-dir", data);
            Assert.True(exit == 0, err);
            Assert.Equal(earned, ReportInt(second, "moneyCount"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static int ReportInt(string path, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty(name).GetInt32();
    }

    private static double ReportDouble(string path, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty(name).GetDouble();
    }

    private static (int Exit, string Out, string Err) RunGame(string? crashTest, params string[] args) => GameProcess.Run(psi =>
    {
        psi.Environment.Remove(CrashReporter.TestVariable);
        if (crashTest != null) psi.Environment[CrashReporter.TestVariable] = crashTest;
    }, args);
}
