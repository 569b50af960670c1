using System.Globalization;

namespace BossBash.Desktop;

/// <summary>Command-line options of the executable. The game itself needs none; they serve automation.</summary>
public sealed class Options
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    public bool Headless { get; private set; }

    /// <summary>Fixed frame duration of a headless run, in seconds.</summary>
    public double FrameSeconds { get; private set; } = DefaultFrameSeconds;

    /// <summary>True when --dt was given: a window then also runs fixed frames, so a screenshot lands on a known moment.</summary>
    public bool FrameSecondsGiven { get; private set; }

    public int Level { get; private set; }

    /// <summary>Stop after this much game time; null runs on.</summary>
    public double? Seconds { get; private set; }

    /// <summary>Stop after this many frames; null runs on.</summary>
    public long? Frames { get; private set; }

    public string? ScriptPath { get; private set; }

    public string? ReportPath { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>Where to record the game's final mix as a WAV file; null records nothing.</summary>
    public string? AudioOutPath { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>Window size in pixels from --size WxH; null opens at the size the player left it (or the default).</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>--free: the level given with --level starts in free play.</summary>
    public bool Free { get; private set; }

    /// <summary>The debug console (F1) and the result-window key (E), for testing.</summary>
    public bool Debug { get; private set; }

    public const string Usage =
        "usage: BossBash.Desktop [--headless] [--dt S] [--level N] [--seconds S] [--frames N] [--script FILE]\n" +
        "                        [--report FILE] [--screenshot FILE] [--data-dir DIR] [--seed N] [--size WxH] [--free] [--debug]\n" +
        "                        [--audio-out FILE.wav] [--help]";

    /// <summary>Parses the arguments; throws <see cref="OptionsException"/> with a one-line message on any fault.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            if (!IsKnown(name))
            {
                throw new OptionsException(arg.StartsWith('-')
                    ? $"unknown option '{name}' (see --help)"
                    : $"unexpected argument '{arg}' (options start with --; see --help)");
            }
            if (!seen.Add(name))
            {
                throw new OptionsException($"option '{name}' given more than once");
            }

            if (name is "--headless" or "--free" or "--debug" or "--help" or "-h")
            {
                if (inlineValue != null)
                {
                    throw new OptionsException($"option '{name}' takes no value");
                }
                if (name == "--headless") o.Headless = true;
                else if (name == "--free") o.Free = true;
                else if (name == "--debug") o.Debug = true;
                else o.ShowHelp = true;
                continue;
            }

            string value;
            if (inlineValue != null)
            {
                value = inlineValue;
            }
            else
            {
                if (i + 1 >= args.Count)
                {
                    throw new OptionsException($"option '{name}' needs a value");
                }
                value = args[++i];
            }

            switch (name)
            {
                case "--dt":
                    o.FrameSeconds = FrameLength(name, value);
                    o.FrameSecondsGiven = true;
                    break;
                case "--level":
                    o.Level = (int)Integer(name, value, 0, int.MaxValue);
                    break;
                case "--seconds":
                    o.Seconds = PositiveSeconds(name, value);
                    break;
                case "--frames":
                    o.Frames = Integer(name, value, 1, long.MaxValue);
                    break;
                case "--seed":
                    o.Seed = (int)Integer(name, value, int.MinValue, int.MaxValue);
                    break;
                case "--script":
                    o.ScriptPath = ScriptFile(name, value);
                    break;
                case "--report":
                    o.ReportPath = OutputFile(name, value);
                    break;
                case "--screenshot":
                    o.ScreenshotPath = OutputFile(name, value);
                    break;
                case "--data-dir":
                    o.DataDir = Path(name, value);
                    break;
                case "--size":
                    o.WindowSize = Size(name, value);
                    break;
                case "--audio-out":
                    o.AudioOutPath = Path(name, value);
                    break;
            }
        }

        if (o.Headless && o.ScreenshotPath != null)
        {
            throw new OptionsException("option '--screenshot' needs a window; it cannot be used with '--headless'");
        }
        return o;
    }

    private static bool IsKnown(string name) => name is "--headless" or "--dt" or "--level" or "--seconds"
        or "--frames" or "--script" or "--report" or "--screenshot" or "--data-dir" or "--seed" or "--size" or "--free" or "--debug" or "--audio-out" or "--help" or "-h";

    private static double PositiveSeconds(string name, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            || !double.IsFinite(d) || d <= 0)
        {
            throw new OptionsException($"option '{name}' needs a positive number of seconds, got '{value}'");
        }
        return d;
    }

    /// <summary>Shortest frame a run accepts: shorter ones would no longer move a clock of some seconds on.</summary>
    public const double MinFrameSeconds = 1e-6;

    /// <summary>Longest frame a run accepts: past a minute no physics step or timer means anything.</summary>
    public const double MaxFrameSeconds = 60;

    // Checked on the number as given, so the bounds the message names are the ones that hold.
    private static double FrameLength(string name, string value)
    {
        double d = PositiveSeconds(name, value);
        if (d < MinFrameSeconds || d > MaxFrameSeconds)
        {
            throw new OptionsException(
                $"option '{name}' needs a frame length from {MinFrameSeconds.ToString(CultureInfo.InvariantCulture)} s to {MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)} s, got '{value}'");
        }
        return d;
    }

    private static long Integer(string name, string value, long min, long max)
    {
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)
            || n < min || n > max)
        {
            string range = min == 0 ? "a whole number >= 0"
                : min == 1 ? "a whole number >= 1"
                : $"a whole number from {min} to {max}";
            throw new OptionsException($"option '{name}' needs {range}, got '{value}'");
        }
        return n;
    }

    private static (int, int) Size(string name, string value)
    {
        int x = value.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MinWindowWidth && h >= MinWindowHeight && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }
        throw new OptionsException($"option '{name}' needs WIDTHxHEIGHT in pixels, at least {MinWindowWidth}x{MinWindowHeight}, got '{value}'");
    }

    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 180;

    /// <summary>Largest script read: a long hand-written script is some kilobytes; "every" lines cover the rest.</summary>
    public const long MaxScriptBytes = 4 * 1024 * 1024;

    // A path of spaces only is no path; taken as one, it would quietly mean the default place.
    private static string Path(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
        {
            throw new OptionsException($"option '{name}' needs a path, got '{value}'");
        }
        try
        {
            _ = System.IO.Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionsException($"option '{name}': '{value}' is not a usable path ({e.Message})");
        }
        return value;
    }

    private static string ScriptFile(string name, string value)
    {
        string path = Path(name, value);
        if (Directory.Exists(path) || !File.Exists(path))
        {
            throw new OptionsException($"option '{name}': file '{value}' does not exist");
        }
        if (FileKind.IsRegularFile(path) == false)
        {
            throw new OptionsException($"option '{name}': '{value}' is not a regular file (a device, a pipe or a socket)");
        }
        long length = new FileInfo(path).Length;
        if (length > MaxScriptBytes)
        {
            throw new OptionsException($"option '{name}': '{value}' is {length} bytes; a script may have at most {MaxScriptBytes}");
        }
        return path;
    }

    // A file the run writes: not a folder, not a device, and in a folder that exists or can be made.
    private static string OutputFile(string name, string value)
    {
        string path = Path(name, value);
        string full = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            throw new OptionsException($"option '{name}': '{value}' is a folder");
        }
        if (File.Exists(full) && FileKind.IsRegularFile(full) == false)
        {
            throw new OptionsException($"option '{name}': '{value}' is not a regular file (a device, a pipe or a socket)");
        }
        for (string? dir = System.IO.Path.GetDirectoryName(full); dir != null; dir = System.IO.Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) break;
            if (File.Exists(dir))
            {
                throw new OptionsException($"option '{name}': '{value}' cannot be written, '{dir}' is a file, not a folder");
            }
        }
        return path;
    }
}

/// <summary>A bad command line: the message is one line that names the option.</summary>
public sealed class OptionsException(string message) : Exception(message);
