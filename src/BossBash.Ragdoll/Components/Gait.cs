using System.Numerics;

namespace BossBash.Ragdoll.Components;

/// <summary>Stepping legs: phase in radians, amount 0..1, direction of travel in the body's frame (x, z).</summary>
public struct Gait
{
    public float Phase;
    public float Amount;
    public Vector2 Direction;
}
