
namespace BossBash.Game.Tests.Core;

/// <summary>A fresh engine, an empty in-memory store, captured log lines and analytics, and a fresh game state.</summary>
public abstract class GameTestBase : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected GameTestBase(BuildList? build = null)
    {
        Prefs.Store = Store;
        Analytics.Current = Events;
        Log.AddSink(Lines);
        Engine = new EngineLoop(build);
        NotificationsManager.instance = null;
        GameCore.instance = null;
        BossGame.Initialise();
        DebugOptions.Enabled = false;
    }

    protected EngineLoop Engine { get; }

    protected MemoryKeyValueStore Store { get; } = new();

    protected CaptureLogSink Lines { get; } = new();

    protected MemoryAnalytics Events { get; } = new();

    /// <summary>Log messages at information level, in order.</summary>
    protected List<string> InfoLines()
    {
        var result = new List<string>();
        foreach (var (level, message) in Lines.Lines)
        {
            if (level == LogLevel.Info)
            {
                result.Add(message);
            }
        }
        return result;
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        Log.RemoveSink(Lines);
        GC.SuppressFinalize(this);
    }
}
