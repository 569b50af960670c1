using System.Numerics;

namespace BossBash.Engine.Core;

/// <summary>
/// One seeded sequence of random numbers (xoshiro256**). <see cref="Rand"/> keeps one per thread for the game; a part
/// that must not move the game's draws (the simulated ad network) keeps its own. A mutable value: keep it in a
/// field that is not read-only, so draws advance the field itself. Nothing allocates.
/// </summary>
public struct RandomSequence
{
    private ulong _s0, _s1, _s2, _s3;

    public RandomSequence(int seed) => Seed(seed);

    /// <summary>Restarts the stream; the same seed gives the same draws.</summary>
    public void Seed(int seed)
    {
        // SplitMix64 spreads a small seed over the whole state and never yields the all-zero state.
        var x = (ulong)(uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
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

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>64 random bits.</summary>
    public ulong Next()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 45);
        return result;
    }

    private uint NextUInt32() => (uint)(Next() >> 32);

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E519UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
