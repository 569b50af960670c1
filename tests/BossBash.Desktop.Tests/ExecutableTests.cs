/*
 * Starts the built game as a child process and judges it by its exit code, its output streams and
 * the files it leaves behind. Runs that end by themselves go through RunGame, which hands back the
 * exit code with both streams; runs that must be interrupted are started from StartInfo, mostly
 * under a WatchedProcess, and ended by Stop. Whether progress or settings were kept is tested by
 * giving two runs the same --data-dir and reading the JSON report of the later one. Tests that
 * need files work in a temp folder of their own and delete it in a finally block.
 */
using System.Diagnostics;
using BossBash.Desktop.Tests.Support;
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using Raylib_cs;

namespace BossBash.Desktop.Tests;

/// <summary>The real executable, started as its own process.</summary>
public sealed class ExecutableTests
{
    private static (int Exit, string Out, string Err) RunGame(params string[] args) => GameProcess.Run(args);

    /// <summary>
    /// The callback edits the start info before the process starts, which is how a test changes the
    /// environment the game inherits. A call whose first argument is a lambda lands here; plain
    /// strings go to the overload above.
    /// </summary>
    private static (int Exit, string Out, string Err) RunGame(Action<ProcessStartInfo>? setUp, params string[] args) => GameProcess.Run(setUp, args);

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    public void A_bad_option_exits_non_zero_naming_it_before_any_window_opens(params string[] args)
    {
        var (exit, _, err) = RunGame(args);
        Assert.NotEqual(0, exit);
        // args[0] is the option's name, so for "--frames zero" the message has to name --frames;
        // quoting just the bad value would fail.
        Assert.Contains(args[0], err, StringComparison.Ordinal);
        // raylib marks its own log lines with INFO:, so one in the error stream would mean window
        // set-up had begun before the options were checked.
        Assert.DoesNotContain("INFO:", err, StringComparison.Ordinal);
    }

