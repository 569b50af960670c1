using System.Numerics;

namespace BossBash.Engine;

/// <summary>A simulated body. (Skeleton: the Jitter2 bridge fills this in.)</summary>
public sealed class Rigidbody : Behaviour
{
    public Vector3 Velocity { get; set; }

    public float Mass { get; set; } = 1f;

    public bool IsKinematic { get; set; }
}
