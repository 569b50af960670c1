using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Engine.Physics;

/// <summary>What a ray struck first.</summary>
public readonly record struct RaycastHit(Collider Collider, Rigidbody? Rigidbody, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
}
