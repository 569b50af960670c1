using System.Numerics;

namespace BossBash.Content.Boss;

/// <summary>A signed distance (negative inside) at a point, and which of the field's pieces is nearest it.</summary>
internal delegate float DistanceField(Vector3 p, out int nearest);

/// <summary>
/// A polygonised surface: its vertices on the field's zero level, their smoothed normals, the triangles, and per
/// vertex the field's piece nearest to it (to paint or weight it by).
/// </summary>
internal sealed record SurfaceMesh(Vector3[] Positions, Vector3[] Normals, int[] Indices, int[] Nearest);

/// <summary>
/// Turns a smooth distance field into a closed triangle mesh: surface nets on a regular grid of a given cell size,
/// each vertex then settled onto the true surface so the shape shows and not the grid. Knows nothing of what the
/// field describes.
/// </summary>
internal static class ImplicitSurface
{
    /// <summary>The surface of <paramref name="field"/> inside the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static SurfaceMesh Build(DistanceField field, Vector3 min, Vector3 max, float cell)
    {
        min -= new Vector3(2f * cell);
        max += new Vector3(2f * cell);
        var nx = (int)MathF.Ceiling((max.X - min.X) / cell) + 1;
        var ny = (int)MathF.Ceiling((max.Y - min.Y) / cell) + 1;
        var nz = (int)MathF.Ceiling((max.Z - min.Z) / cell) + 1;
        var f = new float[nx * ny * nz];
        int Index(int x, int y, int z) => (z * ny + y) * nx + x;
        Vector3 Point(int x, int y, int z) => min + new Vector3(x, y, z) * cell;
        Parallel.For(0, nz, z =>
        {
            for (var y = 0; y < ny; y++)
            {
                for (var x = 0; x < nx; x++)
                {
                    f[Index(x, y, z)] = field(Point(x, y, z), out _);
                }
            }
        });

        // Surface nets: one vertex per cell the surface crosses, one quad per crossed grid edge.
        var cellVertex = new int[nx * ny * nz];
        Array.Fill(cellVertex, -1);
        var positions = new List<Vector3>();
        Span<float> corner = stackalloc float[8];
        for (var z = 0; z < nz - 1; z++)
        {
            for (var y = 0; y < ny - 1; y++)
            {
                for (var x = 0; x < nx - 1; x++)
                {
                    var inside = 0;
                    for (var k = 0; k < 8; k++)
                    {
                        corner[k] = f[Index(x + (k & 1), y + ((k >> 1) & 1), z + ((k >> 2) & 1))];
                        if (corner[k] < 0f)
                        {
                            inside++;
                        }
                    }
                    if (inside is 0 or 8)
                    {
                        continue;
                    }
                    var sum = Vector3.Zero;
                    var count = 0;
                    for (var k = 0; k < 8; k++)
                    {
                        for (var axis = 0; axis < 3; axis++)
                        {
                            var j = k | (1 << axis);
                            if (j == k || (corner[k] < 0f) == (corner[j] < 0f))
                            {
                                continue;
                            }
                            var t = corner[k] / (corner[k] - corner[j]);
                            var a = new Vector3(k & 1, (k >> 1) & 1, (k >> 2) & 1);
                            var b = new Vector3(j & 1, (j >> 1) & 1, (j >> 2) & 1);
                            sum += Vector3.Lerp(a, b, t);
                            count++;
                        }
                    }
                    cellVertex[Index(x, y, z)] = positions.Count;
                    positions.Add(Point(x, y, z) + sum / count * cell);
                }
            }
        }

        // Settle each vertex onto the true surface, so the smooth shape shows and not the grid.
        var pos = positions.ToArray();
        var normals = new Vector3[pos.Length];
        var nearest = new int[pos.Length];
        Parallel.For(0, pos.Length, i =>
        {
            var p = pos[i];
            for (var step = 0; step < 3; step++)
            {
                var g = Gradient(field, p, cell);
                var gg = g.LengthSquared();
                if (gg < 1e-8f)
                {
                    break;
                }
                var move = field(p, out _) * g / gg;
                // Never wander out of the neighbourhood of the cell: keeps thin creases from collapsing.
                var len = move.Length();
                p -= len > cell ? move * (cell / len) : move;
            }
            pos[i] = p;
            var n = Gradient(field, p, cell);
            normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            field(p, out nearest[i]);
        });

        var indices = new List<int>();
        void Quad(int a, int b, int c, int d)
        {
            if (a < 0 || b < 0 || c < 0 || d < 0)
            {
                return;
            }
            // Split along the shorter diagonal; wind each triangle to face along the surface normal.
            if (Vector3.DistanceSquared(pos[a], pos[c]) <= Vector3.DistanceSquared(pos[b], pos[d]))
            {
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
            else
            {
                Triangle(a, b, d);
                Triangle(b, c, d);
            }
        }
        void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
            {
                (b, c) = (c, b);
            }
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
        int V(int x, int y, int z) => cellVertex[Index(x, y, z)];
        for (var z = 1; z < nz - 1; z++)
        {
            for (var y = 1; y < ny - 1; y++)
            {
                for (var x = 1; x < nx - 1; x++)
                {
                    var here = f[Index(x, y, z)] < 0f;
                    if (here != f[Index(x + 1, y, z)] < 0f)
                    {
                        Quad(V(x, y - 1, z - 1), V(x, y, z - 1), V(x, y, z), V(x, y - 1, z));
                    }
                    if (here != f[Index(x, y + 1, z)] < 0f)
                    {
                        Quad(V(x - 1, y, z - 1), V(x, y, z - 1), V(x, y, z), V(x - 1, y, z));
                    }
                    if (here != f[Index(x, y, z + 1)] < 0f)
                    {
                        Quad(V(x - 1, y - 1, z), V(x, y - 1, z), V(x, y, z), V(x - 1, y, z));
                    }
                }
            }
        }

        SmoothNormals(normals, indices);
        return new SurfaceMesh(pos, normals, indices.ToArray(), nearest);
    }

    private static Vector3 Gradient(DistanceField field, Vector3 p, float cell)
    {
        var e = cell * 0.35f;
        var g = new Vector3(
            field(p + new Vector3(e, 0, 0), out _) - field(p - new Vector3(e, 0, 0), out _),
            field(p + new Vector3(0, e, 0), out _) - field(p - new Vector3(0, e, 0), out _),
            field(p + new Vector3(0, 0, e), out _) - field(p - new Vector3(0, 0, e), out _));
        return g / (2f * e);
    }

    // Two passes of averaging with the neighbours: surface nets place vertices unevenly round a limb, and the
    // evened-out normals keep highlights from breaking into rings.
    private static void SmoothNormals(Vector3[] normals, List<int> indices)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var sum = (Vector3[])normals.Clone();
            for (var t = 0; t < indices.Count; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                sum[a] += normals[b] + normals[c];
                sum[b] += normals[a] + normals[c];
                sum[c] += normals[a] + normals[b];
            }
            for (var i = 0; i < normals.Length; i++)
            {
                var len = sum[i].Length();
                normals[i] = len > 1e-8f ? sum[i] / len : normals[i];
            }
        }
    }
}
