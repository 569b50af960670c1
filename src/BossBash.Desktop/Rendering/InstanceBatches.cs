using System.Numerics;

namespace BossBash.Desktop.Rendering;

/// <summary>
/// Groups the draw items of one pass that can go to the GPU in one instanced call: the same mesh with the same
/// material and per-item values. A group is drawn where its first member stands in the list; items that share with
/// nobody are drawn one by one as before. Reused pass after pass, so steady frames allocate nothing.
/// </summary>
public sealed class InstanceBatches
{
    private readonly Dictionary<Key, int> _groupByKey = new();
    private readonly List<Group> _groups = new();
    private int _groupCount;
    private int[] _groupOf = new int[256];

    /// <summary>Forgets the last pass; <paramref name="items"/> items may be added.</summary>
    public void Begin(int items)
    {
        _groupByKey.Clear();
        for (int i = 0; i < _groupCount; i++) _groups[i].Count = 0;
        _groupCount = 0;
        if (_groupOf.Length < items) Array.Resize(ref _groupOf, Math.Max(items, _groupOf.Length * 2));
        _groupOf.AsSpan(0, items).Fill(-1);
    }

    /// <summary>Puts item <paramref name="index"/> in the group of its kind; the world matrix is stored in raylib's layout.</summary>
    public void Add(int index, in DrawItem item, bool byMaterial)
    {
        var key = new Key(item.Mesh.VaoId, byMaterial ? item.Material : null, byMaterial && item.ReceiveShadows, byMaterial ? item.Emission : Vector3.Zero);
        if (!_groupByKey.TryGetValue(key, out int g))
        {
            g = _groupCount++;
            if (g == _groups.Count) _groups.Add(new Group());
            _groups[g].First = index;
            _groupByKey.Add(key, g);
        }
        Group group = _groups[g];
        if (group.Count == group.Transforms.Length) Array.Resize(ref group.Transforms, group.Transforms.Length * 2);
        group.Transforms[group.Count++] = Matrix4x4.Transpose(item.World);
        _groupOf[index] = g;
    }

    /// <summary>
    /// What to do with item <paramref name="index"/> now: draw it alone (false, 0), draw its group (true, count), or
    /// nothing, already drawn with its group (true, 0).
    /// </summary>
    public (bool Grouped, int Count) At(int index, out Matrix4x4[] transforms)
    {
        transforms = [];
        int g = _groupOf[index];
        if (g < 0 || _groups[g].Count < 2) return (false, 0);
        Group group = _groups[g];
        if (group.First != index) return (true, 0);
        transforms = group.Transforms;
        return (true, group.Count);
    }

    private readonly record struct Key(uint Vao, SurfaceMaterial? Material, bool Receive, Vector3 Emission);

    private sealed class Group
    {
        public int First;
        public int Count;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
    }
}
