using System.Diagnostics;
using Raylib_cs;
using BossBash.Desktop.Tests.Support;

namespace BossBash.Desktop.Tests;

/// <summary>The real executable, started as its own process.</summary>
public sealed class ExecutableTests
{
    private static (int Exit, string Out, string Err) RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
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
