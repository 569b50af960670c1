namespace BossBash.Engine.Physics;

/// <summary>How a force or torque passed to a <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (newtons): spread over the next physics step, divided by mass.</summary>
    Force,

    /// <summary>Instantaneous impulse: changes the velocity at once, divided by mass.</summary>
    Impulse,

    /// <summary>Instantaneous change of velocity, whatever the mass.</summary>
    VelocityChange,

    /// <summary>Continuous acceleration over the next physics step, whatever the mass.</summary>
    Acceleration,
}
