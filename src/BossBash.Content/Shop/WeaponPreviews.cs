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

    public static ObjectTemplate Pistol { get; } = Make("Pistol", ArsenalModels.PistolLook, 5.2f, 0.64f, Quaternion.CreateFromYawPitchRoll(-0.4f, -0.1f, 0f));

    // Blade up and forward, so the long thin knife reads as a knife from any side of the spin.
    public static ObjectTemplate Knife { get; } = Make("Knife", ArsenalModels.KnifeLook, 3.2f, 0.68f, Quaternion.CreateFromYawPitchRoll(-0.4f, -0.6f, 0f));

    public static ObjectTemplate Pipe { get; } = Make("Pipe", ArsenalModels.PipeLook, 2.6f, 0.5f, Quaternion.CreateFromYawPitchRoll(-0.4f, -0.15f, 0f));

    public static ObjectTemplate Toolbox { get; } = Make("Toolbox", ArsenalModels.ToolboxLook, 2.6f, 0.53f, Quaternion.CreateFromYawPitchRoll(-0.4f, 0f, 0.1f));

    public static ObjectTemplate Toilet { get; } = Make("Toilet", ArsenalModels.ToiletLook, 1.3f, 0.62f, Quaternion.CreateFromYawPitchRoll(1.25f, 0f, 0f));

    public static ObjectTemplate MusicBox { get; } = Make("MusicBox", ArsenalModels.MusicBoxLook, 3.8f, 0.62f, Quaternion.CreateFromYawPitchRoll(-1.8f, 0.15f, 0f));

    public static ObjectTemplate FuelCan { get; } = Make("FuelCan", ArsenalModels.FuelCanLook, 2.2f, 0.6f, Quaternion.CreateFromYawPitchRoll(-0.4f, 0f, 0f));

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
