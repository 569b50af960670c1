/*
 * Casts the same ray at a ColliderShape and at Jitter2's TransformedShape and compares the
 * answers. Pair wraps one inner shape both ways with the same turn and shift; Inside and
 * RandomDirection then supply rays that must hit, start within the shape or head away from it. The
 * generators are seeded with fixed numbers, so a failing ray index can be reproduced. A last
 * theory calls ShapeRays.Capsule directly, with distances and normals worked out by hand.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BossBash.Engine.Tests.Physics;

/// <summary>
/// The closed-form rays of our shapes against Jitter2's iterative cast of the same shape, moved and turned the same
/// way: the same hits, the same distances, the same normals.
/// </summary>
public sealed class ShapeRayTests
{
    /// <summary>
    /// The flag chooses between a shape at the origin and one both turned and shifted, so a mistake
    /// in the frame change shows up apart from one in the ray formula.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "box", false }, { "box", true },
        { "sphere", false }, { "sphere", true },
        { "capsule", false }, { "capsule", true },
    };

    /// <summary>
    /// Any name other than the first two gives the capsule. Its length is that of the straight
    /// part: with the round ends it is 0.8 + 2 * 0.12 = 1.04 tall.
    /// </summary>
    private static RigidBodyShape Make(string kind) => kind switch
    {
        "box" => new BoxShape(0.6f, 0.2f, 1.1f),
        "sphere" => new SphereShape(0.35f),
        _ => new CapsuleShape(0.12f, 0.8f),
    };

    // A point inside the shape, short of its surface by a fifth of the way from the middle.
    private static Vector3 Inside(RigidBodyShape shape, Random random)
    {
        Vector3 p;
        // Draws from the bounding box until the point, enlarged by 1 / 0.8, still lies in the
        // shape. In the sphere of radius 0.35, a point at 0.28 is kept, while one at 0.30 is
        // tested at 0.375 and drawn again. A new kind of shape needs an arm here and in Contains,
        // whose fallback is false and would keep the loop running.
        do
        {
            p = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            p = shape switch
            {
                BoxShape box => p * (Vector3)box.Size * 0.5f,
                SphereShape s => p * s.Radius,
                CapsuleShape c => p * new Vector3(c.Radius, 0.5f * c.Length + c.Radius, c.Radius),
                _ => p,
            };
        }
        while (!Contains(shape, p / 0.8f));
        return p;
    }

    /// <summary>
    /// Takes the point in the shape's own frame, and the surface counts as inside. For the capsule,
    /// Y is first reduced by the nearest height on the axis segment: (0, 0.5, 0) leaves 0.5 - 0.4 =
    /// 0.1, which is within 0.12.
    /// </summary>
    private static bool Contains(RigidBodyShape shape, Vector3 p) => shape switch
    {
        BoxShape box => Vector3.Abs(p) is var a && a.X <= box.Size.X / 2 && a.Y <= box.Size.Y / 2 && a.Z <= box.Size.Z / 2,
        SphereShape s => p.Length() <= s.Radius,
        CapsuleShape c => new Vector3(p.X, p.Y - Math.Clamp(p.Y, -c.Length / 2, c.Length / 2), p.Z).Length() <= c.Radius,
        _ => false,
    };

    /// <summary>
    /// Also returns the turn and shift, because the tests must carry points from the shape's frame
    /// into the ray's frame: turn first, then shift.
    /// </summary>
    private static (ColliderShape Fast, TransformedShape Iterative, Quaternion Turn, Vector3 Shift) Pair(string kind, bool turned)
    {
        // The owner is a box collider for every kind; the shape that is cast against is the inner
        // one.
        var owner = new SceneObject("Owner").AddComponent<BoxCollider>();
        var inner = Make(kind);
        var turn = turned ? Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.7f, -1.1f, 0.4f)) : Quaternion.Identity;
        var shift = turned ? new Vector3(0.3f, -0.2f, 0.15f) : Vector3.Zero;
        var rotation = JMatrix.CreateFromQuaternion(turn);
        return (new ColliderShape(owner, inner, shift, rotation), new TransformedShape(inner, shift, rotation), turn, shift);
    }

    private static Vector3 RandomDirection(Random random)
    {
        Vector3 d;
        // Dropping points outside the unit sphere keeps the directions even, where a plain cube
        // would favour its corners. The lower limit keeps a vector of almost no length out of
        // Normalize.
        do
        {
            d = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
        }
        while (d.LengthSquared() is < 0.01f or > 1f);
        return Vector3.Normalize(d);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_aimed_into_the_shape_meets_it_where_the_iterative_cast_does(string kind, bool turned)
    {
        using var engine = PhysicsFixture.Engine();
        var (fast, iterative, turn, shift) = Pair(kind, turned);
        // Uses the length of the name because string hash codes differ between runs of .NET, which
        // would change the rays each time.
        var random = new Random(kind.Length * 31 + (turned ? 1 : 0));
        var checkedNormals = 0;
        for (var i = 0; i < 400; i++)
        {
            var target = Vector3.Transform(Inside((RigidBodyShape)fast.OriginalShape, random), turn) + shift;
            // Three metres from the middle is outside each of the shapes; the farthest reach is
            // the box's corner at about 0.63.
            var origin = shift + RandomDirection(random) * 3f;
            var direction = Vector3.Normalize(target - origin);

            Assert.True(fast.LocalRayCast(origin, direction, out var n, out var lambda), $"ray {i} missed");
            Assert.True(iterative.LocalRayCast(origin, direction, out var expectedNormal, out var expected));
            Assert.Equal(expected, lambda, 2e-3f);
            Assert.Equal(1f, ((Vector3)n).Length(), 1e-4f);
            // Both point out of the shape at the hit; on a box's edge either face's normal is right.
            var local = Vector3.Transform(origin + direction * lambda - shift, Quaternion.Conjugate(turn));
            // The hit was brought back into the shape's own frame by undoing the shift and then
            // the turn, since FacesNear compares with the half sizes along the box's own axes.
            if (fast.OriginalShape is not BoxShape box || FacesNear(box, local) == 1)
            {
                // A dot product of 0.995 allows the two normals to differ by a little under 6
                // degrees.
                Assert.True(Vector3.Dot(n, expectedNormal) > 0.995f, $"ray {i}: normal {(Vector3)n} against {(Vector3)expectedNormal}");
                checkedNormals++;
            }
        }
        // Guards against a test that skips its own check: box hits near an edge are left out, but
        // more than 300 of the 400 rays must have had their normals compared.
        Assert.True(checkedNormals > 300);
    }

    /// <summary>
    /// Counts the face planes within 0.01 of the point: one on a plain face, two along an edge,
    /// three at a corner. Only with one is the normal unambiguous.
    /// </summary>
    private static int FacesNear(BoxShape box, Vector3 p)
    {
        var half = (Vector3)box.Size * 0.5f;
        var near = 0;
        near += MathF.Abs(MathF.Abs(p.X) - half.X) < 0.01f ? 1 : 0;
        near += MathF.Abs(MathF.Abs(p.Y) - half.Y) < 0.01f ? 1 : 0;
        near += MathF.Abs(MathF.Abs(p.Z) - half.Z) < 0.01f ? 1 : 0;
        return near;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_from_inside_hits_at_once_and_one_going_away_misses(string kind, bool turned)
    {
        using var engine = PhysicsFixture.Engine();
        var (fast, iterative, turn, shift) = Pair(kind, turned);
        var random = new Random(7 + kind.Length);
        for (var i = 0; i < 100; i++)
        {
            var inside = Vector3.Transform(Inside((RigidBodyShape)fast.OriginalShape, random), turn) + shift;
            var direction = RandomDirection(random);
            Assert.True(fast.LocalRayCast(inside, direction, out var n, out var lambda));
            // A ray that starts inside reports a hit at exactly zero distance with a zero normal,
            // as there is no surface to take one from.
            Assert.Equal(0f, lambda);
            Assert.Equal(Vector3.Zero, (Vector3)n);
            Assert.True(iterative.LocalRayCast(inside, direction, out _, out var expected));
            Assert.Equal(0f, expected, 1e-4f);

            // From outside every part of the shape, heading on away from its middle.
            var outward = RandomDirection(random);
            var origin = shift + outward * 2f;
            // The random part is half as long as the outward one, so the ray bends at most 30
            // degrees from straight out and its distance from the middle only grows.
            var away = Vector3.Normalize(outward + 0.5f * RandomDirection(random));
            Assert.False(fast.LocalRayCast(origin, away, out _, out _), $"ray {i} hit going away");
            Assert.False(iterative.LocalRayCast(origin, away, out _, out _));
        }
    }

    /// <summary>
    /// In the last row the cap is met 0.06 off its axis, at sqrt(0.12² - 0.06²) = 0.10392 above the
    /// cap's centre. The distance is 2 - 0.4 - 0.10392 = 1.49608 and the normal (0.06, 0.10392) /
    /// 0.12 = (0.5, 0.866).
    /// </summary>
    [Theory]
    // Along the axis onto the top cap, across the side, just past the side (a miss), down onto the cap off its axis.
    [InlineData(0f, 2f, 0f, 0f, -1f, 0f, true, 2f - 0.4f - 0.12f, 0f, 1f, 0f)]
    [InlineData(1f, 0.3f, 0f, -1f, 0f, 0f, true, 1f - 0.12f, 1f, 0f, 0f)]
    [InlineData(1f, 0.3f, 0.121f, -1f, 0f, 0f, false, 0f, 0f, 0f, 0f)]
    [InlineData(0.06f, 2f, 0f, 0f, -1f, 0f, true, 1.49608f, 0.5f, 0.8660254f, 0f)]
    public void A_capsule_is_met_on_its_side_and_its_round_ends(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance, float nx, float ny, float nz)
    {
        // The second argument is half the length of the straight part, so this is the same capsule
        // that Make builds with 0.8.
        var ok = ShapeRays.Capsule(0.12f, 0.4f, new JVector(ox, oy, oz), new JVector(dx, dy, dz), out var normal, out var lambda);
        Assert.Equal(hits, ok);
        // On a miss only the return value is checked; the distance and normal in that row are not
        // compared.
        if (hits)
        {
            Assert.Equal(distance, lambda, 1e-4f);
            Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), normal) < 1e-3f, $"normal {(Vector3)normal}");
        }
    }
}
