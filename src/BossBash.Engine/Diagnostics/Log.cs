namespace BossBash.Engine.Diagnostics;

/// <summary>
/// The engine log. Messages reach the sinks verbatim; a log call never throws, whatever a sink does.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static readonly AsyncLocal<ScopedSink?> Scoped = new();
    private static ILogSink[] sinks = [];
    private static int errorCount;
    private static int exceptionCount;

    // A sink that logs from inside its own Write would otherwise recurse forever.
    [ThreadStatic]
    private static bool writing;

    /// <summary>Error lines (including those of <see cref="Exception"/>) since start or the last reset.</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);

    /// <summary>Calls of <see cref="Exception"/> since start or the last reset.</summary>
    public static int ExceptionCount => Volatile.Read(ref exceptionCount);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs one error line "context: ExceptionType: message" and counts it.</summary>
    public static void Exception(Exception ex, string context)
    {
        string line;
        try
        {
            line = ex is null ? $"{context}: (no exception)" : $"{context}: {ex.GetType().Name}: {ex.Message}";
        }
        catch (Exception)
        {
            // A custom Message getter may throw; the context still says where it happened.
            line = $"{context}: {ex?.GetType().Name}";
        }

        Interlocked.Increment(ref exceptionCount);
        Write(LogLevel.Error, line);
    }

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref errorCount);
        }

        lock (Gate)
        {
            if (writing)
            {
                return;
            }

            writing = true;
            try
            {
                var current = sinks;
                for (var i = 0; i < current.Length; i++)
                {
                    Deliver(current[i], level, message);
                }

                for (var node = Scoped.Value; node is not null; node = node.Parent)
                {
                    if (!node.Removed)
                    {
                        Deliver(node.Sink, level, message);
                    }
                }
            }
            finally
            {
                writing = false;
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            var index = Array.IndexOf(sinks, sink);
            if (index < 0)
            {
                return;
            }

            var next = new ILogSink[sinks.Length - 1];
            Array.Copy(sinks, 0, next, 0, index);
            Array.Copy(sinks, index + 1, next, index, next.Length - index);
            sinks = next;
        }
    }

    public static void ClearSinks()
    {
        lock (Gate)
        {
            sinks = [];
        }
    }

    /// <summary>
    /// Sends the lines logged on this asynchronous flow (and flows started from it) to <paramref name="sink"/>
    /// until the returned handle is disposed. Tests running in parallel each see only their own lines.
    /// </summary>
    public static IDisposable AddScopedSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var node = new ScopedSink(sink, Scoped.Value);
        Scoped.Value = node;
        return node;
    }

    public static void ResetCounters()
    {
        Interlocked.Exchange(ref errorCount, 0);
        Interlocked.Exchange(ref exceptionCount, 0);
    }

    private static void Deliver(ILogSink sink, LogLevel level, string message)
    {
        try
        {
            sink.Write(level, message);
        }
        catch (Exception)
        {
            // A broken sink must not take the caller down; the other sinks still get the line.
        }
    }

    private sealed class ScopedSink(ILogSink sink, ScopedSink? parent) : IDisposable
    {
        public ILogSink Sink { get; } = sink;

        public ScopedSink? Parent { get; } = parent;

        public bool Removed { get; private set; }

        public void Dispose()
        {
            Removed = true;
            if (Scoped.Value == this)
            {
                Scoped.Value = Parent;
            }
        }
    }
}
