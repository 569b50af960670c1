using System.Numerics;

namespace BossBash.Engine.Physics;

/// <summary>A contact that began between this object's collider and another. A value: a pile of weapons begins hundreds a second.</summary>
public struct Contact
{
    /// <summary>The collider of the object receiving the report.</summary>
    public Collider This { get; internal set; }

    public Collider Other { get; internal set; }

    /// <summary>The body the other collider belongs to (its own or a parent's), if any.</summary>
    public Rigidbody? OtherBody { get; internal set; }

    /// <summary>The body <see cref="This"/> belongs to, if any.</summary>
    public Rigidbody? ThisBody { get; internal set; }

    /// <summary>
    /// Velocity of the other body relative to this one at the contact point, just before the impact
    /// (linear and angular motion of both bodies; a collider without a body counts as still).
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>World point where the surfaces touch.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit normal at the contact, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Normal impulse the solver applied at the contact in its first step (for the pair), never negative.</summary>
    public float Impulse { get; internal set; }

    public override readonly string ToString() => $"Contact {This?.Name} with {Other?.Name} at {Point}, relative velocity {RelativeVelocity}";
}
