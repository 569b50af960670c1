using System.Numerics;

namespace BossBash.Engine.Rendering;

/// <summary>
/// Up to four bone influences per vertex of a skinned mesh: bone indices and weights, four per vertex in order.
/// Weights of a vertex sum to 1; unused slots have weight 0.
/// </summary>
public sealed class SkinWeights
{
    /// <summary>Most bones one skin can name; indices travel to the host as bytes and the shader's palette is this long.</summary>
    public const int MaxBones = 32;

    public SkinWeights(byte[] boneIndices, float[] weights, int boneCount)
    {
        if (boneIndices.Length != weights.Length || boneIndices.Length % 4 != 0)
        {
            throw new ArgumentException("Four bone indices and four weights per vertex.");
        }
        if (boneCount <= 0 || boneCount > MaxBones)
        {
            throw new ArgumentOutOfRangeException(nameof(boneCount), $"A skin names 1 to {MaxBones} bones.");
        }
        for (var i = 0; i < boneIndices.Length; i++)
        {
            if (boneIndices[i] >= boneCount)
            {
                throw new ArgumentException($"Bone index {boneIndices[i]} is out of range.");
            }
            if (!float.IsFinite(weights[i]) || weights[i] < 0f)
            {
                throw new ArgumentException($"Weight {weights[i]} is not a weight.");
            }
        }
        BoneIndices = boneIndices;
        Weights = weights;
        BoneCount = boneCount;
        _carried = ListCarried(boneIndices, weights, boneCount);
    }

    private readonly int[][] _carried;

    /// <summary>
    /// The vertices <paramref name="bone"/> holds at least a quarter of, in vertex order; empty for a bone it does not
    /// name. Listed with the weights: a hit's search for the nearest point of skin looks at these alone, not at every
    /// vertex of a body of many thousands.
    /// </summary>
    public ReadOnlySpan<int> VerticesCarriedBy(int bone) =>
        (uint)bone < (uint)_carried.Length ? _carried[bone] : ReadOnlySpan<int>.Empty;

    // Counted first, then filled: one exact array per bone.
    private static int[][] ListCarried(byte[] boneIndices, float[] weights, int boneCount)
    {
        var counts = new int[boneCount];
        Walk(boneIndices, weights, (bone, _) => counts[bone]++);
        var carried = new int[boneCount][];
        for (var b = 0; b < boneCount; b++)
        {
            carried[b] = new int[counts[b]];
            counts[b] = 0;
        }
        Walk(boneIndices, weights, (bone, vertex) => carried[bone][counts[bone]++] = vertex);
        return carried;
    }

    private static void Walk(byte[] boneIndices, float[] weights, Action<int, int> carries)
    {
        for (var v = 0; v < boneIndices.Length / 4; v++)
        {
            for (var k = v * 4; k < v * 4 + 4; k++)
            {
                // A bone named twice in one vertex still carries it once.
                if (weights[k] >= 0.25f && !CarriedBefore(boneIndices, weights, v * 4, k))
                {
                    carries(boneIndices[k], v);
                }
            }
        }
    }

    private static bool CarriedBefore(byte[] boneIndices, float[] weights, int first, int k)
    {
        for (var j = first; j < k; j++)
        {
            if (boneIndices[j] == boneIndices[k] && weights[j] >= 0.25f)
            {
                return true;
            }
        }
        return false;
    }

    public byte[] BoneIndices { get; }

    public float[] Weights { get; }

    public int BoneCount { get; }

    public int VertexCount => BoneIndices.Length / 4;

    /// <summary>
    /// Skins positions and normals on the CPU with a palette of skin matrices (mesh space to world space). The host
    /// does the same on the GPU; this is the reference the tests check and the fallback a host may use.
    /// </summary>
    public void Apply(ReadOnlySpan<Matrix4x4> palette, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        var n = VertexCount;
        if (palette.Length < BoneCount || positions.Length < n || normals.Length < n || outPositions.Length < n || outNormals.Length < n)
        {
            throw new ArgumentException("Spans are shorter than the skin.");
        }
        for (var v = 0; v < n; v++)
        {
            var k = v * 4;
            var m = Blend(palette, k);
            outPositions[v] = Vector3.Transform(positions[v], m);
            var nn = Vector3.TransformNormal(normals[v], m);
            var len = nn.Length();
            outNormals[v] = len > 1e-8f ? nn / len : normals[v];
        }
    }

    private Matrix4x4 Blend(ReadOnlySpan<Matrix4x4> palette, int k)
    {
        var m = palette[BoneIndices[k]] * Weights[k];
        for (var j = 1; j < 4; j++)
        {
            var w = Weights[k + j];
            if (w > 0f)
            {
                m += palette[BoneIndices[k + j]] * w;
            }
        }
        return m;
    }
}
