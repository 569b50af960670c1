using BossBash.Engine.Core;

namespace BossBash.Engine.Diagnostics;

/// <summary>
/// The engine log. Messages reach the sinks verbatim; a log call never throws, whatever a sink does. The sinks and
/// counters are the current loop's: a new loop starts with none and at zero.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static readonly AsyncLocal<ScopedSink?> Scoped = new();

    // The host's outputs that are one per process (the console, the log file, a crash recorder): they hear every
    // loop and the threads that have none.
    private static ILogSink[] s_processSinks = [];

    // A sink that logs from inside its own Write would otherwise recurse forever.
    [ThreadStatic]
    private static bool writing;

    /// <summary>Error lines (including those of <see cref="Exception"/>) since start or the last reset.</summary>
    public static int ErrorCount => Volatile.Read(ref EngineState.Current.Log.Errors);

    /// <summary>Calls of <see cref="Exception"/> since start or the last reset.</summary>
    public static int ExceptionCount => Volatile.Read(ref EngineState.Current.Log.Exceptions);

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

        var state = EngineState.Current.Log;
        Interlocked.Increment(ref state.Exceptions);
        Write(state, LogLevel.Error, line);
    }

    public static void Write(LogLevel level, string message) => Write(EngineState.Current.Log, level, message);

    private static void Write(LogState state, LogLevel level, string message)
    {
        message ??= string.Empty;
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref state.Errors);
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
                var current = state.Sinks;
                for (var i = 0; i < current.Length; i++)
                {
                    Deliver(current[i], level, message);
                }

                var process = s_processSinks;
                for (var i = 0; i < process.Length; i++)
                {
                    Deliver(process[i], level, message);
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
        var state = EngineState.Current.Log;
        lock (Gate)
        {
            state.Sinks = [.. state.Sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        var state = EngineState.Current.Log;
        lock (Gate)
        {
            var sinks = state.Sinks;
            var index = Array.IndexOf(sinks, sink);
            if (index < 0)
            {
                return;
            }

            var next = new ILogSink[sinks.Length - 1];
            Array.Copy(sinks, 0, next, 0, index);
            Array.Copy(sinks, index + 1, next, index, next.Length - index);
            state.Sinks = next;
        }
    }

    /// <summary>Adds a sink that hears every line of the process, whichever loop (or none) logs it.</summary>
    public static void AddProcessSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            s_processSinks = [.. s_processSinks, sink];
        }
    }

    public static void RemoveProcessSink(ILogSink sink)
    {
        lock (Gate)
        {
            var index = Array.IndexOf(s_processSinks, sink);
            if (index >= 0)
            {
                s_processSinks = [.. s_processSinks[..index], .. s_processSinks[(index + 1)..]];
            }
        }
    }

    public static void ClearSinks()
    {
        var state = EngineState.Current.Log;
        lock (Gate)
        {
            state.Sinks = [];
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
        var state = EngineState.Current.Log;
        Interlocked.Exchange(ref state.Errors, 0);
        Interlocked.Exchange(ref state.Exceptions, 0);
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

/// <summary>One loop's log sinks and error counts.</summary>
internal sealed class LogState
{
    public ILogSink[] Sinks = [];
    public int Errors;
    public int Exceptions;
}
