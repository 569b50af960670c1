namespace BossBash.Desktop;

/// <summary>The user's pictures folder as the desktop names it (XDG user dirs), else ~/Pictures.</summary>
public static class PicturesFolder
{
    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Reads XDG_PICTURES_DIR from user-dirs.dirs; a missing file or entry falls back to ~/Pictures.</summary>
    public static string Resolve(Func<string, string?> env, string home)
    {
        if (env("HOME") is { Length: > 0 } h)
        {
            home = h;
        }
        string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        string file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(file))
            {
                foreach (string raw in File.ReadLines(file))
                {
                    string line = raw.Trim();
                    if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    string value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                    // The file's own convention: "$HOME/..." or an absolute path; nothing else is expanded.
                    if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
                    if (Path.IsPathFullyQualified(value) && value.TrimEnd('/') != home.TrimEnd('/')) return value;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file is the same as none.
        }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>A fresh file name for a screenshot taken now.</summary>
    public static string NewScreenshotPath(DateTime now) =>
        Path.Combine(Resolve(), "BossBash-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".png");
}
