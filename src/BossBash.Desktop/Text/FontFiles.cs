namespace BossBash.Desktop.Text;

/// <summary>Finds the bundled UI font.</summary>
public static class FontFiles
{
    public const string BundledName = "DejaVuSans-Bold.ttf";

    /// <summary>The bundled font next to the executable, else the system's copy of the same face; null when neither exists.</summary>
    public static string? FindUiFont()
    {
        string[] candidates =
        [
            Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", BundledName),
            Path.Combine(AppContext.BaseDirectory, "Fonts", BundledName),
            Path.Combine("/usr/share/fonts/truetype/dejavu", BundledName),
        ];
        foreach (string c in candidates)
        {
            if (File.Exists(c)) return c;
        }
        return null;
    }
}
