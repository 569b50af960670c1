using System.Numerics;

namespace BossBash.Engine.Rendering;

/// <summary>Triangle mesh data on the CPU; the host uploads it once (and again when <see cref="Version"/> changes).</summary>
public sealed class Mesh
{
    private readonly SkinWeights? _skin;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (positions.Length != normals.Length || positions.Length != uvs.Length || (colors is not null && colors.Length != positions.Length))
        {
            throw new ArgumentException($"Mesh '{name}': vertex arrays differ in length.");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.");
        }
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {i} is out of range.");
            }
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    /// <summary>Optional per-vertex colour, multiplied with the material colour.</summary>
    public Color[]? Colors { get; }

    public int[] Indices { get; }

    /// <summary>Bone influences when the mesh is drawn by a <see cref="SkinnedMeshRenderer"/>; one entry per vertex.</summary>
    public SkinWeights? Skin
    {
        get => _skin;
        init
        {
            if (value is not null && value.VertexCount != Positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': the skin has {value.VertexCount} vertices, the mesh {Positions.Length}.");
            }
            _skin = value;
        }
    }

    public (Vector3 Min, Vector3 Max) Bounds { get; }

    public int Version { get; private set; }

    /// <summary>Lets the host keep its uploaded copy.</summary>
    public object? HostData { get; set; }

    public void MarkChanged() => Version++;

    public override string ToString() => $"mesh '{Name}' ({Positions.Length} vertices)";

    private static (Vector3, Vector3) ComputeBounds(Vector3[] p)
    {
        if (p.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        var min = p[0];
        var max = p[0];
        foreach (var v in p)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
