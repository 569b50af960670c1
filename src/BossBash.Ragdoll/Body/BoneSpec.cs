using System.Numerics;

namespace BossBash.Ragdoll.Body;

public enum BoneShape
{
    Capsule,
    Box,
    Sphere,
}

public enum JointKind
{
    None,
    Ball,
    Hinge,
}

/// <summary>
/// One bone of the rest pose, in metres relative to the root: feet on y = 0, facing +Z, the body's left on +X.
/// </summary>
/// <param name="Size">Capsule: (radius, length of the straight part, 0). Box: full extents. Sphere: (radius, 0, 0).</param>
/// <param name="Axis">Ball joint: twist axis pointing from the joint into the bone. Hinge: the hinge axis.</param>
/// <param name="ConeAxis">Ball joint: centre of the swing cone, fixed to the parent; may lean away from <paramref name="Axis"/>.</param>
/// <param name="MinDeg">Twist (ball) or bend (hinge) lower limit.</param>
/// <param name="Strength">Muscle torque at full weight, N·m.</param>
public sealed record BoneSpec(
    string Name,
    int Parent,
    BoneShape Shape,
    Vector3 Size,
    Vector3 Center,
    float Mass,
    JointKind Joint,
    Vector3 Anchor,
    Vector3 Axis,
    Vector3 ConeAxis,
    float SwingDeg,
    float MinDeg,
    float MaxDeg,
    float Strength)
{
    /// <summary>Radius of a capsule or sphere; half the thinnest side of a box.</summary>
    public float Radius => Shape switch
    {
        BoneShape.Capsule or BoneShape.Sphere => Size.X,
        _ => MathF.Min(Size.X, MathF.Min(Size.Y, Size.Z)) * 0.5f,
    };

    /// <summary>Full length of a capsule along its axis, caps included.</summary>
    public float CapsuleHeight => Size.Y + 2f * Size.X;
}
