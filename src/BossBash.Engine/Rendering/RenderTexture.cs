namespace BossBash.Engine.Rendering;

/// <summary>
/// An image that a camera draws into instead of the screen (see <see cref="Camera.TargetTexture"/>); an interface
/// <see cref="UI.CameraImage"/> shows it. The host keeps the pixels on the GPU; the engine only names the size.
/// </summary>
public sealed class RenderTexture
{
    /// <summary>Larger than any screen this game draws to; a bigger target is a mistake, not a wish.</summary>
    public const int MaxSize = 4096;

    public RenderTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture '{name}' needs a size from 1 to {MaxSize}, got {width}x{height}.");
        }
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public float Aspect => (float)Width / Height;

    public override string ToString() => $"render texture '{Name}' {Width}x{Height}";
}
