using System.Numerics;

namespace BossBash.Engine.Core;

/// <summary>
/// Seedable random numbers (xoshiro256**). The game draws on its main thread; each thread has its own
/// stream (<see cref="RandomSequence"/>), so tests running side by side cannot disturb each other's seeded sequences.
/// Nothing allocates.
/// </summary>
public static class Rand
{
    [ThreadStatic]
    private static RandomSequence t_sequence;

    [ThreadStatic]
    private static bool t_seeded;

    /// <summary>Restarts this thread's stream; the same seed gives the same draws.</summary>
    public static void Seed(int seed)
    {
        t_sequence.Seed(seed);
        t_seeded = true;
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        EnsureSeeded();
        return t_sequence.Range(min, maxExclusive);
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

    private static double HalfOpenUnit()
    {
        EnsureSeeded();
        return t_sequence.NextDouble();
    }

    private static ulong Next()
    {
        EnsureSeeded();
        return t_sequence.Next();
    }

    private static void EnsureSeeded()
    {
        if (!t_seeded)
        {
            // A stream nobody seeded starts from the clock: unseeded draws are meant to differ run to run.
#pragma warning disable RS0030
            Seed(Environment.TickCount ^ Environment.CurrentManagedThreadId);
#pragma warning restore RS0030
        }
    }
}
