using System.Numerics;
using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>Turns CPU vertex data into a GPU mesh.</summary>
public static unsafe class MeshUpload
{
    /// <summary>
    /// Uploads triangles. Normals are computed when absent; texture coordinates default to 0.
    /// Raylib indexes with 16 bits, so bigger meshes are expanded into plain triangles.
    /// </summary>
    public static Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices) => Upload(positions, normals, uvs, colors, indices, [], []);

    /// <summary>As above, with four bone indices and four weights per vertex for skinning (empty for none).</summary>
    public static Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices, ReadOnlySpan<byte> boneIds, ReadOnlySpan<float> boneWeights)
    {
        if (positions.Length == 0) throw new ArgumentException("a mesh needs vertices", nameof(positions));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in triangles", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"index {i} is out of range", nameof(indices));
        }

        Vector3[]? computed = null;
        if (normals.Length != positions.Length)
        {
            computed = ComputeNormals(positions, indices);
            normals = computed;
        }

        bool expand = positions.Length > ushort.MaxValue;
        int vertexCount = expand ? indices.Length : positions.Length;
        bool hasColors = colors.Length == positions.Length;
        bool hasUvs = uvs.Length == positions.Length;
        bool hasSkin = boneIds.Length == positions.Length * 4 && boneWeights.Length == positions.Length * 4;

        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = (indices.Length == 0 ? positions.Length : indices.Length) / 3,
        };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        if (hasColors) mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        if (hasSkin)
        {
            mesh.BoneIds = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
            mesh.BoneWeights = (float*)Raylib.MemAlloc((uint)(vertexCount * 4 * sizeof(float)));
        }

        for (int v = 0; v < vertexCount; v++)
        {
            int src = expand ? indices[v] : v;
            Vector3 p = positions[src];
            Vector3 n = normals[src];
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X;
            mesh.Normals[v * 3 + 1] = n.Y;
            mesh.Normals[v * 3 + 2] = n.Z;
            Vector2 uv = hasUvs ? uvs[src] : Vector2.Zero;
            mesh.TexCoords[v * 2] = uv.X;
            mesh.TexCoords[v * 2 + 1] = uv.Y;
            if (hasColors)
            {
                Color c = colors[src];
                mesh.Colors[v * 4] = c.R;
                mesh.Colors[v * 4 + 1] = c.G;
                mesh.Colors[v * 4 + 2] = c.B;
                mesh.Colors[v * 4 + 3] = c.A;
            }
            if (hasSkin)
            {
                for (int k = 0; k < 4; k++)
                {
                    mesh.BoneIds[v * 4 + k] = boneIds[src * 4 + k];
                    mesh.BoneWeights[v * 4 + k] = boneWeights[src * 4 + k];
                }
            }
        }

        if (!expand && indices.Length > 0)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Area-weighted vertex normals of an indexed (or plain, when no indices) triangle list.</summary>
    public static Vector3[] ComputeNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        var n = new Vector3[positions.Length];
        int triCount = indices.Length > 0 ? indices.Length / 3 : positions.Length / 3;
        for (int t = 0; t < triCount; t++)
        {
            int a = indices.Length > 0 ? indices[t * 3] : t * 3;
            int b = indices.Length > 0 ? indices[t * 3 + 1] : t * 3 + 1;
            int c = indices.Length > 0 ? indices[t * 3 + 2] : t * 3 + 2;
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        return n;
    }
}
