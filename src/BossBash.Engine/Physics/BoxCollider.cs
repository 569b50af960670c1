using System.Globalization;
using System.Numerics;
using BossBash.Engine.Core;
using Jitter2.Collision.Shapes;

namespace BossBash.Engine.Physics;

/// <summary>A box; the common shape for floors, walls and props.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in the object's local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!MathUtil.IsFinite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                RefuseInput("size", value.ToString());
                return;
            }
            _size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion localRotation, out string? problem)
    {
        localRotation = Quaternion.Identity;
        var size = Abs(_size * scale);
        if (!MathUtil.IsFinite(size) || size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
        {
            problem = $"size {size.ToString("G4", CultureInfo.InvariantCulture)} is not positive";
            return null;
        }
        problem = null;
        return new BoxShape(size.X, size.Y, size.Z);
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld) =>
        new(Vector3.Transform(Center, localToWorld), 2f * WorldExtents(localToWorld, Abs(_size) * 0.5f));

    internal override float Volume(Vector3 scale)
    {
        var s = Abs(_size * scale);
        return s.X * s.Y * s.Z;
    }
}
