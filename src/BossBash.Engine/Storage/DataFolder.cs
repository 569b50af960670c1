namespace BossBash.Engine.Storage;

/// <summary>Where saves, the log and analytics live.</summary>
public static class DataFolder
{
    public const string StoreFileName = "progress.db";
    public const string LogFileName = "bossbash.log";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string LockFileName = "bossbash.lock";

    /// <summary>
    /// The override if given, else $XDG_DATA_HOME/bossbash, else ~/.local/share/bossbash; created if missing.
    /// A folder that cannot be created is logged and still returned: the store then falls back to memory.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var folder = ResolvePath(
            overrideDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            Log.Error($"Data folder \"{folder}\" could not be created ({e.Message}).");
        }

        return folder;
    }

    /// <summary>The folder <see cref="Resolve"/> would use, without touching the disk.</summary>
    public static string ResolvePath(string? overrideDir, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, "bossbash");
        }

        var baseDir = string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
        return Path.Combine(baseDir, ".local", "share", "bossbash");
    }
}
