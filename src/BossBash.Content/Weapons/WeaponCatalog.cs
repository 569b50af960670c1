using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.UI;
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.Weapons;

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

    /// <summary>
    /// Every weapon, in shop order (cheapest first, so prices climb as the player browses on), and dearer is
    /// stronger: each priced weapon kills in clearly fewer throws than the one before (about a fifth fewer). A kill
    /// pays about 1 000 to 1 600 cash, the slow weapons' many hits a little more than the fast ones' few, and a
    /// watched ×10 about ten times that, so the first buy is two or three plain matches, and even a player who takes
    /// every ×10 needs four or five matches for the dearest; one weapon in each stretch goes for a watched video
    /// instead (the bowling ball early, the dancing music box among the specials). The knife is the dearest.
    /// <para>
    /// A new weapon is its own files and one row here: its behaviour in <c>Game/Weapons</c> if it has one of its own,
    /// its builder and look in <c>ArsenalModels</c>, its mesh in <c>ArsenalMeshes</c>, its icon in
    /// <see cref="WeaponIcons"/>, its sounds in <c>Assets/Sounds</c> (made by <c>tools/sounds/make-sounds.sh</c>), and
    /// the next free id above; its throw sound is part of its row, and a behaviour of its own gets its line and
    /// special bar in <c>Shop/WeaponFacts</c>. The shops, the bar, the launcher, the throw sounds and the tests all
    /// read the row.
    /// </para>
    /// </summary>
    public static IReadOnlyList<WeaponRow> Rows { get; } =
    [
        new(Brick, "Brick", WeaponModels.Brick, WeaponModels.BrickLook, new(3f, 0.3f, 0f, 0f, 0.35f), WeaponIcons.Brick, 0, false, new ThrowSound("whoosh", 0.8f, 0.95f)),
        new(Baseball, "Baseball", WeaponModels.Baseball, WeaponModels.BaseballLook, new(5.5f, 0.55f, 0.4f, 0.5f, 0f), WeaponIcons.Baseball, 3000, false, new ThrowSound("whoosh", 0.75f, 1.15f)),
        new(BowlingBall, "Bowling Ball", WeaponModels.BowlingBall, WeaponModels.BowlingBallLook, new(3.1f, 0.55f, 0f, -0.5f, 0f), WeaponIcons.BowlingBall, 0, true, new ThrowSound("swing_heavy", 1f, 1f)),
        new(Pipe, "Pipe", ArsenalModels.Pipe, ArsenalModels.PipeLook, new(2.6f, 0.5f, -0.4f, -0.15f, 0f), WeaponIcons.Pipe, 8000, false),
        new(Pistol, "Pistol", ArsenalModels.Pistol, ArsenalModels.PistolLook, new(5.2f, 0.64f, -0.4f, -0.1f, 0f), WeaponIcons.Pistol, 14000, false, new ThrowSound("whoosh", 0.6f, 1.1f)),
        new(MusicBox, "Music Box", ArsenalModels.MusicBox, ArsenalModels.MusicBoxLook, new(3.8f, 0.62f, -1.8f, 0.15f, 0f), WeaponIcons.MusicBox, 0, true),
        new(Toolbox, "Toolbox", ArsenalModels.Toolbox, ArsenalModels.ToolboxLook, new(2.6f, 0.53f, -0.4f, 0f, 0.1f), WeaponIcons.Toolbox, 22000, false, new ThrowSound("swing_heavy", 0.85f, 1.2f)),
        new(Toilet, "Toilet", ArsenalModels.Toilet, ArsenalModels.ToiletLook, new(1.3f, 0.62f, 1.25f, 0f, 0f), WeaponIcons.Toilet, 32000, false),
        new(FuelCan, "Fuel Can", ArsenalModels.FuelCan, ArsenalModels.FuelCanLook, new(2.2f, 0.6f, -0.4f, 0f, 0f), WeaponIcons.FuelCan, 45000, false, new ThrowSound("swing_heavy", 0.8f, 1.3f)),
        // Blade up and forward, so the long thin knife reads as a knife from any side of the spin.
        new(Knife, "Knife", ArsenalModels.Knife, ArsenalModels.KnifeLook, new(3.2f, 0.68f, -0.4f, -0.6f, 0f), WeaponIcons.Knife, 60000, false, new ThrowSound("whoosh", 0.75f, 1.3f)),
    ];

    // After the rows: static initialisers run in the order they are written.
    private static readonly WeaponRow[] RowsById = ById(Rows);

    /// <summary>The weapon table for the weapon manager: entry i is the template of item ID i.</summary>
    public static ObjectTemplate?[] Templates { get; } = RowsById.Select(r => r.Template).ToArray();

    /// <summary>Display names by item ID, for shops and labels.</summary>
    public static IReadOnlyList<string> Names { get; } = RowsById.Select(r => r.Name).ToArray();

    /// <summary>The row of a weapon id.</summary>
    public static WeaponRow Row(int id) => RowsById[id];

    // Ids are the launcher's table indices, so they must run 0, 1, 2, … with none twice or missing.
    private static WeaponRow[] ById(IReadOnlyList<WeaponRow> rows)
    {
        var byId = new WeaponRow?[rows.Count];
        foreach (var r in rows)
        {
            if (r.Id < 0 || r.Id >= byId.Length || byId[r.Id] is not null)
            {
                throw new InvalidOperationException($"Weapon ids must run from 0 to {rows.Count - 1} once each; {r.Name} has {r.Id}");
            }
            byId[r.Id] = r;
        }
        return byId!;
    }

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
            // Far enough ahead that a weapon first shows at a throw's size, not filling the lower screen.
            spawnOffset = new Vector3(0f, 0f, 1.3f),
        });
        o.AddComponent(new WeaponManager { weapon = Templates, shooter = shooter });
        o.AddComponent(new ThrowSounds { shooter = shooter });
        return shooter;
    }
}
