namespace BossBash.Ragdoll.Components;

/// <summary>How a ragdoll dies: how fast its muscles let go, and how quickly the limp body settles.</summary>
public sealed class KillSettings
{
    /// <summary>Seconds over which the muscle weight fades to zero.</summary>
    public float muscleFadeTime = 0.3f;

    /// <summary>Drag per second on a dead body's bones, so it settles instead of rocking.</summary>
    public float deadLinearDrag = 0.5f;

    public float deadAngularDrag = 3f;

    /// <summary>Seconds at rest before a dead body may sleep.</summary>
    public float sleepAfter = 0.5f;

    public static KillSettings Default => new();
}
