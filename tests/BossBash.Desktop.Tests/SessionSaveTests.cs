/*
 * Opens real sessions on a temporary data folder and checks what they store there and report. Open
 * builds a session over a single level holding GameCore, with the options a test adds. Progress
 * sits in static fields of BossGame, so a test sets them while one session is open and reads them
 * after another has opened on the same folder. Some tests plant files in the folder first, which
 * works only if it happens before Open.
 */
using BossBash.Desktop.Tests.Support;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Scenes;
using BossBash.Engine.Storage;
using BossBash.Game.Ads;
using BossBash.Game.Core;
using BossBash.Testing;

namespace BossBash.Desktop.Tests;

/// <summary>What a run keeps in its data folder: progress at a normal quit, and nothing of a second copy's.</summary>
[Collection(GpuCollection.Name)]
public sealed class SessionSaveTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so no case sees another's
    /// folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bossbash-session-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already closed the
    /// sessions and let go of the files.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static BuildList LevelWithCore()
    {
        var b = new BuildList();
        b.Add("level", () => new SceneObject("Core").AddComponent<GameCore>());
        return b;
    }

    private Session Open(params string[] extra)
    {
        var options = Options.Parse(["--headless", "--data-dir", _dir, .. extra]);
        return Session.Open(options, LevelWithCore());
    }

    [Fact]
    public void A_normal_quit_keeps_the_cash_the_counters_and_the_play_time_for_the_next_run()
    {
        using (var first = Open("--frames", "120"))
        {
            // 120 frames at 1/60 s make 2 s of play. The progress is set after the run with no
            // save call, so the store gets it from closing the session at the end of the block.
            HeadlessHost.Run(first, Options.Parse(["--headless", "--frames", "120"]));
            (BossGame.moneyCount, BossGame.falls, BossGame.lethalFalls, BossGame.currentWeaponID) = (875, 3, 2, 1);
        }

        (BossGame.moneyCount, BossGame.falls) = (0, 0);
        // The cash and the falls were zeroed, so 875 and 3 can only come back from the store.
        using var next = Open("--frames", "1");
        next.RunFrame(1f / 60f);

        Assert.Equal((875, 3, 2, 1), (BossGame.moneyCount, BossGame.falls, BossGame.lethalFalls, BossGame.currentWeaponID));
        // 2 s from the first run plus one frame here is about 2.02; a timer that started afresh
        // would read about 0.02.
        Assert.InRange(GameCore.instance!.globalGameTimer, 1.9f, 2.1f);
        Assert.Null(next.Notice);
    }

    [Fact]
    public void A_second_session_on_the_folder_says_so_once_shows_the_progress_and_writes_nothing()
    {
        using var first = Open();
        BossGame.moneyCount = 500;
        BossGame.SaveResults();
        // Waits up to 20 s for the save to reach the disk, so the bytes read next already hold the
        // 500.
        Assert.True(first.FlushSaves(TimeSpan.FromSeconds(20)));
        var bytes = File.ReadAllBytes(Path.Combine(_dir, GameNames.Files.StoreFile));
        var lines = new CaptureLogSink();
        using (Log.AddScopedSink(lines))
        {
            using var second = Open();
            Assert.Equal(500, BossGame.moneyCount);
            Assert.NotNull(second.Notice);
            Assert.Contains(_dir, second.Notice, StringComparison.Ordinal);
            Assert.Single(lines.Lines, l => l.Level == LogLevel.Warning);
            Assert.Equal(0, lines.ErrorCount);
            // A value other than 500, so that a write by the second session would show in the
            // checks below, which run after it has closed.
            BossGame.moneyCount = 1;
            BossGame.SaveResults();
        }

        Assert.Equal(500, SqliteKeyValueStore.ReadSnapshot(Path.Combine(_dir, GameNames.Files.StoreFile)).GetInt("moneyCount"));
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_dir, GameNames.Files.StoreFile)));
    }

    [Theory]
    [InlineData("a garbage store")]
    [InlineData("another program's database")]
    [InlineData("a folder in the store's place")]
    [InlineData("a folder in the log's place")]
    [InlineData("a folder in the analytics file's place")]
    public void A_start_up_problem_counts_in_the_report_as_an_error(string problem)
    {
        switch (problem)
        {
            case "a garbage store":
                File.WriteAllBytes(Path.Combine(_dir, GameNames.Files.StoreFile), [.. Enumerable.Repeat((byte)0x5A, 5000)]);
                break;
            case "another program's database":
                // Without pooling, closing the connection also closes the file, so the session
                // meets a free file with a foreign table in it.
                using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_dir, GameNames.Files.StoreFile)};Pooling=False"))
                {
                    other.Open();
                    using var create = other.CreateCommand();
                    create.CommandText = "CREATE TABLE notes (text TEXT);";
                    create.ExecuteNonQuery();
                }

                break;
            case "a folder in the store's place":
                Directory.CreateDirectory(Path.Combine(_dir, GameNames.Files.StoreFile));
                break;
            case "a folder in the log's place":
                Directory.CreateDirectory(Path.Combine(_dir, GameNames.Files.LogFile));
                break;
            default:
                Directory.CreateDirectory(Path.Combine(_dir, GameNames.Files.AnalyticsFile));
                break;
        }

        using var session = Open("--frames", "2");
        HeadlessHost.Run(session, Options.Parse(["--headless", "--frames", "2"]));

        Assert.True(session.BuildReport().LogErrors >= 1, $"{problem}: the report says {session.BuildReport().LogErrors} errors");
    }

    [Fact]
    public void A_run_counts_watched_ads_on_from_the_stored_counts()
    {
        using (var store = SqliteKeyValueStore.Open(Path.Combine(_dir, GameNames.Files.StoreFile)))
        {
            store.SetInt("AdRewardWatchedCount", 5);
        }
        using var session = Open();
        AdManagerAnaltyics.WatchedReward();

        Assert.Equal(6, Prefs.GetInt("AdRewardWatchedCount"));
    }

    [Fact]
    public void A_half_hour_run_has_every_one_of_its_frames()
    {
        var b = new BuildList();
        b.Add("empty", () => { });
        var options = Options.Parse(["--headless", "--seconds", "1800"]);
        using var session = Session.Open(options, b, useDisk: false);
        HeadlessHost.Run(session, options);
        // 1800 s at 60 frames a second is 108,000; a running sum of rounded 1/60 steps could end a
        // frame off.
        Assert.Equal(108_000, session.Frames);
    }
}
