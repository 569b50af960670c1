using System.Globalization;

namespace BossBash.Desktop.Script;

public enum ScriptActionKind
{
    Tap,
    TapBoss,
    Key,
    Click,
    Drag,
    DragBoss,
    Orbit,
    Point,
    PointBoss,
    PlaceBoss,
}

/// <summary>One timed input of a script; <see cref="Time"/> is unscaled seconds since start.</summary>
public readonly record struct ScriptAction(double Time, ScriptActionKind Kind, float X, float Y, string? Name, int Line);

/// <summary>What a script acts on: the running game.</summary>
public interface IScriptTarget
{
    void TapAt(float x, float y);

    void TapBoss();

    void PressKey(string name);

    void Click(string name);

    /// <summary>Presses a slider at the point for a value in 0..1 (outside values are clamped with one log line).</summary>
    void Drag(string name, float value);

    /// <summary>Takes hold of the boss with the right button (at his middle, or at a screen point), drags him by screen pixels and lets go.</summary>
    void DragBoss(float dx, float dy, System.Numerics.Vector2? from = null);

    /// <summary>Right-drags on empty space by screen pixels, turning the view round the boss.</summary>
    void Orbit(float dx, float dy);

    /// <summary>Moves the pointer to a screen point (or onto the boss) without pressing: what the aim shows.</summary>
    void PointAt(float x, float y);

    void PointBoss();

    /// <summary>Moves the boss, every bone at once and at rest, so his pelvis is at this world point (with --debug only).</summary>
    void PlaceBoss(System.Numerics.Vector3 at);
}

/// <summary>A parsed input script: every action, expanded and sorted by time (ties keep file order).</summary>
public sealed class InputScript
{
    // Guards against a typo like "every 0.0001 from 0 to 1000" filling memory.
    public const int MaxActions = 1_000_000;

    private readonly ScriptAction[] _actions;

    private InputScript(ScriptAction[] actions) => _actions = actions;

    public IReadOnlyList<ScriptAction> Actions => _actions;

