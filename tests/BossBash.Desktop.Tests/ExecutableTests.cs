using System.Diagnostics;
using Raylib_cs;
using BossBash.Desktop.Tests.Support;

namespace BossBash.Desktop.Tests;

/// <summary>The real executable, started as its own process.</summary>
public sealed class ExecutableTests
{
    private static (int Exit, string Out, string Err) RunGame(params string[] args) => RunGame(null, args);

    private static (int Exit, string Out, string Err) RunGame(Action<ProcessStartInfo>? setUp, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        setUp?.Invoke(psi);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BossBash.Desktop.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, output, err.Result);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    public void A_bad_option_exits_non_zero_naming_it_before_any_window_opens(params string[] args)
    {
        var (exit, _, err) = RunGame(args);
        Assert.NotEqual(0, exit);
        Assert.Contains(args[0], err, StringComparison.Ordinal);
        Assert.DoesNotContain("INFO:", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_without_a_display_says_so_in_one_line_and_exits_non_zero()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-nodisplay-{Environment.ProcessId}");
        try
        {
            var (exit, output, err) = RunGame(psi =>
            {
                psi.Environment.Remove("DISPLAY");
                psi.Environment.Remove("WAYLAND_DISPLAY");
            }, "--frames", "5", "--data-dir", dir);
            Assert.Equal(3, exit);
            string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("no display", line, StringComparison.Ordinal);
            Assert.Contains("--headless", line, StringComparison.Ordinal);
            Assert.Equal(string.Empty, output);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_exits_0_and_writes_the_report_and_its_data_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-headless-{Environment.ProcessId}");
        try
        {
            string report = Path.Combine(dir, "r.json");
            var (exit, _, err) = RunGame("--headless", "--seconds", "5", "--report", report, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(exit == 0, err);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(300, doc.RootElement.GetProperty("frames").GetInt32());
            Assert.Equal(5.0, doc.RootElement.GetProperty("seconds").GetDouble(), 3);
            Assert.True(File.Exists(Path.Combine(dir, "data", "progress.db")));
            Assert.True(File.Exists(Path.Combine(dir, "data", "bossbash.log")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static ProcessStartInfo GameProcess(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BossBash.Desktop.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static int ReportInt(string path, string name)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty(name).GetInt32();
    }

    [Fact]
    public void Cash_and_counters_earned_in_a_run_that_ends_are_there_in_the_next_run()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-quit-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(dir);
            string script = Path.Combine(dir, "taps.txt");
            File.WriteAllText(script, "every 0.4 from 1 to 14 tap-boss\n");
            string data = Path.Combine(dir, "data");
            var first = RunGame("--headless", "--level", "1", "--seconds", "15", "--script", script, "--report", Path.Combine(dir, "1.json"), "--data-dir", data);
            Assert.True(first.Exit == 0, first.Err);
            var next = RunGame("--headless", "--level", "1", "--frames", "1", "--report", Path.Combine(dir, "2.json"), "--data-dir", data);
            Assert.True(next.Exit == 0, next.Err);

            Assert.True(ReportInt(Path.Combine(dir, "1.json"), "moneyCount") > 0, "the first run earned nothing");
            foreach (string field in new[] { "moneyCount", "falls", "lethalFalls" })
            {
                Assert.Equal(ReportInt(Path.Combine(dir, "1.json"), field), ReportInt(Path.Combine(dir, "2.json"), field));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_second_copy_on_the_data_folder_says_so_and_the_first_copys_progress_survives_it()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-twice-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(dir);
            string script = Path.Combine(dir, "taps.txt");
            File.WriteAllText(script, "every 0.4 from 0.5 to 100000 tap-boss\n");
            string data = Path.Combine(dir, "data");
            using var first = Process.Start(GameProcess("--headless", "--level", "1", "--script", script, "--report", Path.Combine(dir, "first.json"), "--data-dir", data))!;
            Task<string> firstOut = first.StandardOutput.ReadToEndAsync();
            Task<string> firstErr = first.StandardError.ReadToEndAsync();
            for (int i = 0; i < 100 && !File.Exists(Path.Combine(data, DataFolder.LockFileName)); i++) await Task.Delay(100);
            // Time enough, on a busy machine too, for the first copy to be playing and earning.
            await Task.Delay(3000);
            using var second = Process.Start(GameProcess("--headless", "--level", "1", "--script", script, "--report", Path.Combine(dir, "second.json"), "--data-dir", data))!;
            Task<string> secondOut = second.StandardOutput.ReadToEndAsync();
            Task<string> secondErr = second.StandardError.ReadToEndAsync();
            await Task.Delay(4000);

            // The first quits first; a second copy that saved at its own quit would write over what the first kept.
            Stop(first);
            Stop(second);
            Assert.Equal(0, first.ExitCode);
            Assert.Equal(0, second.ExitCode);
            string secondSaid = await secondOut + await secondErr;
            Assert.Single(secondSaid.Split('\n'), l => l.Contains("Another copy of Boss Bash", StringComparison.Ordinal));
            Assert.DoesNotContain("Another copy", await firstOut + await firstErr, StringComparison.Ordinal);

            var after = RunGame("--headless", "--level", "1", "--frames", "1", "--report", Path.Combine(dir, "after.json"), "--data-dir", data);
            Assert.True(after.Exit == 0, after.Err);
            Assert.True(ReportInt(Path.Combine(dir, "first.json"), "moneyCount") > 0, "the first copy earned nothing");
            Assert.Equal(ReportInt(Path.Combine(dir, "first.json"), "moneyCount"), ReportInt(Path.Combine(dir, "after.json"), "moneyCount"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    // A polite stop, as a desktop sends at log-out: the game ends its run and saves.
    [Fact]
    public async Task A_polite_kill_while_the_first_level_loads_ends_the_run_gently()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-early-kill-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(dir);
            string data = Path.Combine(dir, "data");
            using var game = Process.Start(GameProcess("--headless", "--level", "1", "--report", Path.Combine(dir, "r.json"), "--data-dir", data))!;
            Task<string> err = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            // As soon as its data folder is claimed: the level is still being built.
            for (int i = 0; i < 200 && !File.Exists(Path.Combine(data, DataFolder.LockFileName)); i++) await Task.Delay(25);
            Stop(game);
            Assert.True(game.ExitCode == 0, await err);
            Assert.True(File.Exists(Path.Combine(dir, "r.json")), "no report: the run did not end the usual way");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static void Stop(Process p)
    {
        using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not stop on SIGTERM");
        }
    }

    [Fact]
    public void A_music_level_dragged_to_0_is_there_at_the_next_start_and_escape_pauses_the_match()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-settings-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(dir);
            string data = Path.Combine(dir, "data");
            string script = Path.Combine(dir, "drag.txt");
            File.WriteAllText(script, "at 1.5 click SoundSettingsButton\nat 2.5 drag MusicSlider 0\nat 2.7 drag SoundSlider 1.5\n");
            string first = Path.Combine(dir, "first.json");
            var (exit, _, err) = RunGame("--headless", "--level", "1", "--seconds", "3", "--script", script, "--report", first, "--data-dir", data);
            Assert.True(exit == 0, err);

            File.WriteAllText(script, "at 1.5 key Escape\nat 1.7 tap-boss\n");
            string second = Path.Combine(dir, "second.json");
            (exit, _, err) = RunGame("--headless", "--level", "1", "--seconds", "2", "--script", script, "--report", second, "--data-dir", data);
            Assert.True(exit == 0, err);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(second));
            var root = doc.RootElement;
            Assert.Equal(0.0, root.GetProperty("volumes").GetProperty("music").GetDouble());
            // The out-of-range drag was clamped to the end of the slider.
            Assert.Equal(1.0, root.GetProperty("volumes").GetProperty("sound").GetDouble());
            Assert.True(root.GetProperty("paused").GetBoolean());
            Assert.Equal(0, root.GetProperty("launched").GetInt32());
            Assert.Equal(2, root.GetProperty("quality").GetInt32());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void The_window_renders_120_frames_and_the_screenshot_is_not_blank()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-smoke-{Environment.ProcessId}");
        string shot = Path.Combine(dir, "shot.png");
        try
        {
            var (exit, _, err) = RunGame("--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(exit == 0, err);
            Assert.True(File.Exists(shot), "no screenshot was written");

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Image img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (img.Width, img.Height));
                var colours = new HashSet<int>();
                for (int y = 0; y < img.Height; y += 2)
                {
                    for (int x = 0; x < img.Width; x += 2)
                    {
                        Color c = Raylib.GetImageColor(img, x, y);
                        colours.Add(c.R << 16 | c.G << 8 | c.B);
                    }
                }
                Assert.True(colours.Count >= 500, $"only {colours.Count} distinct colours");
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
