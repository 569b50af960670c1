using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BossBash.Engine.Physics;

/// <summary>A sphere; under uneven scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, "radius");
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion localRotation, out string? problem)
    {
        localRotation = Quaternion.Identity;
        var r = _radius * MaxAbs(scale);
        if (!float.IsFinite(r) || r <= 0f)
        {
            problem = $"radius {r.ToString("G4", CultureInfo.InvariantCulture)} is not positive";
            return null;
        }
        problem = null;
        return new SphereShape(r);
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld)
    {
        var scale = MathF.Max(RowLength(localToWorld, 0), MathF.Max(RowLength(localToWorld, 1), RowLength(localToWorld, 2)));
        var r = _radius * scale;
        return new Bounds(Vector3.Transform(Center, localToWorld), new Vector3(2f * r));
    }

    internal override float Volume(Vector3 scale)
    {
        var r = _radius * MaxAbs(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}
