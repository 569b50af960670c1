using System.Numerics;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Meshes;

/// <summary>Flat-shaded mesh pieces beyond the builder's primitives: triangles, prisms and pieces of lathed shells.</summary>
public static class MeshKit
{
    /// <summary>A triangle facing the side from which p0, p1, p2 run counter-clockwise.</summary>
    public static void Triangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        var len = n.Length();
        n = len > 1e-9f ? n / len : Vector3.UnitY;
        var a = b.AddVertex(p0, n, Vector2.Zero, color);
        var c1 = b.AddVertex(p1, n, Vector2.UnitX, color);
        var c2 = b.AddVertex(p2, n, Vector2.One, color);
        b.AddTriangle(a, c1, c2);
    }

    public static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color)
    {
        Triangle(b, p0, p1, p2, color);
        Triangle(b, p0, p2, p3, color);
    }

    /// <summary>
    /// A flat polygon (counter-clockwise seen from +Z, in the XY plane) extruded from z = -depth/2 to +depth/2,
    /// with separate colours for the two faces and the edges (a pane's faces and its broken edges).
    /// </summary>
    public static void Prism(MeshBuilder b, ReadOnlySpan<Vector2> polygon, float depth, Color faces, Color edges)
    {
        var h = depth / 2f;
        for (var i = 1; i + 1 < polygon.Length; i++)
        {
            Triangle(b, V(polygon[0], h), V(polygon[i], h), V(polygon[i + 1], h), faces);
            Triangle(b, V(polygon[0], -h), V(polygon[i + 1], -h), V(polygon[i], -h), faces);
        }
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            Quad(b, V(p, -h), V(q, -h), V(q, h), V(p, h), edges);
        }
    }

    /// <summary>The centre of a polygon's vertices.</summary>
    public static Vector2 Centre(ReadOnlySpan<Vector2> polygon)
    {
        var sum = Vector2.Zero;
        foreach (var p in polygon)
        {
            sum += p;
        }
        return polygon.Length > 0 ? sum / polygon.Length : Vector2.Zero;
    }

    /// <summary>
    /// A piece of a thin lathed shell (a vase, a bottle): the wall between two angles and two heights of a profile
    /// of (radius, height) points, <paramref name="thickness"/> thick, closed on all sides so it reads as a shard.
    /// Vertices are relative to <paramref name="origin"/>.
    /// </summary>
    public static void ShellPiece(MeshBuilder b, IReadOnlyList<Vector2> profile, int row0, int row1, float angle0, float angle1, float thickness, Vector3 origin, Color outside, Color inside, int arcSteps = 3)
    {
        for (var r = row0; r < row1; r++)
        {
            for (var s = 0; s < arcSteps; s++)
            {
                var a0 = angle0 + (angle1 - angle0) * s / arcSteps;
                var a1 = angle0 + (angle1 - angle0) * (s + 1) / arcSteps;
                Inward(b, P(profile[r], a0, 0f, origin), P(profile[r], a1, 0f, origin), P(profile[r + 1], a1, 0f, origin), P(profile[r + 1], a0, 0f, origin), outside);
                Inward(b, P(profile[r], a1, thickness, origin), P(profile[r], a0, thickness, origin), P(profile[r + 1], a0, thickness, origin), P(profile[r + 1], a1, thickness, origin), inside);
            }
            // The broken side edges.
            Inward(b, P(profile[r], angle0, thickness, origin), P(profile[r], angle0, 0f, origin), P(profile[r + 1], angle0, 0f, origin), P(profile[r + 1], angle0, thickness, origin), inside);
            Inward(b, P(profile[r], angle1, 0f, origin), P(profile[r], angle1, thickness, origin), P(profile[r + 1], angle1, thickness, origin), P(profile[r + 1], angle1, 0f, origin), inside);
        }
        for (var s = 0; s < arcSteps; s++)
        {
            var a0 = angle0 + (angle1 - angle0) * s / arcSteps;
            var a1 = angle0 + (angle1 - angle0) * (s + 1) / arcSteps;
            Inward(b, P(profile[row0], a1, 0f, origin), P(profile[row0], a0, 0f, origin), P(profile[row0], a0, thickness, origin), P(profile[row0], a1, thickness, origin), inside);
            Inward(b, P(profile[row1], a0, 0f, origin), P(profile[row1], a1, 0f, origin), P(profile[row1], a1, thickness, origin), P(profile[row1], a0, thickness, origin), inside);
        }
    }

    /// <summary>A point of a lathed profile at an angle, moved inward by an inset.</summary>
    public static Vector3 P(Vector2 radiusHeight, float angle, float inset, Vector3 origin)
    {
        var r = MathF.Max(0.002f, radiusHeight.X - inset);
        return new Vector3(MathF.Cos(angle) * r, radiusHeight.Y, MathF.Sin(angle) * r) - origin;
    }

    // The shell's quads are listed the other way round from its faces.
    private static void Inward(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color) => Quad(b, p3, p2, p1, p0, color);

    private static Vector3 V(Vector2 p, float z) => new(p.X, p.Y, z);
}
