using System.Numerics;
using BossBash.Game;

namespace BossBash.Content.Weapons;

/// <summary>The weapons the launcher can throw, indexed by item ID, and the launcher itself.</summary>
public static class WeaponCatalog
{
    public const int Brick = 0;
    public const int Baseball = 1;
    public const int BowlingBall = 2;
    public const int Pistol = 3;
    public const int Knife = 4;
    public const int Pipe = 5;
    public const int Toolbox = 6;
    public const int Toilet = 7;
    public const int MusicBox = 8;
    public const int FuelCan = 9;

    /// <summary>The weapon table for the weapon manager: entry i is the template of item ID i.</summary>
    public static ObjectTemplate?[] Templates { get; } =
    {
        new("Brick", WeaponModels.Brick),
        new("Baseball", WeaponModels.Baseball),
        new("BowlingBall", WeaponModels.BowlingBall),
        new("Pistol", ArsenalModels.Pistol),
        new("Knife", ArsenalModels.Knife),
        new("Pipe", ArsenalModels.Pipe),
        new("Toolbox", ArsenalModels.Toolbox),
        new("Toilet", ArsenalModels.Toilet),
        new("MusicBox", ArsenalModels.MusicBox),
        new("FuelCan", ArsenalModels.FuelCan),
    };

    /// <summary>Display names by item ID, for shops and labels.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Brick", "Baseball", "Bowling Ball", "Pistol", "Knife", "Pipe", "Toolbox", "Toilet", "Music Box", "Fuel Can",
    };

    /// <summary>Seconds between two throws.</summary>
    public const float DelayShoot = 0.3f;

    /// <summary>Launch velocity in the aiming ray's axes: fast along the ray, a little lift against the drop.</summary>
    public static readonly Vector3 LaunchVelocity = new(0f, 3f, 22f);

    /// <summary>
    /// The launcher at the camera's side, with the weapon manager loading the selected weapon into it.
    /// The launch area is the game window's <see cref="GameHudParts.LaunchArea"/>.
    /// </summary>
    public static WeaponShooter BuildLauncher(Vector3 position, Quaternion rotation, RectTransform launchArea)
    {
        var o = new SceneObject("Launcher");
        o.Transform.SetPositionAndRotation(position, rotation);
        var shooter = o.AddComponent(new WeaponShooter
        {
            recte = launchArea,
            delayShoot = DelayShoot,
            force = LaunchVelocity,
            spawnOffset = new Vector3(0f, 0f, 0.5f),
        });
        o.AddComponent(new WeaponManager { weapon = Templates, shooter = shooter });
        o.AddComponent(new ThrowSounds { shooter = shooter });
        return shooter;
    }
}
