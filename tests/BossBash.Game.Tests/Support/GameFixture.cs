using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Scenes;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using BossBash.Testing;

namespace BossBash.Game.Tests.Support;

/// <summary>
/// The game layer's one test fixture: a fresh engine set up as the host does it (a memory store, seed 7, a silent
/// recording audio device), captured log lines and analytics. Frames are exact binary fractions of a second so
/// timers compare without rounding noise. A new loop starts from a clean state, so nothing here resets anything.
/// At the end every test checks that it logged no error, unless it said it provokes some.
/// </summary>
public abstract class GameFixture : IDisposable
{
    public const float Dt = 1f / 64f;

    private bool _errorsExpected;

    protected GameFixture(BuildList? build = null)
    {
        // A device that keeps its history: tests ask what played.
        Audio = new NullAudioDevice();
        Engine = HeadlessBootstrap.Start(build, new HeadlessOptions { Seed = 7, Audio = Audio, Store = Store });
        Analytics.Current = Events;
        Log.AddSink(Logs);
    }

    protected EngineLoop Engine { get; }

    protected NullAudioDevice Audio { get; }

    protected MemoryKeyValueStore Store { get; } = new();

    protected MemoryAnalytics Events { get; } = new();

    protected CaptureLogSink Logs { get; } = new();

    protected void Frames(int count) => Engine.RunFrames(count, Dt);

    protected void Seconds(float seconds) => Engine.RunFrames((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>A press of the primary pointer at a screen point, seen by the next frame.</summary>
    protected static void Tap(float x, float y) => Input.InjectPress(new Vector2(x, y));

    /// <summary>How often a notification was posted (the bus logs every post).</summary>
    protected int Posts(string name) => Logs.Count("Notification-" + name);

    /// <summary>Log messages at information level, in order.</summary>
    protected List<string> InfoLines()
    {
        var result = new List<string>();
        foreach (var (level, message) in Logs.Lines)
        {
            if (level == LogLevel.Info)
            {
                result.Add(message);
            }
        }
        return result;
    }

    /// <summary>For a test of a failure path: its error lines are the point, so the end check lets them pass.</summary>
    protected void ExpectErrors() => _errorsExpected = true;

    public virtual void Dispose()
    {
        // A test that started a loop of its own is checked on that loop too.
        var last = EngineState.Current;
        Engine.Dispose();
        GC.SuppressFinalize(this);
        if (_errorsExpected)
        {
            return;
        }
        var errors = Engine.State.LoggedErrors;
        var exceptions = Engine.State.LoggedExceptions;
        if (!ReferenceEquals(last, Engine.State))
        {
            errors += last.LoggedErrors;
            exceptions += last.LoggedExceptions;
        }
        if (errors > 0)
        {
            var lines = new List<string>();
            foreach (var (level, message) in Logs.Lines)
            {
                if (level == LogLevel.Error)
                {
                    lines.Add(message);
                }
            }
            Assert.Fail($"the test logged {errors} error(s), {exceptions} of them exceptions: {string.Join(" | ", lines)}");
        }
    }
}
