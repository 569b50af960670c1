namespace BossBash.Desktop.Text;

/// <summary>Finds the bundled UI font.</summary>
public static class FontFiles
{
    public const string BundledName = "DejaVuSans-Bold.ttf";

    /// <summary>The bundled font the Content project copies next to the executable; null when it is missing.</summary>
    public static string? FindUiFont()
    {
        string[] candidates =
        [
            Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", BundledName),
        ];
        foreach (string c in candidates)
        {
            if (File.Exists(c)) return c;
        }
        return null;
    }
}
