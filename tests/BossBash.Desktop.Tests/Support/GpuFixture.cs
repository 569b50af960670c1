using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;

namespace BossBash.Desktop.Tests.Support;

/// <summary>
/// One hidden raylib window for all GPU tests. GL contexts belong to the thread that made them, so every call
/// runs on one dedicated thread whatever thread xunit uses, in the calling test's context.
/// </summary>
public sealed class GpuFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread? _thread;
    private readonly string? _startError;

    public GpuFixture()
    {
        if (!Display.Available) return;
        var started = new ManualResetEventSlim();
        string? error = null;
        _thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow | ConfigFlags.Msaa4xHint);
                Raylib.InitWindow(Width, Height, "Boss Bash tests");
                if (!Raylib.IsWindowReady()) error = "the test window did not open";
            }
            catch (Exception e)
            {
                error = e.ToString();
            }
            started.Set();
            foreach (Action a in _work.GetConsumingEnumerable()) a();
            if (error == null) Raylib.CloseWindow();
        }) { IsBackground = true, Name = "gl" };
        _thread.Start();
        started.Wait();
        _startError = error;
    }

    public T Run<T>(Func<T> work)
    {
        if (_thread == null) throw new InvalidOperationException(Display.SkipReason);
        if (_startError != null) throw new InvalidOperationException(_startError);
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        // The work sees the caller's engine loop: the current loop is per flow of control, and this carries it over.
        var caller = ExecutionContext.Capture()!;
        _work.Add(() =>
        {
            ExecutionContext.Run(caller, _ =>
            {
                try
                {
                    result = work();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
            }, null);
            done.Set();
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void Run(Action work) => Run(() =>
    {
        work();
        return 0;
    });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread?.Join();
        _work.Dispose();
    }
}

/// <summary>Tests that draw share the one GL window and run one at a time here.</summary>
[CollectionDefinition(Name)]
public sealed class GpuCollection : ICollectionFixture<GpuFixture>
{
    public const string Name = "gpu and engine";
}
