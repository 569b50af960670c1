using BossBash.Engine.Rendering;


namespace BossBash.Content.Textures;

/// <summary>The game's procedural textures, made once and shared.</summary>
public static class TextureFactory
{
    private static readonly Dictionary<string, Texture2D> Cache = new();
    private static readonly object Gate = new();

    /// <summary>
    /// The texture of this name, drawn by <paramref name="shader"/> the first time it is asked for in this process
    /// (drawing one takes milliseconds, and a restart would otherwise draw every picture of its interface again).
    /// </summary>
    public static Texture2D Cached(string name, int w, int h, Func<float, float, Color> shader, bool repeat = true)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var t))
            {
                return t;
            }
        }
        var made = new Texture2D(name, w, h) { Repeat = repeat }.Fill(shader);
        lock (Gate)
        {
            Cache.TryAdd(name, made);
            return Cache[name];
        }
    }

    /// <summary>Makes every shared texture ahead of time (a level's background preparation calls this).</summary>
    public static void Warm(IProgress<float>? progress = null)
    {
        var makers = new Func<Texture2D>[]
        {
            Brick, Concrete, RoofTar, Asphalt, Pavement, Wood, Fabric, Suit, SoftDot,
            () => BloodStage(0), () => BloodStage(1), () => BloodStage(2), () => BloodStage(3),
        };
        for (var i = 0; i < makers.Length; i++)
        {
            makers[i]();
            progress?.Report((i + 1f) / makers.Length);
        }
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Red brick in a running bond, 4 × 8 bricks per tile.</summary>
    public static Texture2D Brick() => Cached("brick", 256, 256, (u, v) =>
    {
        const int rows = 8, cols = 4;
        var row = (int)(v * rows);
        var shift = row % 2 == 0 ? 0f : 0.5f;
        var x = u * cols + shift;
        var col = (int)MathF.Floor(x);
        var fx = x - col;
        var fy = v * rows - row;
        var mortar = fx < 0.05f || fy < 0.1f;
        var n = Noise.Fbm(u, v, 8, 4, 3);
        if (mortar)
        {
            return Shade(Color.FromHex(0xB8B0A4), 0.85f + 0.2f * n);
        }
        var tone = 0.8f + 0.35f * Noise.Hash01(col % cols, row, 11);
        return Shade(Color.FromHex(0xA4553A), tone * (0.85f + 0.25f * n));
    });

    public static Texture2D Concrete() => Cached("concrete", 256, 256, (u, v) =>
    {
        var n = Noise.Fbm(u, v, 6, 5, 7);
        var speck = Noise.Value(u * 128, v * 128, 128, 9) > 0.93f ? 0.85f : 1f;
        return Shade(Color.FromHex(0xA9A7A2), (0.82f + 0.3f * n) * speck);
    });

    /// <summary>Flat roof membrane with gravel speckle and seams.</summary>
    public static Texture2D RoofTar() => Cached("roof", 256, 256, (u, v) =>
    {
        var n = Noise.Fbm(u, v, 8, 5, 21);
        var gravel = Noise.Value(u * 160, v * 160, 160, 5);
        var seam = MathF.Abs(v * 2 - MathF.Round(v * 2)) < 0.012f ? 0.75f : 1f;
        var c = Color.Lerp(Color.FromHex(0x6E6A66), Color.FromHex(0x8C8782), gravel);
        return Shade(c, (0.85f + 0.25f * n) * seam);
    });

    /// <summary>Asphalt with a dashed centre line; one tile spans the road's width.</summary>
    public static Texture2D Asphalt() => Cached("asphalt", 256, 256, (u, v) =>
    {
        var n = Noise.Fbm(u, v, 8, 5, 13);
        var grain = Noise.Value(u * 200, v * 200, 200, 17);
        var baseColor = Shade(Color.FromHex(0x3B3D42), 0.85f + 0.2f * n + 0.1f * grain);
        var centre = MathF.Abs(u - 0.5f) < 0.012f && (v * 4 % 1f) < 0.55f;
        var edge = MathF.Abs(u - 0.06f) < 0.008f || MathF.Abs(u - 0.94f) < 0.008f;
        return centre ? Color.FromHex(0xE8C547) : edge ? Color.FromHex(0xDADADA) : baseColor;
    });

    /// <summary>Paving slabs for the sidewalk.</summary>
    public static Texture2D Pavement() => Cached("pavement", 128, 128, (u, v) =>
    {
        var fx = u * 4 % 1f;
        var fy = v * 4 % 1f;
        var joint = fx < 0.04f || fy < 0.04f;
        var n = Noise.Fbm(u, v, 8, 4, 41);
        return Shade(joint ? Color.FromHex(0x8E8A84) : Color.FromHex(0xBDB8AF), 0.88f + 0.2f * n);
    });

    /// <summary>An office facade: a grid of windows, some lit, on a coloured wall.</summary>
    public static Texture2D Facade(uint wall, int seed) => Cached($"facade-{wall:X6}-{seed}", 256, 256, (u, v) =>
    {
        const int cols = 4, rows = 4;
        var cx = u * cols;
        var cy = v * rows;
        var col = (int)cx;
        var row = (int)cy;
        var fx = cx - col;
        var fy = cy - row;
        var n = Noise.Fbm(u, v, 8, 3, seed);
        var inWindow = fx > 0.16f && fx < 0.84f && fy > 0.2f && fy < 0.8f;
        if (!inWindow)
        {
            var sill = fy > 0.8f && fy < 0.86f && fx > 0.12f && fx < 0.88f;
            return Shade(Color.FromHex(wall), (sill ? 1.15f : 0.9f) + 0.15f * n);
        }
        var lit = Noise.Hash01(col, row, seed) > 0.72f;
        var mullion = MathF.Abs(fx - 0.5f) < 0.02f;
        if (mullion)
        {
            return Color.FromHex(0x2E3338);
        }
        var sky = Color.Lerp(Color.FromHex(0x9CC3DE), Color.FromHex(0x4D6F8A), fy);
        var glass = lit ? Color.Lerp(Color.FromHex(0xF3DFA2), sky, 0.35f) : sky;
        var glint = fx + (1 - fy) > 1.25f && fx + (1 - fy) < 1.32f ? 1.25f : 1f;
        return Shade(glass, glint);
    });

    /// <summary>Weathered painted metal (vents, tanks, bins).</summary>
    public static Texture2D PaintedMetal(uint colour, int seed) => Cached($"metal-{colour:X6}-{seed}", 128, 128, (u, v) =>
    {
        var n = Noise.Fbm(u, v, 4, 5, seed);
        var rust = Noise.Fbm(u, v, 8, 3, seed + 5) > 0.68f;
        var c = rust ? Color.FromHex(0x8A5A3A) : Color.FromHex(colour);
        return Shade(c, 0.85f + 0.25f * n);
    });

    /// <summary>Wooden planks for crates.</summary>
    public static Texture2D Wood() => Cached("wood", 128, 128, (u, v) =>
    {
        var plank = (int)(v * 4);
        var fy = v * 4 - plank;
        var grain = Noise.Value(u * 6, v * 60, 60, 70 + plank);
        var n = Noise.Fbm(u, v, 4, 3, 71);
        var gap = fy < 0.05f ? 0.55f : 1f;
        var tone = 0.85f + 0.3f * Noise.Hash01(plank, 0, 72);
        return Shade(Color.FromHex(0xC08A52), tone * gap * (0.8f + 0.2f * grain + 0.15f * n));
    });

    /// <summary>Fine fabric weave, near white (tinted by vertex colour), for suits and shirts.</summary>
    public static Texture2D Fabric() => Cached("fabric", 128, 128, (u, v) =>
    {
        var weave = 0.93f + 0.07f * MathF.Sin(u * 128 * MathF.PI) * MathF.Sin(v * 128 * MathF.PI);
        var n = Noise.Fbm(u, v, 8, 3, 91);
        return Shade(Color.White, weave * (0.94f + 0.08f * n));
    });

    /// <summary>Suit cloth for the boss: a fine even weave, no blotches (his body is one big surface).</summary>
    public static Texture2D Suit() => Cached("suit", 128, 128, (u, v) =>
    {
        var weave = 0.95f + 0.05f * MathF.Sin(u * 64 * MathF.PI) * MathF.Sin(v * 64 * MathF.PI);
        var n = Noise.Fbm(u, v, 32, 2, 93);
        return Shade(Color.White, weave * (0.97f + 0.04f * n));
    });

    /// <summary>
    /// One of four blood stages (0 least, 3 most): RGB is the blood colour and alpha the coverage, so the
    /// same texture serves as the detail mask and the detail albedo.
    /// </summary>
    public static Texture2D BloodStage(int stage) => Cached($"blood-{stage}", 256, 256, (u, v) =>
    {
        // Coverage grows with the stage: more and larger splats over a fixed splat field.
        var threshold = stage switch { 0 => 1.01f, 1 => 0.7f, 2 => 0.62f, _ => 0.56f };
        var splat = Noise.Fbm(u, v, 6, 5, 131);
        var drip = Noise.Value(u * 40, v * 6, 40, 133) * 0.25f;
        var cover = splat + (stage >= 2 ? drip : 0f);
        if (cover < threshold)
        {
            return Color.FromHex(0x6E0A0A, 0f);
        }
        var edge = MathF.Min(1f, (cover - threshold) * 12f);
        var dark = 0.6f + 0.5f * Noise.Value(u * 64, v * 64, 64, 137);
        return new Color(0.5f * dark, 0.015f, 0.02f, 0.92f * edge);
    });

    /// <summary>A soft round sprite for particles (white, alpha falls off to the edge).</summary>
    public static Texture2D SoftDot() => Cached("soft-dot", 64, 64, (u, v) =>
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        var d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        var a = MathF.Max(0f, 1f - d);
        return new Color(1, 1, 1, a * a * (3 - 2 * a));
    });
}
