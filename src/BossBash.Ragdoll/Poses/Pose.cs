using System.Numerics;
using BossBash.Ragdoll.Body;

namespace BossBash.Ragdoll.Poses;

/// <summary>
/// A key pose: per bone the Euler angles in degrees (X pitch, Y yaw, Z roll) of the bone relative to its parent
/// (for the pelvis: relative to the heading), and how far the pelvis drops below standing height.
/// Positive X bends a leg back and the torso forward; positive Z swings a left limb outward.
/// </summary>
public sealed class Pose
{
    public Vector3[] Angles { get; } = new Vector3[HumanBones.Count];

    public float Drop { get; set; }

    public Pose Set(int bone, float x, float y = 0f, float z = 0f)
    {
        Angles[bone] = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Sets a left bone and its right twin, mirrored (yaw and roll change sign).</summary>
    public Pose Both(int leftBone, float x, float y = 0f, float z = 0f)
    {
        Angles[leftBone] = new Vector3(x, y, z);
        Angles[HumanBones.Opposite(leftBone)] = new Vector3(x, -y, -z);
        return this;
    }

    public Pose WithDrop(float drop)
    {
        Drop = drop;
        return this;
    }
}
