using System.Numerics;
using System.Runtime.CompilerServices;

// Tests check the exact bounds of the float conversion.
[assembly: InternalsVisibleTo("BossBash.Engine.Tests")]

namespace BossBash.Engine.Core;

/// <summary>
/// Seedable random numbers (xoshiro256**). The game draws on its main thread; each thread has its own
/// stream, so tests running side by side cannot disturb each other's seeded sequences. Nothing allocates.
/// </summary>
public static class Rand
{
    [ThreadStatic]
    private static ulong s0, s1, s2, s3;

    [ThreadStatic]
    private static bool seeded;

    /// <summary>Restarts this thread's stream; the same seed gives the same draws.</summary>
    public static void Seed(int seed)
    {
        // SplitMix64 spreads a small seed over the whole state and never yields the all-zero state.
        var x = (ulong)(uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        seeded = true;
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        // Lemire's multiply-and-reject: unbiased for every span up to 2^32 - 1.
        var span = (uint)((long)maxExclusive - min);
        var product = (ulong)NextUInt32() * span;
        var low = (uint)product;
        if (low < span)
        {
            var threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt32() * span;
                low = (uint)product;
            }
        }

        return (int)(min + (long)(product >> 32));
    }

    /// <summary>A float in [min, maxInclusive], both bounds reachable.</summary>
    public static float Range(float min, float maxInclusive)
    {
        var value = min + ((maxInclusive - min) * Value);
        var low = Math.Min(min, maxInclusive);
        var high = Math.Max(min, maxInclusive);
        return Math.Clamp(value, low, high);
    }

    /// <summary>A float in [0, 1], both bounds reachable.</summary>
    public static float Value => UnitFloat((uint)(Next() >> 40));

    /// <summary>A rotation drawn uniformly over all orientations (Shoemake's method).</summary>
    public static Quaternion Rotation
    {
        get
        {
            var u1 = HalfOpenUnit();
            var a = 2.0 * Math.PI * HalfOpenUnit();
            var b = 2.0 * Math.PI * HalfOpenUnit();
            var r1 = Math.Sqrt(1.0 - u1);
            var r2 = Math.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(
                (float)(r1 * Math.Sin(a)),
                (float)(r1 * Math.Cos(a)),
                (float)(r2 * Math.Sin(b)),
                (float)(r2 * Math.Cos(b))));
        }
    }

    /// <summary>A point drawn uniformly from the surface of the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            // Archimedes: a uniform height gives a uniform area on the sphere.
            var z = (2.0 * HalfOpenUnit()) - 1.0;
            var phi = 2.0 * Math.PI * HalfOpenUnit();
            var r = Math.Sqrt(Math.Max(0.0, 1.0 - (z * z)));
            return new Vector3((float)(r * Math.Cos(phi)), (float)(r * Math.Sin(phi)), (float)z);
        }
    }

    /// <summary>A point drawn uniformly from the solid unit ball.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            var direction = OnUnitSphere;
            var radius = (float)Math.Cbrt(HalfOpenUnit());
            return direction * radius;
        }
    }

    // 24 random bits over 2^24 - 1, so both 0 and 1 come out exactly.
    internal static float UnitFloat(uint bits24) => bits24 / 16777215f;

    private static double HalfOpenUnit() => (Next() >> 11) * (1.0 / 9007199254740992.0);

    private static uint NextUInt32() => (uint)(Next() >> 32);

    private static ulong Next()
    {
        if (!seeded)
        {
            Seed(Environment.TickCount ^ Environment.CurrentManagedThreadId);
        }

        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 45);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E519UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
