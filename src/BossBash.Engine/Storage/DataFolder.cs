using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Storage;

/// <summary>
/// The names of a game's data folder and the files in it. The host gives them: the engine serves any game and
/// names none.
/// </summary>
/// <param name="Folder">The folder's name under the user's data home ("mygame").</param>
/// <param name="LogFile">The log file's name.</param>
/// <param name="LockFile">The file one running copy holds so a second copy knows the folder is taken.</param>
public sealed record DataFolderNames(string Folder, string LogFile, string LockFile)
{
    public string StoreFile { get; init; } = "progress.db";

    public string AnalyticsFile { get; init; } = "analytics.jsonl";
}

/// <summary>Where saves, the log and analytics live.</summary>
public static class DataFolder
{
    /// <summary>
    /// The override if given, else $XDG_DATA_HOME/<c>folder</c>, else ~/.local/share/<c>folder</c>; created if missing.
    /// A folder that cannot be created is logged and still returned: the store then falls back to memory.
    /// </summary>
    public static string Resolve(DataFolderNames names, string? overrideDir)
    {
        ArgumentNullException.ThrowIfNull(names);
        var folder = ResolvePath(
            names.Folder,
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
    public static string ResolvePath(string folderName, string? overrideDir, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, folderName);
        }

        var baseDir = string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
        return Path.Combine(baseDir, ".local", "share", folderName);
    }
}
