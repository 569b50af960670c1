using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

/// <summary>
/// Rays against round shapes centred on their own origin, in closed form. The ray is <c>origin + lambda * direction</c>
/// (the direction need not be unit length); the normal points out of the shape. A ray that starts inside hits at
/// lambda 0 with no normal, as Jitter2's own casts report it.
/// </summary>
internal static class ShapeRays
{
    public static bool Sphere(float radius, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var c = JVector.Dot(origin, origin) - radius * radius;
        if (c <= 0f)
        {
            return true;
        }
        if (!EnterSphere(origin, direction, c, out lambda))
        {
            return false;
        }
        normal = JVector.Normalize(origin + lambda * direction);
        return true;
    }

    /// <summary>A capsule along the local Y axis: a segment from -<paramref name="halfLength"/> to +<paramref name="halfLength"/> grown by <paramref name="radius"/>.</summary>
    public static bool Capsule(float radius, float halfLength, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var r2 = radius * radius;
        var axisY = Math.Clamp(origin.Y, -halfLength, halfLength);
        var fromAxis = new JVector(origin.X, origin.Y - axisY, origin.Z);
        if (JVector.Dot(fromAxis, fromAxis) <= r2)
        {
            return true;
        }
        // Outside the whole capsule, so outside each of its parts: the first entry into any part is the entry.
        var best = float.PositiveInfinity;
        var a = direction.X * direction.X + direction.Z * direction.Z;
        if (a > 1e-20f)
        {
            var b = origin.X * direction.X + origin.Z * direction.Z;
            var c = origin.X * origin.X + origin.Z * origin.Z - r2;
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f && MathF.Abs(origin.Y + t * direction.Y) <= halfLength)
                {
                    best = t;
                    normal = JVector.Normalize(new JVector(origin.X + t * direction.X, 0f, origin.Z + t * direction.Z));
                }
            }
        }
        for (var end = -1; end <= 1; end += 2)
        {
            var centre = new JVector(0f, end * halfLength, 0f);
            var local = origin - centre;
            if (EnterSphere(local, direction, JVector.Dot(local, local) - r2, out var t) && t < best)
            {
                best = t;
                normal = JVector.Normalize(local + t * direction);
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            normal = JVector.Zero;
            return false;
        }
        lambda = best;
        return true;
    }

    // Where a ray from outside (c > 0 is the origin's squared distance less the squared radius) first meets the sphere.
    private static bool EnterSphere(in JVector origin, in JVector direction, float c, out float lambda)
    {
        lambda = 0f;
        var a = JVector.Dot(direction, direction);
        var b = JVector.Dot(origin, direction);
        if (a < 1e-20f || b >= 0f)
        {
            return false;
        }
        var disc = b * b - a * c;
        if (disc < 0f)
        {
            return false;
        }
        lambda = (-b - MathF.Sqrt(disc)) / a;
        return true;
    }
}
