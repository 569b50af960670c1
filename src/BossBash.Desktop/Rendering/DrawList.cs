using System.Numerics;
using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>One mesh to draw. <see cref="World"/> uses System.Numerics conventions (row vectors, translation in M41..M43).</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public SurfaceMaterial Material;
    public bool CastShadows;
    public bool ReceiveShadows;
}

/// <summary>The meshes of one frame; reused frame after frame so steady-state drawing allocates nothing.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop material references so a cleared list keeps nothing alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(Mesh mesh, in Matrix4x4 world, SurfaceMaterial material, bool castShadows = true, bool receiveShadows = true)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref DrawItem item = ref _items[Count++];
        item.Mesh = mesh;
        item.World = world;
        item.Material = material;
        item.CastShadows = castShadows;
        item.ReceiveShadows = receiveShadows;
    }
}
