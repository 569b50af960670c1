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
    }

    private int[][]? _carried;

    /// <summary>
    /// The vertices <paramref name="bone"/> holds at least a quarter of, in vertex order; empty for a bone it does not
    /// name. Worked out on first use: a hit's search for the nearest point of skin looks at these alone, not at every
    /// vertex of a body of many thousands.
    /// </summary>
    public ReadOnlySpan<int> VerticesCarriedBy(int bone)
    {
        if ((uint)bone >= (uint)BoneCount)
        {
            return ReadOnlySpan<int>.Empty;
        }
        _carried ??= BuildCarried();
        return _carried[bone];
    }

    private int[][] BuildCarried()
    {
        var lists = new List<int>[BoneCount];
        for (var b = 0; b < lists.Length; b++)
        {
            lists[b] = new List<int>();
        }
        for (var v = 0; v < VertexCount; v++)
        {
            for (var k = v * 4; k < v * 4 + 4; k++)
            {
                // A bone named twice in one vertex still carries it once.
                var bone = BoneIndices[k];
                if (Weights[k] >= 0.25f && (lists[bone].Count == 0 || lists[bone][^1] != v))
                {
                    lists[bone].Add(v);
                }
            }
        }
        return Array.ConvertAll(lists, static l => l.ToArray());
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
