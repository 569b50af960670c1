using System.Numerics;
using BossBash.Desktop.Rendering;
using BossBash.Desktop.Tests.Support;
using Raylib_cs;

namespace BossBash.Desktop.Tests;

[Collection(GpuCollection.Name)]
public sealed class MeshUploadTests(GpuFixture gpu)
{
    [Fact]
    public void Computed_normals_point_out_of_counter_clockwise_faces()
    {
        Vector3[] p = [new(0, 0, 0), new(1, 0, 0), new(0, 0, -1), new(0, 0, 0), new(0, 0, -1), new(-1, 0, 0)];
        Vector3[] n = MeshUpload.ComputeNormals(p, [0, 1, 2]);
        Assert.Equal(Vector3.UnitY, n[0]);
        // Vertices in no triangle get a unit normal rather than NaN.
        Assert.Equal(1f, n[4].Length(), 5);
    }

    [WindowFact]
    public void Big_meshes_are_expanded_past_16_bit_indices_and_bad_input_is_refused()
    {
        gpu.Run(() =>
        {
            // 70,000 vertices in a triangle strip-like fan of triangles over a line.
            const int count = 70_002;
            var pos = new Vector3[count];
            for (int i = 0; i < count; i++) pos[i] = new Vector3(i % 2, i * 0.001f, 0);
            var idx = new int[(count - 2) * 3];
            for (int t = 0; t < count - 2; t++)
            {
                idx[t * 3] = t;
                idx[t * 3 + 1] = t + 1;
                idx[t * 3 + 2] = t + 2;
            }
            Mesh big = MeshUpload.Upload(pos, [], [], [], idx);
            Assert.Equal(idx.Length, big.VertexCount);
            Assert.Equal(count - 2, big.TriangleCount);
            Assert.True(big.VaoId != 0);
            Raylib.UnloadMesh(big);

            Mesh small = MeshUpload.Upload([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [], [Color.Red, Color.Red, Color.Red], [0, 1, 2]);
            Assert.Equal(3, small.VertexCount);
            Raylib.UnloadMesh(small);

            Assert.Throws<ArgumentException>(() => MeshUpload.Upload([Vector3.Zero], [], [], [], [0, 0, 1]));
            Assert.Throws<ArgumentException>(() => MeshUpload.Upload([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [], [], [0, 1]));
            Assert.Throws<ArgumentException>(() => MeshUpload.Upload([], [], [], [], []));
        });
    }
}
