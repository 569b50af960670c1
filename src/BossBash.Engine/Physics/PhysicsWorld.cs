using System.Numerics;

namespace BossBash.Engine;

/// <summary>The scene's rigid-body world. (Skeleton: the Jitter2 bridge fills this in.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly EngineLoop _engine;

    internal PhysicsWorld(EngineLoop engine)
    {
        _engine = engine;
    }

    /// <summary>Engine-wide gravity; survives scene changes.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal void Step(float dt)
    {
    }

    internal void DispatchPointerPressed(Vector2 screenPosition)
    {
    }

    internal void OnSceneUnloaded()
    {
    }

    public void Dispose()
    {
        _ = _engine;
    }
}
