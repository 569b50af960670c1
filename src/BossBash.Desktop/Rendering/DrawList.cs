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

    /// <summary>Light added on top of the material's (a per-renderer flash), linear.</summary>
    public Vector3 Emission;

    /// <summary>A world-space sphere around the mesh, for culling; a negative radius is drawn whatever the view.</summary>
    public Vector3 BoundsCentre;
    public float BoundsRadius;

    /// <summary>Skinned items: where their matrices start in <see cref="DrawList.SkinMatrices"/>, and how many; 0 for rigid meshes.</summary>
    public int SkinStart;
    public int SkinCount;

    /// <summary>Skinned items: where their painted marks start in <see cref="DrawList.MarkSpots"/>, and how many.</summary>
    public int MarkStart;
    public int MarkCount;
}

/// <summary>The meshes of one frame; reused frame after frame so steady-state drawing allocates nothing.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];
    private Matrix4x4[] _skin = new Matrix4x4[64];
    private Vector3[] _glow = new Vector3[64];
    private int _skinCount;
    private Vector4[] _markSpots = new Vector4[32];
    private Vector2[] _markLooks = new Vector2[32];
    private int _markCount;

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>Skin matrices of this frame's skinned items, already in raylib's layout (transposed).</summary>
    public ReadOnlySpan<Matrix4x4> SkinMatrices => _skin.AsSpan(0, _skinCount);

    /// <summary>Per-bone emission of this frame's skinned items, linear, parallel to <see cref="SkinMatrices"/>.</summary>
    public ReadOnlySpan<Vector3> BoneEmission => _glow.AsSpan(0, _skinCount);

    /// <summary>Marks painted on this frame's skinned items (mesh-space centre and radius), as their items index them.</summary>
    public ReadOnlySpan<Vector4> MarkSpots => _markSpots.AsSpan(0, _markCount);

    /// <summary>Per mark: heaviness and shape seed, parallel to <see cref="MarkSpots"/>.</summary>
    public ReadOnlySpan<Vector2> MarkLooks => _markLooks.AsSpan(0, _markCount);

    public void Clear()
    {
        // Drop material references so a cleared list keeps nothing alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
        _skinCount = 0;
        _markCount = 0;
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
        item.Emission = Vector3.Zero;
        item.BoundsCentre = Vector3.Zero;
        item.BoundsRadius = -1f;
        item.SkinStart = 0;
        item.SkinCount = 0;
        item.MarkStart = 0;
        item.MarkCount = 0;
    }

    /// <summary>Sets the last added item's world-space bounding sphere, so views it lies outside of skip it.</summary>
    public void SetBounds(Vector3 centre, float radius)
    {
        ref DrawItem item = ref _items[Count - 1];
        item.BoundsCentre = centre;
        item.BoundsRadius = radius;
    }

    /// <summary>Sets the last added item's own emission.</summary>
    public void SetEmission(Vector3 emission) => _items[Count - 1].Emission = emission;

    /// <summary>
    /// Adds a skinned mesh: its skin matrices (System.Numerics layout, mesh space to world) and per-bone glow are
    /// copied, so the renderer can draw it later in the frame.
    /// </summary>
    public void AddSkinned(Mesh mesh, ReadOnlySpan<Matrix4x4> skin, ReadOnlySpan<Vector3> boneGlow, SurfaceMaterial material,
        bool castShadows, bool receiveShadows)
    {
        Add(mesh, Matrix4x4.Identity, material, castShadows, receiveShadows);
        int need = _skinCount + skin.Length;
        if (need > _skin.Length)
        {
            int size = Math.Max(need, _skin.Length * 2);
            Array.Resize(ref _skin, size);
            Array.Resize(ref _glow, size);
        }
        for (int i = 0; i < skin.Length; i++)
        {
            _skin[_skinCount + i] = Matrix4x4.Transpose(skin[i]);
            _glow[_skinCount + i] = i < boneGlow.Length ? boneGlow[i] : Vector3.Zero;
        }
        ref DrawItem item = ref _items[Count - 1];
        item.SkinStart = _skinCount;
        item.SkinCount = skin.Length;
        _skinCount = need;
    }

    /// <summary>Copies the last added skinned item's painted marks (blood, say); spots and looks run in step.</summary>
    public void SetMarks(ReadOnlySpan<Vector4> spots, ReadOnlySpan<Vector2> looks)
    {
        int n = Math.Min(spots.Length, looks.Length);
        int need = _markCount + n;
        if (need > _markSpots.Length)
        {
            int size = Math.Max(need, _markSpots.Length * 2);
            Array.Resize(ref _markSpots, size);
            Array.Resize(ref _markLooks, size);
        }
        spots[..n].CopyTo(_markSpots.AsSpan(_markCount));
        looks[..n].CopyTo(_markLooks.AsSpan(_markCount));
        ref DrawItem item = ref _items[Count - 1];
        item.MarkStart = _markCount;
        item.MarkCount = n;
        _markCount = need;
    }
}
