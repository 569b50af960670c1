namespace BossBash.Desktop.Fonts;

/// <summary>Finds the bundled UI fonts, which the Content project copies next to the executable.</summary>
public static class FontFiles
{
    public const string BoldName = "DejaVuSans-Bold.ttf";
    public const string RegularName = "DejaVuSans.ttf";

    /// <summary>The bundled face, or null when it is missing.</summary>
    public static string? FindUIFont(bool bold = true)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", bold ? BoldName : RegularName);
        return File.Exists(path) ? path : null;
    }
}
