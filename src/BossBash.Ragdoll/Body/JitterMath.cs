using System.Numerics;
using Jitter2.LinearMath;

namespace BossBash.Ragdoll.Body;

internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Angle in radians between a body's up axis and world up.</summary>
    public static float Tilt(in JQuaternion q) => MathF.Acos(Math.Clamp(q.GetBasisY().Y, -1f, 1f));

    /// <summary>Heading about world +Y of a body's forward (+Z) axis; 0 faces +Z.</summary>
    public static float Yaw(in JQuaternion q)
    {
        var f = q.GetBasisZ();
        if (f.X * f.X + f.Z * f.Z < 1e-6f)
        {
            // Facing straight up or down: the up axis then lies in the floor plane.
            var u = q.GetBasisY();
            f = f.Y > 0f ? -u : u;
        }
        return MathF.Atan2(f.X, f.Z);
    }

    public static float WrapAngle(float a)
    {
        while (a > MathF.PI)
        {
            a -= 2f * MathF.PI;
        }
        while (a < -MathF.PI)
        {
            a += 2f * MathF.PI;
        }
        return a;
    }

    /// <summary>Normalised lerp on the short arc: cheap and smooth for the small steps of pose blending.</summary>
    public static JQuaternion Nlerp(in JQuaternion from, in JQuaternion to, float t)
    {
        var dot = from.X * to.X + from.Y * to.Y + from.Z * to.Z + from.W * to.W;
        var sign = dot < 0f ? -1f : 1f;
        var x = from.X + (sign * to.X - from.X) * t;
        var y = from.Y + (sign * to.Y - from.Y) * t;
        var z = from.Z + (sign * to.Z - from.Z) * t;
        var w = from.W + (sign * to.W - from.W) * t;
        var len = MathF.Sqrt(x * x + y * y + z * z + w * w);
        return len > 1e-9f ? new JQuaternion(x / len, y / len, z / len, w / len) : to;
    }
}
