using System.Numerics;
using Raylib_cs;

namespace BossBash.Desktop.Rendering;

public enum BillboardBlend
{
    /// <summary>Ordinary alpha blending, drawn back to front (smoke, blood, sprites).</summary>
    Alpha,

    /// <summary>Light adds up (sparks, fire); order does not matter.</summary>
    Additive,
}

/// <summary>A camera-facing quad: a sprite or one particle.</summary>
public struct Billboard
{
    public Vector3 Position;
    public Vector2 Size;

    /// <summary>Roll around the view axis, radians.</summary>
    public float Rotation;
    public Color Color;

    /// <summary>Texture; id 0 draws the renderer's soft round particle.</summary>
    public Texture2D Texture;

    /// <summary>Part of the texture to show, in texels; zero size shows all of it.</summary>
    public Rectangle Source;
    public BillboardBlend Blend;
    internal float Depth;
}

/// <summary>The billboards of one frame, reused so steady-state drawing allocates nothing.</summary>
public sealed class BillboardList
{
    private Billboard[] _items = new Billboard[512];

    public int Count { get; private set; }

    internal Billboard[] Buffer => _items;

    public void Clear() => Count = 0;

    public void Add(in Billboard billboard)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = billboard;
    }

    public void Add(Vector3 position, float size, Color color, BillboardBlend blend = BillboardBlend.Alpha, float rotation = 0f)
    {
        Add(new Billboard { Position = position, Size = new Vector2(size, size), Color = color, Blend = blend, Rotation = rotation });
    }
}
