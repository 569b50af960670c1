using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Ragdoll.Body;

namespace BossBash.Ragdoll.Components;

/// <summary>
/// Builds a humanoid: a root object carrying <see cref="PoseAnimator"/>, <see cref="BalanceBehaviour"/>,
/// <see cref="WalkController"/> (off) and <see cref="RagdollDriver"/>, with one child per bone ("Pelvis", "Spine",
/// "Chest", "Head", "UpperArm_L", ...) carrying a rigid body and its collider. Joints are made when the ragdoll starts.
/// </summary>
public static class HumanoidBuilder
{
    /// <summary>Builds the humanoid standing with its feet at <paramref name="position"/>, facing +Z turned by <paramref name="rotation"/>.</summary>
    public static SceneObject Build(string name, Vector3 position, Quaternion rotation, HumanoidProportions? proportions = null, Transform? parent = null)
    {
        var p = proportions ?? HumanoidProportions.Default;
        var root = new SceneObject(name, parent);
        root.Transform.SetPositionAndRotation(position, rotation);
        AddComponents(root, p);
        AddBones(root, p);
        return root;
    }

    /// <summary>A template that builds the humanoid; instantiate it where the feet should stand.</summary>
    public static ObjectTemplate Template(string name, HumanoidProportions? proportions = null) =>
        new(name, () => Build(name, Vector3.Zero, Quaternion.Identity, proportions));

    /// <summary>The bone objects alone, as children of <paramref name="root"/> in its frame.</summary>
    public static void AddBones(SceneObject root, HumanoidProportions proportions)
    {
        var specs = HumanoidLayout.Create(proportions);
        foreach (var spec in specs)
        {
            var bone = new SceneObject(spec.Name, root.Transform);
            bone.Transform.LocalPosition = spec.Center;
            bone.Transform.LocalRotation = Quaternion.Identity;
            PhysicsBridge.AddBody(bone, spec);
        }
    }

    public static RagdollDriver AddComponents(SceneObject root, HumanoidProportions proportions)
    {
        // The root's own body carries no collider; the ragdoll moves it along with the ragdoll.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        root.AddComponent<PoseAnimator>();
        root.AddComponent<BalanceBehaviour>();
        var walk = root.AddComponent<WalkController>();
        walk.Enabled = false;
        var ragdoll = root.AddComponent<RagdollDriver>();
        ragdoll.proportions = proportions;
        return ragdoll;
    }
}
