/*
 * Describes weapon pictures as plain data: each array holds rounded bars and dots, made by the
 * IconPart factories from a centre, a size, a 0xRRGGBB colour and, for bars, a turn in degrees and
 * a corner radius. Coordinates lie on a 78 × 78 canvas with y growing downwards. Parts run from
 * back to front, so a detail follows the body it sits on. Each array is built once and shared by
 * its readers, so writing to an element would change the picture for all of them.
 */
using System.Numerics;

namespace BossBash.Content.Weapons;

/// <summary>The weapon bar's pictures: a few flat, rounded shapes per weapon that read at thumb size.</summary>
internal static class WeaponIcons
{
    /// <summary>
    /// The body spans x 4 to 74, and the holes sit 12 units either side of its centre at x 39.
    /// </summary>
    public static IconPart[] Brick { get; } =
    [
        IconPart.Bar("Brick", new Vector2(39f, 42f), new Vector2(70f, 36f), 0xC0553A, 0f, 6f),
        IconPart.Dot("Hole1", new Vector2(27f, 42f), 9f, 0x7A2E1E),
        IconPart.Dot("Hole2", new Vector2(51f, 42f), 9f, 0x7A2E1E),
    ];

    /// <summary>
    /// The seams mirror each other about x 39: offsets of 15 and opposite turns, so move or turn
    /// them as a pair.
    /// </summary>
    public static IconPart[] Baseball { get; } =
    [
        IconPart.Dot("Ball", new Vector2(39f, 39f), 62f, 0xF4F1E8),
        IconPart.Bar("SeamL", new Vector2(24f, 39f), new Vector2(6f, 44f), 0xD33A32, 12f, 3f),
        IconPart.Bar("SeamR", new Vector2(54f, 39f), new Vector2(6f, 44f), 0xD33A32, -12f, 3f),
    ];

    public static IconPart[] BowlingBall { get; } =
    [
        IconPart.Dot("Ball", new Vector2(39f, 39f), 66f, 0x27336B),
        IconPart.Dot("Hole1", new Vector2(31f, 27f), 10f, 0x0E1330),
        IconPart.Dot("Hole2", new Vector2(45f, 25f), 10f, 0x0E1330),
        IconPart.Dot("Hole3", new Vector2(40f, 39f), 10f, 0x0E1330),
    ];

    /// <summary>
    /// The flash starts at x 67 (74 - 7), overlapping the slide's end at 71 by 4 units so that no
    /// gap shows.
    /// </summary>
    public static IconPart[] Pistol { get; } =
    [
        IconPart.Bar("Slide", new Vector2(42f, 28f), new Vector2(58f, 16f), 0x2E3238, 0f, 3f),
        IconPart.Bar("Grip", new Vector2(24f, 48f), new Vector2(16f, 34f), 0x1C1E21, -14f, 3f),
        IconPart.Bar("Guard", new Vector2(38f, 42f), new Vector2(14f, 6f), 0x1C1E21, 0f, 2f),
        IconPart.Dot("Flash", new Vector2(74f, 28f), 14f, 0xFFC040),
    ];

    /// <summary>
    /// Both bars share the -35 degree turn and their centres lie roughly along it, about 33 units
    /// apart. Half lengths of 23 and 14 make them overlap; a new turn needs new centres too.
    /// </summary>
    public static IconPart[] Knife { get; } =
    [
        IconPart.Bar("Blade", new Vector2(48f, 32f), new Vector2(46f, 14f), 0xDCE2E8, -35f, 4f),
        IconPart.Bar("Handle", new Vector2(22f, 52f), new Vector2(28f, 12f), 0x3E2414, -35f, 3f),
    ];

    /// <summary>
    /// The valve's lower edge (24 + 10) just touches the pipe's top (42 - 8), both at y 34.
    /// </summary>
    public static IconPart[] Pipe { get; } =
    [
        IconPart.Bar("Pipe", new Vector2(39f, 42f), new Vector2(66f, 16f), 0x8E969E, 0f, 3f),
        IconPart.Bar("FlangeL", new Vector2(8f, 42f), new Vector2(6f, 24f), 0x5C636B, 0f, 2f),
        IconPart.Bar("FlangeR", new Vector2(70f, 42f), new Vector2(6f, 24f), 0x5C636B, 0f, 2f),
        IconPart.Dot("Valve", new Vector2(39f, 24f), 20f, 0xC8261E),
    ];

    public static IconPart[] Toolbox { get; } =
    [
        IconPart.Bar("Box", new Vector2(39f, 46f), new Vector2(64f, 32f), 0xD0302A, 0f, 4f),
        IconPart.Bar("Handle", new Vector2(39f, 24f), new Vector2(30f, 7f), 0x1E1E1E, 0f, 3f),
        IconPart.Bar("Hammer", new Vector2(58f, 18f), new Vector2(6f, 26f), 0xA8743E, 30f, 2f),
    ];

    /// <summary>
    /// Neighbouring parts overlap to read as one piece: the bowl ends at y 52, the base starts at
    /// 50.
    /// </summary>
    public static IconPart[] Toilet { get; } =
    [
        IconPart.Bar("Tank", new Vector2(28f, 28f), new Vector2(20f, 36f), 0xF4F6F8, 0f, 3f),
        IconPart.Bar("Bowl", new Vector2(48f, 44f), new Vector2(40f, 16f), 0xF4F6F8, 0f, 7f),
        IconPart.Bar("Base", new Vector2(46f, 58f), new Vector2(20f, 16f), 0xDCE2E8, 0f, 3f),
    ];

    public static IconPart[] MusicBox { get; } =
    [
        IconPart.Bar("Box", new Vector2(39f, 50f), new Vector2(56f, 28f), 0x7A3E1C, 0f, 3f),
        IconPart.Bar("Lid", new Vector2(30f, 26f), new Vector2(44f, 8f), 0x7A3E1C, -40f, 2f),
        IconPart.Dot("Dancer", new Vector2(52f, 30f), 12f, 0xF5A8C8),
        IconPart.Dot("Note", new Vector2(66f, 16f), 10f, 0xE0B848),
    ];

    /// <summary>
    /// The crossed bars share the can's centre; at 35 degrees they reach about 22 units up and
    /// down, inside the can's 26.
    /// </summary>
    public static IconPart[] FuelCan { get; } =
    [
        IconPart.Bar("Can", new Vector2(39f, 44f), new Vector2(40f, 52f), 0xC81E18, 0f, 4f),
        IconPart.Bar("Cross1", new Vector2(39f, 44f), new Vector2(5f, 50f), 0x8A1410, 35f, 2f),
        IconPart.Bar("Cross2", new Vector2(39f, 44f), new Vector2(5f, 50f), 0x8A1410, -35f, 2f),
        IconPart.Dot("Cap", new Vector2(54f, 16f), 10f, 0xF2C200),
    ];
}
