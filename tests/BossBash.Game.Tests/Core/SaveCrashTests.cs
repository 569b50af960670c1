using System.Diagnostics;
using System.Globalization;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;
using BossBash.Game.Goals;
using BossBash.Game.Tests.Support;
using BossBash.Testing;
using Microsoft.Data.Sqlite;

namespace BossBash.Game.Tests.Core;

/// <summary>
/// A child process saves as fast as it can and is killed at a random moment, again and again. After every kill the
/// store must pass SQLite's integrity check, open without being set aside, hold every save the child reported as
/// done, and hold the four keys of the shared state from one and the same save; the stars and records of the last
/// won match (every odd save) come from that same save.
/// </summary>
[Trait("Category", "Long")]
public sealed class SaveCrashTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("bossbash-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string StorePath => Path.Combine(_folder, "progress.db");

    [Fact]
    public void Killing_the_game_during_saves_loses_no_committed_value_and_never_splits_a_save()
    {
        var kills = LongRuns.Pick(quick: 6, soak: 300);
        var random = new Random(13);
        var acknowledged = 0;
        var lastStored = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            acknowledged = Math.Max(acknowledged, RunAndKill(TimeSpan.FromMilliseconds(random.Next(20, 250))));

            var (integrity, stored, allKeys, goals) = Inspect();
            Assert.Equal("ok", integrity);
            Assert.True(stored >= acknowledged, $"kill {kill}: the child reported save {acknowledged} done, the store holds {stored}");
            Assert.True(stored >= lastStored, $"kill {kill}: the store went back from {lastStored} to {stored}");
            Assert.All(allKeys, v => Assert.Equal(stored, v));
            var lastWin = stored % 2 == 1 ? stored : stored - 1;
            // One knockout and one win with the brick per won match: the odd numbers up to the last.
            Assert.Equal((lastWin + 1) / 2, goals.Knockouts);
            Assert.Equal((lastWin + 1) / 2, goals.WeaponWins);
            Assert.Equal(lastWin, goals.BiggestHit);
            Assert.Equal(lastWin > 0 ? int.MaxValue - lastWin : 0, goals.FewestThrows);
            Assert.Equal(lastWin > 0 ? 1 : 0, goals.Star);
            lastStored = stored;
        }

        Assert.True(acknowledged > kills, $"only {acknowledged} saves in {kills} runs: the child hardly saved before being killed");
        Assert.Empty(Directory.GetFiles(_folder, "*corrupt*"));
    }

    // Starts the writer, lets it save for a while after its first save, kills it; the last number it reported.
    private int RunAndKill(TimeSpan after)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BossBash.SaveWriter.dll"));
        psi.ArgumentList.Add(StorePath);
        using var child = Process.Start(psi)!;
        var last = 0;
        var firstSave = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                Volatile.Write(ref last, n);
                firstSave.Set();
            }
        };
        child.BeginOutputReadLine();
        var started = firstSave.Wait(TimeSpan.FromSeconds(60));
        Thread.Sleep(after);
        child.Kill();
        child.WaitForExit();
        Assert.True(started, "the writer never saved: " + child.StandardError.ReadToEnd());
        return Volatile.Read(ref last);
    }

    private readonly record struct GoalKeys(int Star, int FewestThrows, int BiggestHit, int Knockouts, int WeaponWins);

    private (string Integrity, int Stored, int[] AllKeys, GoalKeys Goals) Inspect()
    {
        string integrity;
        using (var c = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = "PRAGMA integrity_check;";
            integrity = (string)command.ExecuteScalar()!;
        }

        var lines = new CaptureLogSink();
        using var scope = Log.AddScopedSink(lines);
        using var store = SqliteKeyValueStore.Open(StorePath);
        Assert.True(store.IsPersistent);
        Assert.Empty(lines.Lines);
        var keys = new[] { store.GetInt("lethalFalls"), store.GetInt("falls"), store.GetInt("currentWeaponID") };
        var goals = new GoalKeys(store.GetInt(GoalsStore.StarKey(0, 0)), store.GetInt(GoalsStore.FewestThrowsKey(0)),
            store.GetInt(GoalsStore.BiggestHitKey(0)), store.GetInt(GoalsStore.KnockoutsKey(0)), store.GetInt(GoalsStore.WeaponWinsKey(0)));
        return (integrity, store.GetInt("moneyCount"), keys, goals);
    }
}
