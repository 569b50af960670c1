using System.Numerics;

namespace BossBash.Content.Shop;

/// <summary>
/// The weapon shop's preview templates: the weapon's look, scaled up to about a unit and lifted so it floats
/// just above its pedestal. The template's root is what spins; its origin sits on the pedestal's top.
/// </summary>
public static class WeaponPreviews
{
    public static ObjectTemplate Brick { get; } = Make("Brick", WeaponModels.BrickLook, 3f, 0.3f, Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.35f));

    public static ObjectTemplate Baseball { get; } = Make("Baseball", WeaponModels.BaseballLook, 5.5f, 0.55f, Quaternion.CreateFromYawPitchRoll(0.4f, 0.5f, 0f));

    public static ObjectTemplate BowlingBall { get; } = Make("BowlingBall", WeaponModels.BowlingBallLook, 3.1f, 0.55f, Quaternion.CreateFromYawPitchRoll(0f, -0.5f, 0f));

    /// <summary>A preview from a weapon's look: <paramref name="scale"/> times its size, its centre <paramref name="lift"/> above the pedestal.</summary>
    public static ObjectTemplate Make(string name, Func<SceneObject> look, float scale, float lift, Quaternion tilt) => new(name + "Preview", () =>
    {
        var root = new SceneObject(name + "Preview");
        var model = look();
        model.Transform.SetParent(root.Transform, keepWorldPose: false);
        model.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        model.Transform.LocalRotation = tilt;
        model.Transform.LocalScale = new Vector3(scale);
        return root;
    });
}
