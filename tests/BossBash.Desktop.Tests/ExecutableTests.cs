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