    /// <summary>Reads and parses a script file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static InputScript Load(string path, long maxBytes = long.MaxValue)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // A file that grew since the options were checked is cut off here rather than read without end.
        using var reader = new StreamReader(new LimitedStream(stream, maxBytes));
        return Parse(reader.ReadToEnd(), path);
    }

    /// <summary>Parses script text; throws <see cref="ScriptException"/> naming the source and line of a bad line.</summary>
    public static InputScript Parse(string text, string sourceName = "script")
    {
        var actions = new List<ScriptAction>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            string[] words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try
            {
                ParseLine(words, lineNo, actions);
            }
            catch (LineException e)
            {
                throw new ScriptException($"{sourceName}:{lineNo}: {e.Message}", lineNo);
            }
        }

        // List.Sort is unstable; order by (time, position) to keep file order on ties.
        var indexed = new (ScriptAction Action, int Order)[actions.Count];
        for (int i = 0; i < indexed.Length; i++) indexed[i] = (actions[i], i);
        Array.Sort(indexed, static (a, b) =>
        {
            int c = a.Action.Time.CompareTo(b.Action.Time);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        var sorted = new ScriptAction[indexed.Length];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = indexed[i].Action;
        return new InputScript(sorted);
    }

    private static void ParseLine(string[] w, int lineNo, List<ScriptAction> into)
    {
        switch (w[0].ToLowerInvariant())
        {
            case "at":
            {
                if (w.Length < 3) throw new LineException("expected 'at T ACTION'");
                double t = Time(w[1], "T");
                into.Add(ParseAction(w, 2, t, lineNo));
                break;
            }
            case "every":
            {
                if (w.Length < 7 || !Is(w[2], "from") || !Is(w[4], "to"))
                {
                    throw new LineException("expected 'every DT from T0 to T1 ACTION'");
                }
                double dt = Time(w[1], "DT");
                if (dt <= 0) throw new LineException($"DT must be greater than 0, got '{w[1]}'");
                double t0 = Time(w[3], "T0");
                double t1 = Time(w[5], "T1");
                if (t1 < t0) throw new LineException($"T1 ({w[5]}) is before T0 ({w[3]})");
                ScriptAction first = ParseAction(w, 6, t0, lineNo);
                // Times come from t0 + k*dt, not a running sum, so they do not drift; the epsilon keeps T1 itself.
                double count = Math.Floor((t1 - t0) / dt + 1e-9) + 1;
                if (count + into.Count > MaxActions)
                {
                    throw new LineException($"expands to {count:0} actions; at most {MaxActions} are allowed");
                }
                for (long k = 0; k < (long)count; k++)
                {
                    into.Add(first with { Time = t0 + k * dt });
                }
                break;
            }
            default:
                throw new LineException($"unknown command '{w[0]}' (expected 'at' or 'every')");
        }
    }

    private static ScriptAction ParseAction(string[] w, int start, double t, int lineNo)
    {
        string verb = w[start].ToLowerInvariant();
        int args = w.Length - start - 1;
        switch (verb)
        {
            case "tap":
                if (args != 2) throw new LineException("expected 'tap X Y'");
                return new ScriptAction(t, ScriptActionKind.Tap, Coordinate(w[start + 1], "X"),
                    Coordinate(w[start + 2], "Y"), null, lineNo);
            case "tap-boss":
                if (args != 0) throw new LineException("'tap-boss' takes no arguments");
                return new ScriptAction(t, ScriptActionKind.TapBoss, 0, 0, null, lineNo);
            case "key":
                if (args != 1) throw new LineException("expected 'key NAME'");
                return new ScriptAction(t, ScriptActionKind.Key, 0, 0, w[start + 1], lineNo);
            case "click":
                if (args < 1) throw new LineException("expected 'click NAME'");
                // A caption may have spaces ("PLAY AGAIN"); quotes around it are optional.
                string name = string.Join(' ', w, start + 1, args);
                if (name.Length >= 2 && name[0] == '"' && name[^1] == '"') name = name[1..^1];
                if (name.Length == 0) throw new LineException("expected 'click NAME'");
                return new ScriptAction(t, ScriptActionKind.Click, 0, 0, name, lineNo);
            case "drag":
                if (args != 2) throw new LineException("expected 'drag NAME VALUE'");
                if (!float.TryParse(w[start + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || float.IsInfinity(value))
                {
                    throw new LineException($"VALUE must be a number from 0 to 1, got '{w[start + 2]}'");
                }
                return new ScriptAction(t, ScriptActionKind.Drag, value, 0, w[start + 1], lineNo);
            case "point":
                if (args != 2) throw new LineException("expected 'point X Y'");
                return new ScriptAction(t, ScriptActionKind.Point, Coordinate(w[start + 1], "X"),
                    Coordinate(w[start + 2], "Y"), null, lineNo);
            case "point-boss":
                if (args != 0) throw new LineException("'point-boss' takes no arguments");
                return new ScriptAction(t, ScriptActionKind.PointBoss, 0, 0, null, lineNo);
            case "drag-boss":
                // "from X Y" grabs him at that screen point (a hand, say) instead of at his middle.
                if (args != 2 && !(args == 5 && Is(w[start + 3], "from")))
                {
                    throw new LineException("expected 'drag-boss DX DY' or 'drag-boss DX DY from X Y'");
                }
                return new ScriptAction(t, ScriptActionKind.DragBoss, Coordinate(w[start + 1], "DX"), Coordinate(w[start + 2], "DY"),
                    args == 5 ? string.Create(CultureInfo.InvariantCulture, $"{Coordinate(w[start + 4], "X")} {Coordinate(w[start + 5], "Y")}") : null, lineNo);
            case "orbit":
                if (args != 2) throw new LineException("expected 'orbit DX DY'");
                return new ScriptAction(t, ScriptActionKind.Orbit, Coordinate(w[start + 1], "DX"), Coordinate(w[start + 2], "DY"), null, lineNo);
            case "place-boss":
                if (args != 3) throw new LineException("expected 'place-boss X Y Z'");
                return new ScriptAction(t, ScriptActionKind.PlaceBoss, Number(w[start + 1], "X"), Number(w[start + 2], "Y"),
                    Number(w[start + 3], "Z").ToString(CultureInfo.InvariantCulture), lineNo);
            default:
                throw new LineException($"unknown action '{w[start]}' (expected tap, tap-boss, key, click, drag, drag-boss, orbit, point, point-boss or place-boss)");
        }
    }

    // A world coordinate in metres: any finite number.
    private static float Number(string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw new LineException($"{what} must be a number, got '{s}'");
        }
        return v;
    }

    private static bool Is(string word, string keyword) => string.Equals(word, keyword, StringComparison.OrdinalIgnoreCase);

    private static double Time(string s, string what)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
        {
            throw new LineException($"{what} must be a number of seconds >= 0, got '{s}'");
        }
        return t;
    }

    private static float Coordinate(string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw new LineException($"{what} must be a number of pixels, got '{s}'");
        }
        return v;
    }

    private sealed class LineException(string message) : Exception(message);
}

/// <summary>Reads at most a given number of bytes and fails past them.</summary>
internal sealed class LimitedStream(Stream inner, long limit) : Stream
{
    private long _read;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _read; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = inner.Read(buffer, offset, (int)Math.Min(count, Math.Max(1, limit - _read + 1)));
        _read += n;
        if (_read > limit) throw new IOException($"the file is larger than {limit} bytes");
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

/// <summary>A bad script line; the message names the source and the line.</summary>
public sealed class ScriptException(string message, int line) : Exception(message)
{
    public int Line { get; } = line;
}
