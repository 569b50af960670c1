namespace BossBash.Ragdoll;

/// <summary>How a puppet dies: how fast its muscles let go, and how quickly the limp body settles.</summary>
public sealed class KillSettings
{
    /// <summary>Seconds over which the muscle weight fades to zero.</summary>
    public float muscleFadeTime = 0.3f;

    /// <summary>Per-step velocity loss of a dead body, so it settles instead of rocking.</summary>
    public float deadLinearDamping = 0.01f;

    public float deadAngularDamping = 0.06f;

    /// <summary>Seconds at rest before a dead body may sleep.</summary>
    public float sleepAfter = 0.5f;

    public static KillSettings Default => new();
}
