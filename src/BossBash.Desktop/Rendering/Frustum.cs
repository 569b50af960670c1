using System.Numerics;

namespace BossBash.Desktop.Rendering;

/// <summary>
/// The six planes of a view volume, for culling bounding spheres before they become draw calls. Built from a
/// System.Numerics view-projection (row vectors, clip depth 0..w), so it works for perspective and orthographic views.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 viewProj)
    {
        var m = viewProj;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(c4 + c1);
        _right = Normalise(c4 - c1);
        _bottom = Normalise(c4 + c2);
        _top = Normalise(c4 - c2);
        _near = Normalise(c3);
        _far = Normalise(c4 - c3);
    }

    /// <summary>The camera's own volume.</summary>
    public static Frustum ForCamera(in CameraView camera, float aspect)
    {
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Position + camera.Forward, camera.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, aspect, camera.Near, camera.Far);
        return new Frustum(view * proj);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes; a negative radius is never culled.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        if (radius < 0f) return true;
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    private static Vector4 Normalise(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
