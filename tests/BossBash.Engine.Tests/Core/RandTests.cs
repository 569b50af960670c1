/*
 * Checks the static Rand draws and the separate RandomSequence for repeatability, isolation,
 * bounds, even distribution and freedom from allocation. Tests that draw numbers seed first, so
 * the statistical ones see the same samples on each run and their tolerances don't fail at random.
 * Sharing the AllocationCounts collection keeps this class from running in parallel with the
 * others in that collection.
 */
using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Engine.Tests.Core;

[Collection(AllocationCounts.Name)]
public sealed class RandTests
{
    [Fact]
    public void Same_seed_gives_the_same_draws_and_another_seed_does_not()
    {
        var first = Draw(42);
        var again = Draw(42);
        var other = Draw(43);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);

        static string Draw(int seed)
        {
            Rand.Seed(seed);
            // One draw of each kind goes into a single string in a fixed order, so a draw that
            // took anything from outside the seed would make the two runs with 42 differ.
            return $"{Rand.Range(0, 1000)} {Rand.Range(-5f, 5f)} {Rand.Value} {Rand.Rotation} {Rand.OnUnitSphere} {Rand.InsideUnitSphere}";
        }
    }

    [Fact]
    public void A_seed_on_another_thread_does_not_disturb_this_threads_sequence()
    {
        Rand.Seed(7);
        int[] expected = [Rand.Range(0, 1_000_000), Rand.Range(0, 1_000_000), Rand.Range(0, 1_000_000)];

        Rand.Seed(7);
        var first = Rand.Range(0, 1_000_000);
        // The other thread seeds and draws between this thread's first and second numbers. If the
        // state were shared, the last two values would change; Join makes sure the interference is
        // complete before they are drawn.
        var other = new Thread(() =>
        {
            Rand.Seed(99);
            for (var i = 0; i < 1000; i++)
            {
                Rand.Range(0, 10);
            }
        });
        other.Start();
        other.Join();

        int[] actual = [first, Rand.Range(0, 1_000_000), Rand.Range(0, 1_000_000)];
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(10, 17)]
    public void Int_range_excludes_the_upper_bound_and_reaches_every_value(int min, int maxExclusive)
    {
        Rand.Seed(1);
        // One slot for each allowed value, offset by min: for -3 to 3 there are six, with -3 in
        // slot 0 and 2 in slot 5. With at most seven slots, 5000 draws leave practically no chance
        // of missing one.
        var seen = new bool[maxExclusive - min];
        for (var i = 0; i < 5000; i++)
        {
            var v = Rand.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            seen[v - min] = true;
        }

        Assert.All(seen, Assert.True);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Empty_int_range_returns_min(int min, int maxExclusive)
    {
        // A range counts as empty when the upper bound equals min or lies below it; both must give
        // min and not throw.
        Rand.Seed(1);
        Assert.Equal(min, Rand.Range(min, maxExclusive));
    }

    [Fact]
    public void Full_int_range_does_not_overflow()
    {
        Rand.Seed(3);
        int negatives = 0, positives = 0;
        for (var i = 0; i < 1000; i++)
        {
            // The span here is 4,294,967,295, which doesn't fit in an int, so computing max - min
            // in 32 signed bits would wrap to -1. About 500 of the 1000 draws should be negative,
            // and the limits of 400 and 600 sit some six standard deviations away.
            var v = Rand.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            if (v < 0)
            {
                negatives++;
            }
            else
            {
                positives++;
            }
        }

        Assert.InRange(negatives, 400, 600);
        Assert.InRange(positives, 400, 600);
    }

    [Fact]
    public void Int_range_is_even_over_a_large_span()
    {
        // A plain modulo of 32 random bits favours the low third of this span by half again.
        const long span = uint.MaxValue / 3 * 2;
        const int min = int.MinValue;
        const int max = (int)(min + span);
        const int middle = (int)(min + (span / 2));
        Rand.Seed(5);
        var low = 0;
        const int draws = 30000;
        for (var i = 0; i < draws; i++)
        {
            if (Rand.Range(min, max) < middle)
            {
                low++;
            }
        }

        // The span is 2,863,311,530, two thirds of all 32-bit values, so a bare remainder would
        // hit the lower half twice as often and lift its share from 0.5 to about 0.667. Even draws
        // stay well within 0.02 of one half over 30,000 tries.
        Assert.InRange(low / (double)draws, 0.48, 0.52);
    }

    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(5f, 2f)]
    [InlineData(-1f, -1f)]
    public void Float_range_stays_within_both_bounds(float a, float b)
    {
        Rand.Seed(11);
        for (var i = 0; i < 5000; i++)
        {
            // The bounds may come in either order, and both ends are allowed, unlike the int
            // overload. Equal bounds must give that very value.
            Assert.InRange(Rand.Range(a, b), Math.Min(a, b), Math.Max(a, b));
        }
    }

    [Fact]
    public void UnitFloat_reaches_zero_and_one_exactly()
    {
        // The argument is a 24-bit number: 0xFFFFFF must map to exactly 1, and one step less must
        // still be distinguishable from 1 in a float.
        Assert.Equal(0f, Rand.UnitFloat(0));
        Assert.Equal(1f, Rand.UnitFloat(0xFFFFFF));
        Assert.True(Rand.UnitFloat(0xFFFFFE) < 1f);
    }

    [Fact]
    public void Rotation_is_uniform_over_orientations()
    {
        Rand.Seed(21);
        const int n = 40000;
        var smallAngles = 0;
        var zBins = new int[10];
        for (var i = 0; i < n; i++)
        {
            // q and -q are the same orientation, so the angle below is taken from the absolute W.
            // Capping it at 1 matters because a length slightly over 1 would make Acos return NaN.
            var q = Rand.Rotation;
            Assert.InRange(q.Length(), 0.9999f, 1.0001f);

            // Under the uniform measure, P(angle < 90 degrees) = (pi/2 - 1) / pi.
            var angle = 2.0 * Math.Acos(Math.Min(1.0, Math.Abs(q.W)));
            if (angle < Math.PI / 2)
            {
                smallAngles++;
            }

            // A uniform rotation carries the Z axis to a uniform point on the sphere, whose height
            // is then even over -1 to 1, so each of ten bins expects 0.1. A height of 0.35 gives
            // 6.75 and lands in bin 6; exactly 1 gives 10, which the clamp puts in bin 9.
            var z = Vector3.Transform(Vector3.UnitZ, q).Z;
            zBins[Math.Clamp((int)((z + 1f) * 5f), 0, 9)]++;
        }

        Assert.InRange(smallAngles / (double)n, 0.1817 - 0.01, 0.1817 + 0.01);
        Assert.All(zBins, count => Assert.InRange(count / (double)n, 0.09, 0.11));
    }

    [Fact]
    public void OnUnitSphere_is_unit_length_and_uniform_in_height()
    {
        Rand.Seed(31);
        const int n = 40000;
        var zBins = new int[10];
        double sumX = 0, sumY = 0;
        for (var i = 0; i < n; i++)
        {
            var p = Rand.OnUnitSphere;
            Assert.InRange(p.Length(), 0.9999f, 1.0001f);
            zBins[Math.Clamp((int)((p.Z + 1f) * 5f), 0, 9)]++;
            sumX += p.X;
            sumY += p.Y;
        }

        Assert.All(zBins, count => Assert.InRange(count / (double)n, 0.09, 0.11));
        // The height bins say nothing about the direction around the Z axis; means near zero for X
        // and Y catch a lean to one side.
        Assert.InRange(sumX / n, -0.02, 0.02);
        Assert.InRange(sumY / n, -0.02, 0.02);
    }

    [Fact]
    public void InsideUnitSphere_fills_the_ball_evenly()
    {
        Rand.Seed(41);
        const int n = 40000;
        var inner = 0;
        for (var i = 0; i < n; i++)
        {
            var r = Rand.InsideUnitSphere.Length();
            Assert.True(r <= 1.0001f);
            // Picking the radius evenly would put half of the points in here and crowd the centre;
            // even filling gives 0.5 cubed, or 0.125.
            if (r < 0.5f)
            {
                inner++;
            }
        }

        // The inner half-radius ball holds an eighth of the volume.
        Assert.InRange(inner / (double)n, 0.115, 0.135);
    }

    [Fact]
    public void Draws_do_not_allocate()
    {
        Rand.Seed(1);
        // Every draw once first: a first call may set up its types, and with tests side by side this one can be
        // the first in the process to make some of them.
        static float Draws() => Rand.Range(0, 10) + Rand.Range(0f, 1f) + Rand.Value + Rand.Rotation.W + Rand.OnUnitSphere.X + Rand.InsideUnitSphere.Y;
        var sink = Draws();
        // The counter covers this thread alone, so tests running on other threads can't disturb
        // it. Nothing that allocates may come between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10000; i++)
        {
            sink += Draws();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.False(float.IsNaN(sink));
    }

    [Fact]
    public void A_sequence_of_its_own_does_not_move_the_games_draws_and_repeats_from_its_seed()
    {
        Rand.Seed(5);
        int[] expected = [Rand.Range(0, 1_000_000), Rand.Range(0, 1_000_000), Rand.Range(0, 1_000_000)];

        Rand.Seed(5);
        var own = new RandomSequence(5);
        var first = Rand.Range(0, 1_000_000);
        // These draws come from the separate sequence between two draws of Rand; shared state
        // would shift the last two values of actual.
        var ownDraws = new[] { own.Range(0, 1_000_000), own.Range(0, 1_000_000) };
        int[] actual = [first, Rand.Range(0, 1_000_000), Rand.Range(0, 1_000_000)];
        Assert.Equal(expected, actual);

        // Same seed, same algorithm: it gives what the game's stream gave.
        Assert.Equal(expected[..2], ownDraws);
        // Seeding again after two draws must go back to the first value, not carry on with the
        // third.
        own.Seed(5);
        Assert.Equal(expected[0], own.Range(0, 1_000_000));
        var d = own.NextDouble();
        Assert.InRange(d, 0.0, 1.0 - double.Epsilon);
    }
}
