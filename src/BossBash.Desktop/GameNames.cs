using BossBash.Engine.Storage;

namespace BossBash.Desktop;

/// <summary>The game's name and its files' names; the host hands them to the engine, which names no game.</summary>
public static class GameNames
{
    public const string Title = "Boss Bash";

    public static DataFolderNames Files { get; } = new("bossbash", "bossbash.log", "bossbash.lock");
}
