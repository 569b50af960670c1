using BossBash.Engine.Diagnostics;

namespace BossBash.Testing;

/// <summary>Keeps every line in memory, raw, for tests to read back.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly Lock gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = [];

    /// <summary>A snapshot of the lines so far, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public int ErrorCount
    {
        get
        {
            lock (gate)
            {
                var count = 0;
                foreach (var line in lines)
                {
                    if (line.Level == LogLevel.Error)
                    {
                        count++;
                    }
                }

                return count;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            lines.Add((level, message));
        }
    }

    /// <summary>Whether any line contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text)
    {
        lock (gate)
        {
            foreach (var line in lines)
            {
                if (line.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>How many lines are exactly <paramref name="exact"/>.</summary>
    public int Count(string exact)
    {
        lock (gate)
        {
            var count = 0;
            foreach (var line in lines)
            {
                if (string.Equals(line.Message, exact, StringComparison.Ordinal))
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
