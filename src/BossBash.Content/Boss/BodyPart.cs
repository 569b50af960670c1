using System.Numerics;

namespace BossBash.Content.Boss;

/// <summary>What a stretch of the boss's surface is made of; chooses its vertex colour.</summary>
internal enum Cloth : byte
{
    Jacket,
    Trousers,
    Skin,
    Shirt,
    Shoe,
    Belt,
    Gold,
    Tie,
    Button,
}

internal enum PartKind : byte
{
    Ellipsoid,
    Cone,
    Box,
    Ring,
}

/// <summary>
/// One rounded piece of the boss's body in the rest pose (metres, feet at y = 0, facing +Z), carried by one bone.
/// The body is the smooth union of all pieces: <see cref="Blend"/> is how far a piece melts into what came before.
/// </summary>
internal readonly record struct BodyPart(PartKind Kind, int Bone, Vector3 A, Vector3 B, Vector3 Size, float Blend, Cloth Cloth)
{
    /// <summary>An ellipsoid at <paramref name="centre"/> with semi-axes <paramref name="radii"/>.</summary>
    public static BodyPart Ellipsoid(int bone, Vector3 centre, Vector3 radii, float blend, Cloth cloth) =>
        new(PartKind.Ellipsoid, bone, centre, centre, radii, blend, cloth);

    /// <summary>A capsule from <paramref name="a"/> (radius ra) to <paramref name="b"/> (radius rb).</summary>
    public static BodyPart Cone(int bone, Vector3 a, Vector3 b, float ra, float rb, float blend, Cloth cloth) =>
        new(PartKind.Cone, bone, a, b, new Vector3(ra, rb, 0f), blend, cloth);

    /// <summary>A box of half extents <paramref name="half"/> with edges rounded by <paramref name="round"/>.</summary>
    public static BodyPart Box(int bone, Vector3 centre, Vector3 half, float round, float blend, Cloth cloth) =>
        new(PartKind.Box, bone, centre, new Vector3(round, 0f, 0f), half, blend, cloth);

    /// <summary>A horizontal ring (a torus) round <paramref name="centre"/>: radius across, thickness, depth squash.</summary>
    public static BodyPart Ring(int bone, Vector3 centre, float radius, float thickness, float depth, float blend, Cloth cloth) =>
        new(PartKind.Ring, bone, centre, centre, new Vector3(radius, thickness, depth), blend, cloth);

    /// <summary>Centre and radius of a sphere that holds the piece.</summary>
    public (Vector3 Centre, float Radius) Bounds => Kind switch
    {
        PartKind.Cone => ((A + B) * 0.5f, Vector3.Distance(A, B) * 0.5f + MathF.Max(Size.X, Size.Y)),
        PartKind.Ring => (A, Size.X + Size.Y),
        _ => (A, Size.Length()),
    };

    /// <summary>Signed distance from a rest-pose point (negative inside); exact enough near the surface.</summary>
    public float Distance(Vector3 p) => Kind switch
    {
        PartKind.Ellipsoid => EllipsoidDistance(p - A, Size),
        PartKind.Cone => RoundCone(p, A, B, Size.X, Size.Y),
        PartKind.Box => RoundBox(p - A, Size, B.X),
        _ => RingDistance(p - A, Size),
    };

    private static float EllipsoidDistance(Vector3 p, Vector3 r)
    {
        var k0 = (p / r).Length();
        var k1 = (p / (r * r)).Length();
        return k1 < 1e-9f ? -MathF.Min(r.X, MathF.Min(r.Y, r.Z)) : k0 * (k0 - 1f) / k1;
    }

    private static float RoundBox(Vector3 p, Vector3 half, float round)
    {
        var q = Vector3.Abs(p) - (half - new Vector3(round));
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - round;
    }

    private static float RingDistance(Vector3 p, Vector3 s)
    {
        // Squash depth so the ring can hug an oval neck.
        var across = MathF.Sqrt(p.X * p.X + (p.Z / s.Z) * (p.Z / s.Z)) - s.X;
        return MathF.Sqrt(across * across + p.Y * p.Y) - s.Y;
    }

    // Capsule with a different radius at each end (exact signed distance).
    private static float RoundCone(Vector3 p, Vector3 a, Vector3 b, float r1, float r2)
    {
        var ba = b - a;
        var l2 = Vector3.Dot(ba, ba);
        var rr = r1 - r2;
        var a2 = l2 - rr * rr;
        var il2 = 1f / l2;
        var pa = p - a;
        var y = Vector3.Dot(pa, ba);
        var z = y - l2;
        var x2 = (pa * l2 - ba * y).LengthSquared();
        var y2 = y * y * l2;
        var z2 = z * z * l2;
        var k = MathF.Sign(rr) * rr * rr * x2;
        if (MathF.Sign(z) * a2 * z2 > k)
        {
            return MathF.Sqrt(x2 + z2) * il2 - r2;
        }
        if (MathF.Sign(y) * a2 * y2 < k)
        {
            return MathF.Sqrt(x2 + y2) * il2 - r1;
        }
        return (MathF.Sqrt(x2 * a2 * il2) + y * rr) * il2 - r1;
    }

    /// <summary>Smooth minimum: the two surfaces melt together within <paramref name="k"/> of each other.</summary>
    public static float SmoothMin(float a, float b, float k)
    {
        if (k <= 0f)
        {
            return MathF.Min(a, b);
        }
        var h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }
}
