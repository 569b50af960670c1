/*
 * Runs the game executable twice at the same time with equal arguments and requires equal JSON
 * reports. Each test writes a script into a temporary folder, starts both runs through RunGame,
 * checks their exit codes, and compares what Report returns. The folder is deleted even when an
 * assertion fails.
 */
using BossBash.Desktop.Tests.Support;
using System.Text.Json.Nodes;

namespace BossBash.Desktop.Tests;

/// <summary>
/// Headless runs promise the same match for the same seed, options and script. Only separate processes show some
/// faults (Jitter2 seeds its pair hashing per process), so the executable runs twice side by side.
/// </summary>
public sealed class RepeatableRunTests
{
    /// <summary>
    /// GameProcess.Run returns only once it has the exit code, so each call gets its own task;
    /// otherwise the two runs would follow each other.
    /// </summary>
    private static Task<(int Exit, string Err)> RunGame(params string[] args) => Task.Run(() =>
    {
        var (exit, _, err) = GameProcess.Run(args);
        return (exit, err);
    });

    [Fact]
    public async Task Two_headless_runs_with_one_seed_and_script_write_the_same_report()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-repeat-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "taps.txt");
            File.WriteAllText(script, "every 0.4 from 1 to 19 tap-boss\n");
            // The name separates the report and the data folder, so neither run can read what the
            // other has saved.
            Task<(int Exit, string Err)> Run(string name) => RunGame("--headless", "--level", "1", "--seconds", "20",
                "--seed", "1", "--script", script, "--report", Path.Combine(dir, name + ".json"),
                "--data-dir", Path.Combine(dir, name));
            var runs = await Task.WhenAll(Run("a"), Run("b"));
            foreach (var (exit, err) in runs) Assert.True(exit == 0, err);

            JsonNode a = Report(Path.Combine(dir, "a.json")), b = Report(Path.Combine(dir, "b.json"));
            // Two runs in which nothing happened would also match, so at least one hit is
            // required. A missing field gives null, which fails too.
            Assert.True(a["notifications"]?["OnHit"]?.GetValue<int>() > 0, "no tap hit the boss");
            // Comparing the text covers every remaining field, and property order as well.
            Assert.Equal(a.ToJsonString(), b.ToJsonString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Grabs_orbits_and_free_play_repeat_too()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-repeat-hands-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "hands.txt");
            // The script mixes taps with two drags, an orbit and a key press, to reach input paths
            // that taps alone leave out.
            File.WriteAllText(script, "every 0.5 from 1 to 11 tap-boss\nat 2 drag-boss 30 -160\nat 4 orbit 120 -40\nat 6 drag-boss -20 140\nat 8 key T\n");
            Task<(int Exit, string Err)> Run(string name) => RunGame("--headless", "--free", "--level", "1", "--seconds", "12",
                "--seed", "5", "--script", script, "--report", Path.Combine(dir, name + ".json"),
                "--data-dir", Path.Combine(dir, name));
            var runs = await Task.WhenAll(Run("a"), Run("b"));
            foreach (var (exit, err) in runs) Assert.True(exit == 0, err);

            JsonNode a = Report(Path.Combine(dir, "a.json")), b = Report(Path.Combine(dir, "b.json"));
            Assert.Equal("free", a["mode"]?.GetValue<string>());
            // One grab for each of the two drag-boss lines shows that both took hold of the boss.
            Assert.Equal(2, a["grabs"]?.GetValue<int>());
            // A missing yaw counts as zero and fails, so the orbit must have turned the camera.
            Assert.NotEqual(0.0, a["cameraYaw"]?.GetValue<double>() ?? 0.0);
            Assert.Equal(a.ToJsonString(), b.ToJsonString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Frame times are the machine's wall clock, not the match.
    private static JsonNode Report(string path)
    {
        // Parsing gives each call its own tree, so removing the field leaves the report on disk as
        // it was.
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        node.AsObject().Remove("frameMs");
        return node;
    }
}
