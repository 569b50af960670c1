using System.Numerics;
using Raylib_cs;
using BossBash.Desktop.Rendering;

namespace BossBash.Desktop.Demo;

/// <summary>Shapes of the placeholder scene that raylib does not generate.</summary>
internal static class DemoMeshes
{
    /// <summary>A Y-axis capsule of the given radius and total height, centred on the origin.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        // Rows from the top pole to the bottom pole; the two cap equators are separate rows so the cylinder is straight.
        int rows = capRings * 2 + 2;
        for (int row = 0; row < rows; row++)
        {
            float phi;
            float yOffset;
            if (row <= capRings)
            {
                phi = row / (float)capRings * MathF.PI * 0.5f;
                yOffset = half;
            }
            else
            {
                phi = MathF.PI * 0.5f + (row - capRings - 1) / (float)capRings * MathF.PI * 0.5f;
                yOffset = -half;
            }
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float theta = s / (float)segments * MathF.Tau;
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                pos.Add(n * radius + new Vector3(0, yOffset, 0));
                nrm.Add(n);
                uv.Add(new Vector2(s / (float)segments, row / (float)(rows - 1)));
            }
        }
        var idx = new List<int>();
        int stride = segments + 1;
        for (int row = 0; row < rows - 1; row++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = row * stride + s, b = a + 1, c = a + stride, d = c + 1;
                // Counter-clockwise seen from outside.
                idx.AddRange([a, b, c, b, d, c]);
            }
        }
        return MeshUpload.Upload(pos.ToArray(), nrm.ToArray(), uv.ToArray(), [], idx.ToArray());
    }
}
