using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BossBash.Engine.Physics;

/// <summary>A capsule along one local axis; the usual shape of limbs.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, "radius");
    }

    /// <summary>Total length including both caps; never less than the diameter.</summary>
    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value, "height");
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                RefuseInput("direction", value.ToString(CultureInfo.InvariantCulture));
                return;
            }
            _direction = value;
            Rebuild();
        }
    }

    /// <summary>Unit axis in the object's local space.</summary>
    public Vector3 Axis => _direction switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        var s = Abs(scale);
        var (along, across) = _direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            1 => (s.Y, MathF.Max(s.X, s.Z)),
            _ => (s.Z, MathF.Max(s.X, s.Y)),
        };
        var r = _radius * across;
        return (r, MathF.Max(_height * along, 2f * r));
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion localRotation, out string? problem)
    {
        // Jitter2 capsules run along local Y.
        localRotation = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            1 => Quaternion.Identity,
            _ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        };
        var (r, h) = Scaled(scale);
        if (!float.IsFinite(r) || !float.IsFinite(h) || r <= 0f)
        {
            problem = $"radius {r.ToString("G4", CultureInfo.InvariantCulture)} is not positive";
            return null;
        }
        problem = null;
        return new CapsuleShape(r, h - 2f * r);
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld)
    {
        var axisRow = _direction switch
        {
            0 => new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13),
            1 => new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23),
            _ => new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33),
        };
        var scale = new Vector3(RowLength(localToWorld, 0), RowLength(localToWorld, 1), RowLength(localToWorld, 2));
        var (r, h) = Scaled(scale);
        var axis = axisRow.LengthSquared() > 0f ? Vector3.Normalize(axisRow) : Vector3.UnitY;
        var c = Vector3.Transform(Center, localToWorld);
        var a = c + axis * (h / 2f - r);
        var b = c - axis * (h / 2f - r);
        return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return MathF.PI * r * r * (h - 2f * r) + 4f / 3f * MathF.PI * r * r * r;
    }
}
