using BossBash.Engine.Rendering;


namespace BossBash.Content.Textures;

/// <summary>Procedural textures of the outdoor maps (sand, rock, grass, snow, water, steel), made once each.</summary>
public static class LevelTextures
{
    private static readonly Lazy<Texture2D> SandTexture = new(() => Make("sand", 128, (u, v) =>
    {
        var n = Noise.Fbm(u, v, 8, 5, 61);
        var grain = Noise.Value(u * 128, v * 128, 128, 63);
        return Shade(Color.FromHex(0xE6CF9A), 0.86f + 0.16f * n + 0.08f * grain);
    }));

    private static readonly Lazy<Texture2D> WetSandTexture = new(() => Make("wet-sand", 128, (u, v) =>
    {
        var n = Noise.Fbm(u, v, 6, 4, 67);
        return Shade(Color.FromHex(0xB59A66), 0.85f + 0.2f * n);
    }));

    private static readonly Lazy<Texture2D> RockTexture = new(() => Make("rock", 256, (u, v) =>
    {
        var n = Noise.Fbm(u, v, 5, 6, 71);
        var crack = Noise.Fbm(u * 2f % 1f, v, 9, 2, 73) > 0.72f ? 0.7f : 1f;
        return Shade(Color.Lerp(Color.FromHex(0x6D6760), Color.FromHex(0x9A928A), n), crack);
    }));

    private static readonly Lazy<Texture2D> GrassTexture = new(() => Make("grass", 128, (u, v) =>
    {
        var n = Noise.Fbm(u, v, 8, 5, 81);
        var blade = Noise.Value(u * 128, v * 128, 128, 83);
        return Shade(Color.Lerp(Color.FromHex(0x4F7A34), Color.FromHex(0x6E9A45), n), 0.85f + 0.2f * blade);
    }));

    private static readonly Lazy<Texture2D> SnowTexture = new(() => Make("snow", 128, (u, v) =>
    {
        var n = Noise.Fbm(u, v, 6, 4, 91);
        return Shade(Color.FromHex(0xF2F5FA), 0.9f + 0.1f * n);
    }));

    private static readonly Lazy<Texture2D> WaterTexture = new(() => Make("water", 128, (u, v) =>
    {
        var n = Noise.Fbm(u, v, 6, 4, 101);
        return Color.Lerp(Color.FromHex(0x1C6E8C), Color.FromHex(0x2F93A8), n).WithAlpha(1f);
    }));

    private static readonly Lazy<Texture2D> DeckTexture = new(() => Make("deck", 128, (u, v) =>
    {
        var plank = (int)(v * 8f);
        var seam = v * 8f % 1f < 0.06f ? 0.6f : 1f;
        var grain = Noise.Fbm(u * 0.3f, v, 8, 4, 111 + plank);
        var tone = 0.8f + 0.3f * Noise.Hash01(plank, 0, 113);
        return Shade(Color.FromHex(0x8C6A48), tone * seam * (0.85f + 0.2f * grain));
    }));

    private static readonly Lazy<Texture2D> HelipadTexture = new(() => Make("helipad", 256, (u, v) =>
    {
        var x = u * 2f - 1f;
        var y = v * 2f - 1f;
        var r = MathF.Sqrt(x * x + y * y);
        var n = Noise.Fbm(u, v, 8, 4, 121);
        var baseColor = Shade(Color.FromHex(0x4A4F55), 0.9f + 0.15f * n);
        var ring = r is > 0.78f and < 0.86f;
        var h = (MathF.Abs(x) is > 0.22f and < 0.34f && MathF.Abs(y) < 0.42f) || (MathF.Abs(x) < 0.34f && MathF.Abs(y) < 0.06f);
        return ring ? Color.FromHex(0xF2C230) : h ? Color.FromHex(0xF4F4F0) : baseColor;
    }));

    public static Texture2D Sand() => SandTexture.Value;

    public static Texture2D WetSand() => WetSandTexture.Value;

    public static Texture2D Rock() => RockTexture.Value;

    public static Texture2D Grass() => GrassTexture.Value;

    public static Texture2D Snow() => SnowTexture.Value;

    public static Texture2D Water() => WaterTexture.Value;

    public static Texture2D Deck() => DeckTexture.Value;

    public static Texture2D Helipad() => HelipadTexture.Value;

    /// <summary>Makes every texture now (for a level's background preparation).</summary>
    public static void Warm()
    {
        _ = Sand();
        _ = WetSand();
        _ = Rock();
        _ = Grass();
        _ = Snow();
        _ = Water();
        _ = Deck();
        _ = Helipad();
    }

    private static Texture2D Make(string name, int size, Func<float, float, Color> shader) => new Texture2D(name, size, size).Fill(shader);

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
