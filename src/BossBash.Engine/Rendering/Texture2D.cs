namespace BossBash.Engine.Rendering;

/// <summary>An RGBA8 image kept on the CPU; the host uploads it when <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, got {width}x{height}.");
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major, top row first, each pixel 0xAABBGGRR (R in the low byte).</summary>
    public uint[] Pixels { get; }

    public int Version { get; private set; }

    public bool Repeat { get; set; } = true;

    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c.ToRgba32();

    public Color GetPixel(int x, int y)
    {
        var p = Pixels[y * Width + x];
        return Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }

    /// <summary>Fills every pixel from a function of normalised coordinates (u, v in 0..1).</summary>
    public Texture2D Fill(Func<float, float, Color> shader)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                Pixels[y * Width + x] = shader((x + 0.5f) / Width, (y + 0.5f) / Height).ToRgba32();
            }
        }
        MarkChanged();
        return this;
    }

    public void MarkChanged() => Version++;

    public override string ToString() => $"texture '{Name}' {Width}x{Height}";
}