    // Each case sets up its files in a fresh folder and gives the options; {dir} stands for that folder.
    [Theory]
    [InlineData("file", "--screenshot {dir}/file/shot.png")]
    [InlineData("huge script", "--headless --frames 1 --script {dir}/huge.txt")]
    [InlineData("", "--headless --frames 1 --script /dev/zero")]
    [InlineData("fifo", "--headless --frames 1 --script {dir}/fifo")]
    [InlineData("", "--headless --frames 1 --data-dir \u0020")]
    [InlineData("store", "--headless --frames 1 --data-dir {dir}/data --report {dir}/data/progress.db")]
    [InlineData("store", "--headless --frames 1 --data-dir {dir}/data --report {dir}/data/../data/bossbash.log")]
    [InlineData("", "--headless --frames 1 --data-dir {dir}/data --report {dir}/long-name")]
    [InlineData("escape", "--headless --frames 1 --script {dir}/escape.txt")]
    public void A_bad_file_or_path_is_refused_in_one_line_with_a_non_zero_exit(string setUp, string arguments)
    {
        // The cases lean on /dev/zero and mkfifo. Elsewhere the test returns at once and counts as
        // passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        string dir = Directory.CreateTempSubdirectory("bossbash-badfile-").FullName;
        try
        {
            // Rows with an empty set-up name match no case and run against an empty folder.
            switch (setUp)
            {
                case "file":
                    // A plain file stands where the screenshot path needs a folder, so
                    // {dir}/file/shot.png cannot be created.
                    File.WriteAllText(Path.Combine(dir, "file"), "x");
                    break;
                case "huge script":
                    // SetLength makes the file one byte longer than the limit without the test
                    // having to write that much text.
                    using (var f = File.Create(Path.Combine(dir, "huge.txt"))) f.SetLength(Options.MaxScriptBytes + 1);
                    break;
                case "fifo":
                    // Opening a fifo for reading blocks until something opens it for writing, and
                    // nothing here does. A game that simply opened the script would hang instead
                    // of refusing it.
                    using (var mk = Process.Start("mkfifo", Path.Combine(dir, "fifo"))) mk.WaitForExit();
                    break;
                case "store":
                    Directory.CreateDirectory(Path.Combine(dir, "data"));
                    // Both files exist beforehand because the two "store" rows aim --report at
                    // them. The second row spells the log's path as data/../data, so comparing the
                    // paths as plain text would not notice the clash.
                    File.WriteAllText(Path.Combine(dir, "data", "progress.db"), "not really a store");
                    File.WriteAllText(Path.Combine(dir, "data", "bossbash.log"), "old lines");
                    break;
                case "escape":
                    // The key name holds terminal control sequences. A message that quoted it raw
                    // would send them to the user's terminal, which the checks for the escape and
                    // bell characters below rule out.
                    File.WriteAllText(Path.Combine(dir, "escape.txt"), "at 1 key \u001b[2J\u001b]0;owned\u0007\n");
                    break;
            }
            // The folder is filled in before the split on spaces, so a temp path containing a
            // space would break into two arguments. The 300-letter name is longer than the 255
            // bytes that common Linux file systems allow for one file name.
            string[] args = arguments.Replace("{dir}", dir, StringComparison.Ordinal).Replace("long-name", new string('r', 300), StringComparison.Ordinal)
                .Split(' ').Select(a => a == "\u0020" ? " " : a).ToArray();
            // Taken before the run, so that the comparison afterwards shows a refused report left
            // the store's bytes untouched.
            byte[]? storeBefore = setUp == "store" ? File.ReadAllBytes(Path.Combine(dir, "data", "progress.db")) : null;

            var (exit, _, err) = RunGame(args);

            Assert.NotEqual(0, exit);
            // Error-stream lines that start with "20" are left out unless they contain [Error].
            // Exactly one line may remain, so a stack trace or a second message fails the test.
            string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("20", StringComparison.Ordinal) || l.Contains("[Error]", StringComparison.Ordinal));
            Assert.DoesNotContain('\u001b', err);
            Assert.DoesNotContain('\u0007', err);
            if (storeBefore != null) Assert.Equal(storeBefore, File.ReadAllBytes(Path.Combine(dir, "data", "progress.db")));
            // The .NET runtime opens its crash text with "Unhandled exception", so this tells a
            // deliberate refusal from a crash that also exits non-zero.
            Assert.DoesNotContain("Unhandled", line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Each_damaged_stored_value_is_told_once_in_a_start()
    {
        string dir = Directory.CreateTempSubdirectory("bossbash-damaged-").FullName;
        try
        {
            string data = Path.Combine(dir, "data");
            // The block closes the store before the game starts, so the values are on disk and the
            // test no longer holds the file.
            using (var store = SqliteKeyValueStore.Open(Path.Combine(data, GameNames.Files.StoreFile)))
            {
                // Three values out of range, one for each message looked for below: negative cash,
                // a sound level of 3 and a quality of 99.
                store.SetInt("moneyCount", -50);
                store.SetFloat(PlayerSettings.SoundKey, 3f);
                store.SetInt(PlayerSettings.QualityKey, 99);
            }

            // Three frames rather than one, so a complaint repeated on each frame would be counted
            // more than once. The exit code must still be 0: damaged values do not stop a start.
            var (exit, output, err) = RunGame("--headless", "--level", "1", "--frames", "3", "--data-dir", data);

            Assert.True(exit == 0, err);
            // The streams are joined because the test does not care which of them carries a
            // message, just that it is told once in total.
            string all = output + err;
            foreach (string said in new[] { "cash was negative", "sound level 3 is outside", "quality 99 does not exist" })
            {
                Assert.True(1 == all.Split('\n').Count(l => l.Contains(said, StringComparison.Ordinal)), $"'{said}' is not told exactly once:\n{all}");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData("wayland-0", "needs X11")]
    public void A_window_without_an_X_display_says_so_in_one_line_and_exits_non_zero(string? wayland, string said)
    {
        // The test never creates this folder, and the game may stop before doing so, hence the
        // Exists check before the delete.
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-nodisplay-{Environment.ProcessId}");
        try
        {
            var (exit, output, err) = RunGame(psi =>
            {
                // Both variables are removed first because the child would otherwise inherit the
                // display of whoever runs the tests. The second row then puts back a Wayland
                // display alone, which must give a different message from having no display.
                psi.Environment.Remove("DISPLAY");
                psi.Environment.Remove("WAYLAND_DISPLAY");
                if (wayland != null) psi.Environment["WAYLAND_DISPLAY"] = wayland;
            }, "--frames", "5", "--data-dir", dir);
            // This asks for exactly 3, not just non-zero, so a failure of another kind does not
            // pass for the missing display.
            Assert.Equal(3, exit);
            string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(said, line, StringComparison.Ordinal);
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
        // The process id keeps test runs going on at the same time out of each other's folders.
        // The folder is not created here, so the game has to make it.
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-headless-{Environment.ProcessId}");
        try
        {
            string report = Path.Combine(dir, "r.json");
            var (exit, _, err) = RunGame("--headless", "--seconds", "5", "--report", report, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(exit == 0, err);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            // Five seconds must come out as 300 frames, which is 60 steps a second.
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

    /// <summary>
    /// Gives the start information without starting anything, for tests that must reach the process
    /// while it runs.
    /// </summary>
    private static ProcessStartInfo StartInfo(params string[] args) => GameProcess.Start(args);

    /// <summary>
    /// Reads one top-level whole number from a report. GetProperty throws when the name is missing,
    /// so an absent field fails the calling test instead of reading as 0.
    /// </summary>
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
            // Taps 0.4 s apart from second 1 fall at 1, 1.4 and so on to 13.8, about 33 of them.
            // The run lasts until 15, which leaves time for the last hits to be counted.
            File.WriteAllText(script, "every 0.4 from 1 to 14 tap-boss\n");
            string data = Path.Combine(dir, "data");
            var first = RunGame("--headless", "--level", "1", "--seconds", "15", "--script", script, "--report", Path.Combine(dir, "1.json"), "--data-dir", data);
            Assert.True(first.Exit == 0, first.Err);
            // No script and a single frame: this run has no taps to earn with, so its report shows
            // what it loaded from the data folder.
            var next = RunGame("--headless", "--level", "1", "--frames", "1", "--report", Path.Combine(dir, "2.json"), "--data-dir", data);
            Assert.True(next.Exit == 0, next.Err);

            // Without this guard, two reports that both said 0 would pass the comparison below and
            // prove nothing.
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
    public void A_second_copy_on_the_data_folder_says_so_and_the_first_copys_progress_survives_it()
    {
        // Stop needs the kill command, so Windows is left out.
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-twice-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(dir);
            string script = Path.Combine(dir, "taps.txt");
            // The end time lies far beyond the test's length and no --seconds is given, so both
            // copies play until they are signalled.
            File.WriteAllText(script, "every 0.4 from 0.5 to 100000 tap-boss\n");
            string data = Path.Combine(dir, "data");
            // Both watched processes are declared inside the try, so they are disposed, and killed
            // if still running, before the finally block deletes their folder.
            using var first = new WatchedProcess(StartInfo("--headless", "--level", "1", "--script", script, "--report", Path.Combine(dir, "first.json"), "--data-dir", data));
            // Up, and playing and earning: a hit has paid.
            first.WaitForLine(l => l.StartsWith("Host: ready", StringComparison.Ordinal));
            // Being ready is not enough: if the first copy were stopped before a hit, it would
            // have no money whose survival could be checked.
            first.WaitForLine(l => l.Contains("Notification-OnHit", StringComparison.Ordinal));
            using var second = new WatchedProcess(StartInfo("--headless", "--level", "1", "--script", script, "--report", Path.Combine(dir, "second.json"), "--data-dir", data));
            // From here both copies run on one data folder, the situation under test.
            second.WaitForLine(l => l.StartsWith("Host: ready", StringComparison.Ordinal));

            // The first quits first; a second copy that saved at its own quit would write over what the first kept.
            Stop(first.Process);
            // Stop returns after the process has exited, so the first copy's save is finished
            // before the second is told to quit.
            Stop(second.Process);
            Assert.Equal(0, first.Process.ExitCode);
            Assert.Equal(0, second.Process.ExitCode);
            // The second copy says once that the folder is in use, and still plays on and exits
            // with 0.
            Assert.Single(second.Lines, l => l.Contains("Another copy of Boss Bash", StringComparison.Ordinal));
            Assert.DoesNotContain(first.Lines, l => l.Contains("Another copy", StringComparison.Ordinal));

            // A third run, started when both copies are gone, shows which of them the store kept.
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

    [Fact]
    public void A_polite_kill_while_the_store_is_still_opening_ends_the_run_gently()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Directory.CreateTempSubdirectory("bossbash-early-").FullName;
        try
        {
            string data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            string storePath = Path.Combine(data, GameNames.Files.StoreFile);
            // A store in the old journal mode, held by another program: opening it waits on the lock.
            using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={storePath};Pooling=False");
            // Pooling is off so that disposing the connection really closes the file; a pooled
            // connection would keep it open past the test.
            holder.Open();
            using (var create = holder.CreateCommand())
            {
                // In the DELETE journal mode readers and writers share locks on the one file. In
                // WAL mode readers could carry on beside a writer, and the lock would hold up
                // less.
                create.CommandText = "PRAGMA journal_mode=DELETE; PRAGMA application_id = 1111706454; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;";
                create.ExecuteNonQuery();
            }
            // This transaction is never committed. Its lock lasts through the game's start and
            // stop, until the objects are disposed at the end of the try block.
            using var exclusive = holder.BeginTransaction(System.Data.IsolationLevel.Serializable);
            using (var take = holder.CreateCommand())
            {
                take.Transaction = exclusive;
                take.CommandText = "INSERT INTO prefs VALUES ('moneyCount', 1);";
                take.ExecuteNonQuery();
            }
            using (var lockAll = holder.CreateCommand())
            {
                lockAll.Transaction = exclusive;
                // In exclusive locking mode SQLite keeps the locks it has gained instead of giving
                // them back after use.
                lockAll.CommandText = "PRAGMA locking_mode=EXCLUSIVE; SELECT count(*) FROM prefs;";
                lockAll.ExecuteScalar();
            }

            string report = Path.Combine(dir, "r.json");
            using var game = new WatchedProcess(StartInfo("--headless", "--level", "1", "--seconds", "600", "--report", report, "--data-dir", data));
            // The folder lock is taken just before the store opens; the open then waits on the held file.
            for (int i = 0; i < 3000 && !File.Exists(Path.Combine(data, GameNames.Files.LockFile)) && !game.Process.HasExited; i++) Thread.Sleep(10);
            // Checks that the wait above ended in time: 3000 rounds of 10 ms, so at least 30 s,
            // cut short once the lock file shows up or the game exits. If the game were already
            // ready, the signal would test ordinary play, not the opening of the store.
            Assert.False(game.Lines.Any(l => l.StartsWith("Host: ready", StringComparison.Ordinal)), "the store opened before the signal could be sent");
            Stop(game.Process);

            // The other program still holds the store here, so the game has to exit with 0 and
            // write its report without that lock being released.
            Assert.Equal(0, game.Process.ExitCode);
            Assert.True(File.Exists(report));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A started game whose output lines are collected as they come, so a test can wait for one.</summary>
    private sealed class WatchedProcess : IDisposable
    {
        private readonly List<string> _lines = [];
        /// <summary>
        /// Guards _lines: the two stream callbacks add to it from other threads while the test
        /// reads. It is also what WaitForLine sleeps on and Add wakes.
        /// </summary>
        private readonly object _gate = new();

        public WatchedProcess(ProcessStartInfo start)
        {
            // The start information must redirect both streams, or the Begin calls below throw.
            // The handlers are attached before the start so that no early line is missed.
            Process = new Process { StartInfo = start };
            Process.OutputDataReceived += (_, e) => Add(e.Data);
            Process.ErrorDataReceived += (_, e) => Add(e.Data);
            Process.Start();
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public IReadOnlyList<string> Lines
        {
            get
            {
                // Hands out a copy made under the lock, so a caller can go through it while new
                // lines keep arriving.
                lock (_gate) return _lines.ToArray();
            }
        }

        /// <summary>Waits for a line (three minutes at most, for a loaded machine); fails with all that was said.</summary>
        public void WaitForLine(Func<string, bool> wanted)
        {
            var clock = Stopwatch.StartNew();
            lock (_gate)
            {
                // Lines collected before the call count too, so a line that came early is not
                // waited for in vain. Monitor.Wait gives up the lock while it sleeps; otherwise
                // Add could never get in.
                while (!_lines.Any(wanted))
                {
                    // Read before the wait, so a game found dead still gets up to half a second
                    // for its last output. The one-second limit for a living game lets the loop
                    // notice an exit or the three-minute deadline even when nothing is printed.
                    bool exited = Process.HasExited;
                    // After an exit the last lines may still be on their way.
                    Monitor.Wait(_gate, exited ? 500 : 1000);
                    // The lines are searched once more before giving up, so a match that arrived
                    // during this last wait still wins.
                    if ((exited || clock.Elapsed > TimeSpan.FromMinutes(3)) && !_lines.Any(wanted))
                    {
                        throw new TimeoutException("the line never came; the game said:\n" + string.Join("\n", _lines));
                    }
                }
            }
        }

        private void Add(string? line)
        {
            // A null marks the end of a stream, not an empty line.
            if (line is null) return;
            lock (_gate)
            {
                _lines.Add(line);
                Monitor.PulseAll(_gate);
            }
        }

        public void Dispose()
        {
            // A test that failed halfway leaves its game running; it is killed with its children,
            // and the wait makes sure it is gone before its folder is deleted.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
            Process.Dispose();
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
            using var game = Process.Start(StartInfo("--headless", "--level", "1", "--report", Path.Combine(dir, "r.json"), "--data-dir", data))!;
            // Both streams are read while the game runs, since a full pipe would block it. The
            // error text is kept for the failure message.
            Task<string> err = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            // As soon as its data folder is claimed: the level is still being built.
            for (int i = 0; i < 200 && !File.Exists(Path.Combine(data, GameNames.Files.LockFile)); i++) await Task.Delay(25);
            // The wait above lasts up to 200 × 25 ms, about 5 s, and ends as soon as the lock file
            // appears.
            Stop(game);
            Assert.True(game.ExitCode == 0, await err);
            // An exit code of 0 alone could come from quitting on the spot; the report shows that
            // the run went through its normal ending.
            Assert.True(File.Exists(Path.Combine(dir, "r.json")), "no report: the run did not end the usual way");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Sends SIGTERM through the kill command, because Process.Kill would end the game at once with
    /// no chance to save. On return the process has exited, so callers may read ExitCode. A game
    /// still alive after a minute is killed and fails the test.
    /// </summary>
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
            // The settings are opened a second before the first drag. The music goes to its lowest
            // value, and the sound is dragged to 1.5, beyond the slider's end, before the run
            // stops at second 3.
            File.WriteAllText(script, "at 1.5 click SoundSettingsButton\nat 2.5 drag MusicSlider 0\nat 2.7 drag SoundSlider 1.5\n");
            string first = Path.Combine(dir, "first.json");
            var (exit, _, err) = RunGame("--headless", "--level", "1", "--seconds", "3", "--script", script, "--report", first, "--data-dir", data);
            Assert.True(exit == 0, err);

            // The same script file is overwritten for the second run. The tap comes 0.2 s after
            // Escape, so a match that had not paused would launch something and "launched" would
            // not be 0.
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
            // Neither script touches the quality, so 2 is what a fresh data folder gives.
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

            // LoadImage works in ordinary memory, so the test process needs no window to read the
            // picture back.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Image img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (img.Width, img.Height));
                // Collects distinct colours as packed numbers with alpha left out: red 255, green
                // 210, blue 63 becomes 0xFFD23F. Taking every second pixel both ways still gives
                // 640 × 360 = 230,400 samples.
                var colours = new HashSet<int>();
                for (int y = 0; y < img.Height; y += 2)
                {
                    for (int x = 0; x < img.Width; x += 2)
                    {
                        Color c = Raylib.GetImageColor(img, x, y);
                        colours.Add(c.R << 16 | c.G << 8 | c.B);
                    }
                }
                // A blank picture would give one colour and a few flat areas a handful; a drawn
                // scene with shading is expected to reach 500.
                Assert.True(colours.Count >= 500, $"only {colours.Count} distinct colours");
            }
            finally
            {
                // The pixels live in native memory that the garbage collector does not free, so
                // they are released even when a check fails.
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
