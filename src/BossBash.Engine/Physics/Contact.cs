using System.Numerics;

namespace BossBash.Engine;

/// <summary>A contact that began between this object's collider and another.</summary>
public sealed class Contact
{
    /// <summary>The collider of the object receiving the report.</summary>
    public Collider This { get; internal set; } = null!;

    public Collider Other { get; internal set; } = null!;

    /// <summary>The body the other collider belongs to (its own or a parent's), if any.</summary>
    public Rigidbody? OtherBody { get; internal set; }

    /// <summary>Velocity of the other body relative to this one, just before the impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }
}
