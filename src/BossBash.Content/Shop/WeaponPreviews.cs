using System.Numerics;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Shop;

/// <summary>
/// The weapon shop's preview templates: the weapon's look, scaled up to about a unit and lifted so it floats
/// just above its pedestal. The template's root is what spins; its origin sits on the pedestal's top.
/// </summary>
public static class WeaponPreviews
{
    /// <summary>The preview of a weapon's row: its look in its pose.</summary>
    public static ObjectTemplate For(WeaponRow row) => Make(row.Key, row.Look, row.Pose.Scale, row.Pose.Lift, row.Pose.Tilt);

    /// <summary>
    /// A preview from a weapon's look: <paramref name="scale"/> times its size, the centre of its mesh's bounds on
    /// the spin axis, <paramref name="lift"/> above the pedestal, so a model built off its origin still turns in place.
    /// </summary>
    public static ObjectTemplate Make(string name, Func<SceneObject> look, float scale, float lift, Quaternion tilt) => new(name + "Preview", () =>
    {
        var root = new SceneObject(name + "Preview");
        var model = look();
        var centre = model.GetComponent<MeshRenderer>()?.Mesh is { } mesh ? (mesh.Bounds.Min + mesh.Bounds.Max) / 2f : Vector3.Zero;
        model.Transform.SetParent(root.Transform, keepWorldPose: false);
        model.Transform.LocalPosition = new Vector3(0f, lift, 0f) - Vector3.Transform(centre * scale, tilt);
        model.Transform.LocalRotation = tilt;
        model.Transform.LocalScale = new Vector3(scale);
        return root;
    });
}
