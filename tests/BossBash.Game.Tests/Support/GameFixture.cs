using System.Numerics;
using BossBash.Game;

namespace BossBash.Game.Tests.Support;

/// <summary>
/// A fresh engine with a memory store, fresh shared state, a silent recording audio device and a log capture.
/// Frames are exact binary fractions of a second so timers compare without rounding noise.
/// </summary>
public abstract class GameFixture : IDisposable
{
    public const float Dt = 1f / 64f;

    private readonly IDisposable _logScope;

    protected GameFixture(BuildList? build = null)
    {
        // A device that keeps its history: tests ask what played.
        Audio = new NullAudioDevice();
        Engine = HeadlessBootstrap.Start(build, new HeadlessOptions { Seed = 7, Audio = Audio });
        Logs = new CaptureLogSink();
        _logScope = Log.AddScopedSink(Logs);
    }

    protected EngineLoop Engine { get; }

    protected NullAudioDevice Audio { get; }

    protected CaptureLogSink Logs { get; }

    protected void Frames(int count) => Engine.RunFrames(count, Dt);

    protected void Seconds(float seconds) => Engine.RunFrames((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>A press of the primary pointer at a screen point, seen by the next frame.</summary>
    protected static void Tap(float x, float y) => Input.InjectPress(new Vector2(x, y));

    /// <summary>How often a notification was posted (the bus logs every post).</summary>
    protected int Posts(string name) => Logs.Count("Notification-" + name);

    public virtual void Dispose()
    {
        _logScope.Dispose();
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
