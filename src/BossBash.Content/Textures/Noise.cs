namespace BossBash.Content.Textures;

/// <summary>Deterministic value noise for procedural textures (tileable over a given period).</summary>
public static class Noise
{
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>Value noise in 0..1 at (x, y), repeating every <paramref name="period"/> cells.</summary>
    public static float Value(float x, float y, int period, int seed)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = Smooth(x - xi);
        var fy = Smooth(y - yi);
        int Wrap(int v) => ((v % period) + period) % period;
        var a = Hash(Wrap(xi), Wrap(yi), seed);
        var b = Hash(Wrap(xi + 1), Wrap(yi), seed);
        var c = Hash(Wrap(xi), Wrap(yi + 1), seed);
        var d = Hash(Wrap(xi + 1), Wrap(yi + 1), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise over u, v in 0..1, tileable, 0..1.</summary>
    public static float Fbm(float u, float v, int baseCells, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        var cells = baseCells;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(u * cells, v * cells, cells, seed + o * 31) * amp;
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    public static float Hash01(int x, int y, int seed) => Hash(x, y, seed);
}
