namespace BossBash.Engine;

/// <summary>The audio model's per-frame upkeep. (Skeleton: the audio model fills this in.)</summary>
public sealed class AudioSystem
{
    private readonly EngineLoop _engine;

    internal AudioSystem(EngineLoop engine)
    {
        _engine = engine;
    }

    internal void EndFrame()
    {
        _ = _engine;
    }
}
