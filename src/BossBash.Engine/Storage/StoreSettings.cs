namespace BossBash.Engine.Storage;

/// <summary>How long the SQLite store waits for a lock another program holds.</summary>
public sealed record StoreSettings
{
    /// <summary>One attempt of the save queue waits this long for the file's write lock before it tries again later.</summary>
    public TimeSpan BusyTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long closing the store waits for saves still queued behind a held lock.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(5);

    public static StoreSettings Default { get; } = new();
}
