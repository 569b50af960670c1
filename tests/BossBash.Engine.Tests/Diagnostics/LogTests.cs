using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    // The sinks and counters belong to a loop; a fresh one starts with none and at zero.
    private readonly EngineLoop engine = new();
    private readonly CaptureLogSink capture = new();

    public LogTests()
    {
        Log.AddSink(capture);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Lines_reach_sinks_verbatim_with_their_level()
    {
        Log.Info("MainMenu  SELECTED");
        Log.Warning(" padded\ttext ");
        Log.Error("BUYED NO ADS- STATUS=True");

        Assert.Equal(
            [(LogLevel.Info, "MainMenu  SELECTED"), (LogLevel.Warning, " padded\ttext "), (LogLevel.Error, "BUYED NO ADS- STATUS=True")],
            capture.Lines);
        Assert.Equal(1, capture.Count("MainMenu  SELECTED"));
        Assert.Equal(0, capture.Count("MainMenu SELECTED"));
        Assert.True(capture.Contains("NO ADS"));
        Assert.Equal(1, capture.ErrorCount);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Exception_logs_one_error_line_with_context_type_and_message_and_counts_it()
    {
        Log.Exception(new InvalidOperationException("boom"), "Loading level 2");

        var line = Assert.Single(capture.Lines);
        Assert.Equal((LogLevel.Error, "Loading level 2: InvalidOperationException: boom"), line);
        Assert.Equal(1, Log.ExceptionCount);
        Assert.Equal(1, Log.ErrorCount);

        Log.ResetCounters();
        Assert.Equal(0, Log.ExceptionCount);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Exception_whose_message_throws_is_still_logged()
    {
        Log.Exception(new MessageThrows(), "Saving");

        Assert.Equal("Saving: MessageThrows", Assert.Single(capture.Lines).Message);
        Assert.Equal(1, Log.ExceptionCount);
    }

    [Fact]
    public void Throwing_sink_neither_reaches_the_caller_nor_stops_other_sinks()
    {
        Log.ClearSinks();
        Log.AddSink(new ThrowingSink());
        Log.AddSink(capture);

        Log.Error("still delivered");

        Assert.Equal("still delivered", Assert.Single(capture.Lines).Message);
    }

    [Fact]
    public void Sink_that_logs_from_inside_write_does_not_recurse()
    {
        Log.AddSink(new EchoSink());

        Log.Info("outer");

        Assert.Equal("outer", Assert.Single(capture.Lines).Message);
    }

    [Fact]
    public void Removed_and_cleared_sinks_get_nothing_more()
    {
        var second = new CaptureLogSink();
        Log.AddSink(second);
        Log.Info("both");
        Log.RemoveSink(capture);
        Log.Info("second only");
        Log.ClearSinks();
        Log.Info("nobody");

        Assert.Equal(["both"], Messages(capture));
        Assert.Equal(["both", "second only"], Messages(second));
    }

    [Fact]
    public void Concurrent_calls_lose_no_lines()
    {
        const int threads = 8;
        const int perThread = 2000;
        using var start = new Barrier(threads);
        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            workers[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < perThread; i++)
                {
                    Log.Error("line");
                }
            });
            workers[t].Start();
        }

        foreach (var worker in workers)
        {
            worker.Join();
        }

        Assert.Equal(threads * perThread, capture.Count("line"));
        Assert.Equal(threads * perThread, Log.ErrorCount);
    }

    [Fact]
    public void Scoped_sink_sees_only_its_own_flow_until_disposed()
    {
        var first = new CaptureLogSink();
        var second = new CaptureLogSink();
        using var bothInScope = new Barrier(2);

        void Run(CaptureLogSink sink, string text)
        {
            using (Log.AddScopedSink(sink))
            {
                bothInScope.SignalAndWait();
                Log.Info(text);
                Task.Run(() => Log.Info(text + " from a task")).Wait();
                bothInScope.SignalAndWait();
            }

            Log.Info(text + " after");
        }

        var a = new Thread(() => Run(first, "a"));
        var b = new Thread(() => Run(second, "b"));
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.Equal(["a", "a from a task"], Messages(first));
        Assert.Equal(["b", "b from a task"], Messages(second));
        Assert.Equal(6, capture.Lines.Count);
    }

    [Fact]
    public void A_loops_sinks_and_counts_are_its_own_and_a_process_sink_hears_every_loop_and_loopless_threads()
    {
        var everything = new CaptureLogSink();
        Log.AddProcessSink(everything);
        try
        {
            Log.Error("first loop");
            using (var second = new EngineLoop())
            {
                // A new loop starts with no sinks and at zero.
                Assert.Equal(0, Log.ErrorCount);
                Log.Error("second loop");
                Assert.Equal(1, Log.ErrorCount);
            }
            var loopless = new Thread(() => Log.Info("no loop here"));
            // A thread started without the test's context has no loop.
            using (ExecutionContext.SuppressFlow())
            {
                loopless.Start();
            }
            loopless.Join();

            Assert.Equal(["first loop"], Messages(capture));
            Assert.Equal(1, engine.State.LoggedErrors);
            // The process sink hears the tests running beside this one too: only this test's lines are compared.
            Assert.Equal(["first loop", "second loop", "no loop here"],
                Array.FindAll(Messages(everything), m => m is "first loop" or "second loop" or "no loop here"));
        }
        finally
        {
            Log.RemoveProcessSink(everything);
        }
    }

    private static string[] Messages(CaptureLogSink sink)
    {
        var lines = sink.Lines;
        var result = new string[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            result[i] = lines[i].Message;
        }

        return result;
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("disk gone");
    }

    private sealed class EchoSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Log.Info("echo of " + message);
    }

    private sealed class MessageThrows : Exception
    {
        public override string Message => throw new InvalidOperationException("no message");
    }
}
