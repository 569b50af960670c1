using BossBash.Content.Textures;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Boss;

/// <summary>
/// The boss's palette and material: a cartoon office boss in a navy suit, white shirt and red tie, balding with a
/// moustache. Body, tie and face are coloured per vertex so the whole boss shares one material.
/// </summary>
public static class BossPalette
{
    public static readonly Color Jacket = Color.FromHex(0x2C3E63);
    public static readonly Color JacketDark = Color.FromHex(0x223150);
    public static readonly Color Trousers = Color.FromHex(0x2B303B);
    public static readonly Color Shirt = Color.FromHex(0xF4F3EE);
    public static readonly Color Tie = Color.FromHex(0xC62A2F);
    public static readonly Color Skin = Color.FromHex(0xF0BE96);
    public static readonly Color SkinShade = Color.FromHex(0xE2A683);
    public static readonly Color Hair = Color.FromHex(0x5B4636);
    public static readonly Color Shoe = Color.FromHex(0x1C1714);
    public static readonly Color Belt = Color.FromHex(0x181818);
    public static readonly Color Gold = Color.FromHex(0xD9B44A);
    public static readonly Color EyeWhite = Color.FromHex(0xFAFAFA);
    public static readonly Color Pupil = Color.FromHex(0x1A1A22);
    public static readonly Color Mouth = Color.FromHex(0x7A2A2A);
    public static readonly Color Button = Color.FromHex(0x151A26);
    public static readonly Color Tongue = Color.FromHex(0xD9646E);

    /// <summary>
    /// The boss's one material: white, so vertex colours show; a light cloth grain; blood goes on top. Nearly matte:
    /// suit cloth does not shine, and a tight highlight would pick out the facets of the polygonised body.
    /// </summary>
    public static Material CreateMaterial() => new("BossSkin", Color.White)
    {
        MainTexture = TextureFactory.Suit(),
        Glossiness = 0.06f,
    };

    /// <summary>The four blood stages, least to most.</summary>
    public static Texture2D[] BloodStages() => new[]
    {
        TextureFactory.BloodStage(0), TextureFactory.BloodStage(1), TextureFactory.BloodStage(2), TextureFactory.BloodStage(3),
    };
}
