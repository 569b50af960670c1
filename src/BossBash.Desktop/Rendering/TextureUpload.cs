using Raylib_cs;

namespace BossBash.Desktop.Rendering;

/// <summary>Turns CPU pixels into a GPU texture.</summary>
public static unsafe class TextureUpload
{
    /// <summary>Uploads RGBA pixels (row 0 at the top), tiling and trilinear-filtered with mipmaps.</summary>
    public static Texture2D FromPixels(ReadOnlySpan<Color> pixels, int width, int height, bool repeat = true)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException($"{pixels.Length} pixels do not fill {width}x{height}", nameof(pixels));
        }
        var image = new Image
        {
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = Raylib.MemAlloc((uint)(width * height * 4)),
        };
        pixels.CopyTo(new Span<Color>(image.Data, pixels.Length));
        Texture2D tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }
}
