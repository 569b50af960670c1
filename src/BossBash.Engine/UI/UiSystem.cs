namespace BossBash.Engine;

/// <summary>Routes the pointer to interface elements. (Skeleton: the UI model fills this in.)</summary>
public sealed class UiSystem
{
    private readonly EngineLoop _engine;

    internal UiSystem(EngineLoop engine)
    {
        _engine = engine;
    }

    internal void ProcessPointer()
    {
        _ = _engine;
    }
}
