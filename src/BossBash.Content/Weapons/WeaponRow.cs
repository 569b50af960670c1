using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Core;

namespace BossBash.Content.Weapons;

/// <summary>
/// One weapon, defined once. <paramref name="Id"/> is the launcher's table index and the id the inventory saves;
/// <paramref name="Name"/> is what the shop and the bar show (without spaces it names the templates);
/// <paramref name="Build"/> makes the thrown object, <paramref name="Look"/> the bare model the shop spins,
/// posed by <paramref name="Pose"/>; <paramref name="Icon"/> is the weapon bar's picture; the weapon costs
/// <paramref name="Price"/> cash, or a watched video when <paramref name="ForVideo"/>.
/// </summary>
public sealed record WeaponRow(int Id, string Name, Func<SceneObject> Build, Func<SceneObject> Look, PreviewPose Pose, IReadOnlyList<IconPart> Icon, int Price, bool ForVideo, ThrowSound? Throw = null)
{
    /// <summary>The name without spaces ("BowlingBall"), for templates and object names.</summary>
    public string Key { get; } = Name.Replace(" ", "", StringComparison.Ordinal);

    /// <summary>What the launcher throws.</summary>
    public ObjectTemplate Template { get; } = new(Name.Replace(" ", "", StringComparison.Ordinal), Build);

    /// <summary>The catalogue record the inventory owns and saves by id.</summary>
    public Item Item { get; } = new(Name, Id, Price, ForVideo);
}

/// <summary>
/// How the shop's pedestal shows a weapon's look: <see cref="Scale"/> times its size, lifted <see cref="Lift"/>
/// above the pedestal, turned by <see cref="Tilt"/>.
/// </summary>
public readonly record struct PreviewPose(float Scale, float Lift, Quaternion Tilt)
{
    public PreviewPose(float scale, float lift, float yaw, float pitch, float roll)
        : this(scale, lift, Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll))
    {
    }
}

/// <summary>
/// One rounded bar of a weapon bar icon, on a 78 × 78 canvas: centre, size, colour, turn in degrees and corner
/// radius. A dot is a bar as wide as it is tall with a full radius.
/// </summary>
public readonly record struct IconPart(string Name, Vector2 Centre, Vector2 Size, Color Color, float Degrees, float Radius)
{
    public static IconPart Bar(string name, Vector2 centre, Vector2 size, uint rgb, float degrees, float radius) =>
        new(name, centre, size, Color.FromHex(rgb), degrees, radius);

    public static IconPart Dot(string name, Vector2 centre, float diameter, uint rgb) =>
        new(name, centre, new Vector2(diameter, diameter), Color.FromHex(rgb), 0f, diameter / 2f);
}

/// <summary>
/// The sound of a weapon leaving the hand: a clip family, its volume and pitch. None for weapons that announce
/// their own launch (the pipe's hiss, the toilet's flush, the music box's tune).
/// </summary>
public sealed record ThrowSound(string Family, float Volume, float Pitch);
