using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using BossBash.Engine.Diagnostics;

namespace BossBash.Desktop;

/// <summary>
/// The last line of defence: a fault nothing else caught (on the main thread, a background thread or the audio
/// thread) is written to a crash file in the data folder with the version, the time, the exception and the last log
/// lines, so a player has something to send. The game then saves what it can and exits with <see cref="ExitCode"/>.
/// </summary>
public static class CrashReporter
{
    /// <summary>The exit code of a crash (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    /// <summary>
    /// A hidden switch for checks: "main", "background" or "audio" throws there on purpose, at frame 30 or at the
    /// frame given after a colon ("main:300").
    /// </summary>
    public const string TestVariable = "BOSSBASH_CRASH_TEST";

    // A test crash waits for a few frames so the game is really running when it breaks.
    private const long TestCrashFrame = 30;

    private static readonly (string Where, long Frame)? s_test = ParseTest(Environment.GetEnvironmentVariable(TestVariable));

    /// <summary>The hidden switch's value as a place and a frame; null when unset or not understood.</summary>
    public static (string Where, long Frame)? ParseTest(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        string[] parts = value.Split(':', 2);
        if (parts[0] is not ("main" or "background" or "audio")) return null;
        long frame = TestCrashFrame;
        if (parts.Length == 2 && (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 0)) return null;
        return (parts[0], frame);
    }

    private static readonly Lock Gate = new();
    private static readonly RecentLogLines Recent = new(capacity: 40);
    private static string? s_folder;
    private static string? s_writtenPath;
    private static volatile Exception? s_pending;
    private static string s_pendingWhere = "";
    private static volatile bool s_audioTestArmed;
    private static bool s_installed;

    /// <summary>The crash file written in this process, or null.</summary>
    public static string? WrittenPath
    {
        get
        {
            lock (Gate) return s_writtenPath;
        }
    }

    /// <summary>Log lines the crash file quotes; add it to the log before anything else is logged.</summary>
    public static ILogSink RecentLines => Recent;

    /// <summary>Catches faults of every thread from now on; crash files go to <paramref name="dataFolder"/>.</summary>
    public static void Install(string dataFolder)
    {
        lock (Gate)
        {
            s_folder = dataFolder;
            if (s_installed) return;
            s_installed = true;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception ex) return;
            // The main thread may be mid-frame: hand it the fault so it saves and closes, and wait a little for it.
            string where = Thread.CurrentThread.Name is { } name ? $"a background thread ({name})" : "a background thread";
            string? path = Write(ex, where);
            Fail(ex, where);
            // The main thread says where the file is once it has saved; a main thread that never answers is stuck.
            if (!Saved.Wait(TimeSpan.FromSeconds(3)) && path != null) Console.Error.WriteLine($"BossBash: crashed; a report was written to {path}");
            Finished.Wait(TimeSpan.FromSeconds(5));
            Environment.Exit(ExitCode);
        };
        // A forgotten task's fault is a bug, not a reason to stop the game.
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Exception(e.Exception, "Background task");
            e.SetObserved();
        };
    }

    /// <summary>Set once progress is saved after a crash, so a crashing background thread may let the process go.</summary>
    public static ManualResetEventSlim Saved { get; } = new(false);

    /// <summary>Set when the run has closed its store and written its report.</summary>
    public static ManualResetEventSlim Finished { get; } = new(false);

    /// <summary>
    /// For callbacks that must never throw into native code (the audio thread): records the fault for the main
    /// thread, which ends the run at its next frame.
    /// </summary>
    public static void Fail(Exception e, string where)
    {
        lock (Gate)
        {
            if (s_pending != null) return;
            s_pending = e;
            s_pendingWhere = where;
        }
    }

    /// <summary>Called by the hosts once a frame: a fault from another thread ends the run here.</summary>
    public static void ThrowIfFailed()
    {
        // The common case is one read, no lock: this runs every frame.
        if (s_pending is null) return;
        Exception? e;
        string where;
        lock (Gate)
        {
            e = s_pending;
            where = s_pendingWhere;
        }
        if (e != null) throw new CrashException(where, e);
    }

    /// <summary>Writes the crash file; null when it could not be written (the error stream still says why).</summary>
    public static string? Write(Exception e, string where)
    {
        lock (Gate)
        {
            if (s_writtenPath != null) return s_writtenPath;
            string folder = s_folder ?? Path.GetTempPath();
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, $"crash-{stamp}.txt");
                for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
                File.WriteAllText(path, Describe(e is CrashException c ? c.InnerException! : e, e is CrashException c2 ? c2.Where : where));
                s_writtenPath = path;
                return path;
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"BossBash: the crash report could not be written to {folder} ({io.Message})");
                Console.Error.WriteLine(e);
                return null;
            }
        }
    }

    /// <summary>The crash file's text.</summary>
    public static string Describe(Exception e, string where)
    {
        var text = new StringBuilder();
        text.Append("Boss Bash crash report\n");
        text.Append("Version: ").Append(BossBash.Game.Core.GameVersion.Text).Append('\n');
        text.Append("Time: ").Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("Where: ").Append(where).Append('\n');
        text.Append("System: ").Append(BuildInfo.Platform).Append('\n');
        text.Append('\n').Append(e).Append('\n');
        text.Append("\nLast log lines:\n");
        foreach (string line in Recent.Snapshot()) text.Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>The hidden switch's frame hook: throws on the main thread, or starts the background or audio fault.</summary>
    public static void CrashTestFrame(long frame)
    {
        if (s_test == null) return;
        var (where, at) = s_test.Value;
        if (frame != at) return;
        switch (where)
        {
            case "main":
                throw new InvalidOperationException("crash test: thrown on purpose on the main thread");
            case "background":
                new Thread(static () => throw new InvalidOperationException("crash test: thrown on purpose on a background thread"))
                {
                    IsBackground = true,
                    Name = "crash test",
                }.Start();
                break;
            case "audio":
                s_audioTestArmed = true;
                // Without a sound card the callback never runs; the fault still comes from outside the frame.
                if (!BossBash.Desktop.Audio.AudioDevice.IsStreaming) Fail(new InvalidOperationException("crash test: thrown on purpose in the audio callback"), "the audio thread");
                break;
        }
    }

    /// <summary>The audio callback asks this once per buffer; true once the hidden switch wants it to throw.</summary>
    public static bool AudioTestArmed => s_audioTestArmed;

    /// <summary>A fault from another thread, rethrown on the main thread.</summary>
    public sealed class CrashException(string where, Exception inner) : Exception($"a fault on {where}: {inner.Message}", inner)
    {
        public string Where { get; } = where;
    }

    // The tail of the log, kept in memory for the crash file.
    private sealed class RecentLogLines(int capacity) : ILogSink
    {
        private readonly Queue<string> lines = new(capacity);
        private readonly Lock gate = new();

        public void Write(LogLevel level, string message)
        {
            lock (gate)
            {
                if (lines.Count == capacity) lines.Dequeue();
                lines.Enqueue($"[{level}] {message}");
            }
        }

        public string[] Snapshot()
        {
            lock (gate) return [.. lines];
        }
    }
}

/// <summary>What the log's first line and the crash file say about the build and the machine.</summary>
public static class BuildInfo
{
    public static string Platform =>
        $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}";

    /// <summary>"Boss Bash 0.9.0 on Linux 6.1 X64, .NET 10.0.12": the first line of every run's log.</summary>
    public static string Banner => $"Boss Bash {BossBash.Game.Core.GameVersion.Text} on {Platform}";
}
