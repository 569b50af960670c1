using Microsoft.Data.Sqlite;

namespace BossBash.Engine.Storage;

/// <summary>
/// The key-value store in one SQLite table. Reads come from a cache loaded at open; writes go to a save queue that a
/// thread of its own writes to the file (WAL, synchronous=FULL), so a lock held by another program never stalls a
/// frame; a batch reaches the file in one transaction or not at all. A store of ours that reads but cannot be written (write-protected, a newer layout) is kept as it is
/// and its values are used from memory. Only a file that is not a readable store of ours is moved aside with a
/// timestamp, and the game starts empty; if even that fails it runs from memory. Main thread only.
/// </summary>
public sealed partial class SqliteKeyValueStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore cache = new();
    private readonly StoreSettings settings;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteCommand? deleteAll;
    private SaveQueue? queue;

    // Writes of the open batch, published to the queue together when the outermost batch ends.
    private readonly Dictionary<string, StoredValue?> staged = new(StringComparer.Ordinal);
    private bool stagedDeleteAll;
    private int batchDepth;

    private SqliteKeyValueStore(string path, StoreSettings settings)
    {
        Path = path;
        this.settings = settings;
    }

    public string Path { get; }

    /// <summary>False when the store fell back to memory: nothing written this run will be kept.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>Where an unusable file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when the file was read at open but cannot be written: its values are used from memory and the file is left as it is.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>
    /// The values of the store at <paramref name="path"/> read without changing anything, or an empty store when it
    /// cannot be read as ours. For a second copy of the game that must not write to the first one's store.
    /// </summary>
    public static MemoryKeyValueStore ReadSnapshot(string path, StoreSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var store = new SqliteKeyValueStore(path, settings ?? StoreSettings.Default);
        store.TryReadOnly(out _);
        var copy = new MemoryKeyValueStore();
        store.cache.CopyTo(copy);
        return copy;
    }

    public static SqliteKeyValueStore Open(string path, StoreSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = path;
        }

        var store = new SqliteKeyValueStore(full, settings ?? StoreSettings.Default);
        var failure = store.TryConnect();
        if (failure is not null)
        {
            store.Recover(failure);
        }

        if (store.connection is not null)
        {
            // From here on only the queue's thread touches the connection.
            store.IsPersistent = true;
            store.queue = new SaveQueue(store);
        }

        return store;
    }

    public int GetInt(string key) => cache.GetInt(key);

    public float GetFloat(string key) => cache.GetFloat(key);

    public string GetString(string key) => cache.GetString(key);

    public bool HasKey(string key) => cache.HasKey(key);

    public void SetInt(string key, int v) => Write(key, StoredValue.FromInt(v));

    public void SetFloat(string key, float v) => Write(key, StoredValue.FromReal(v));

    public void SetString(string key, string v) => Write(key, StoredValue.FromText(v ?? string.Empty));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        cache.DeleteKey(key);
        Stage(key, null);
    }

    public void DeleteAll()
    {
        cache.DeleteAll();
        staged.Clear();
        stagedDeleteAll = true;
        PublishUnlessBatching();
    }

    public KeyValueBatch BeginBatch()
    {
        batchDepth++;
        return new KeyValueBatch(this);
    }

    public void EndBatch()
    {
        if (batchDepth == 0 || --batchDepth > 0)
        {
            return;
        }

        PublishUnlessBatching();
    }

    /// <summary>
    /// Waits until every write so far is in the file, at most <paramref name="timeout"/>; false when the file is
    /// still behind (held by another program, or failing). True at once for a store without a file.
    /// </summary>
    public bool Flush(TimeSpan timeout) => queue?.WaitWritten(timeout) ?? true;

    /// <summary>Writes what is queued (waiting at most the settings' close timeout) and closes the file.</summary>
    public void Dispose()
    {
        if (batchDepth > 0)
        {
            // An open batch at close is a caller's bug; its writes are still better kept than lost.
            batchDepth = 0;
            PublishUnlessBatching();
        }

        if (queue is { } q && !q.Close(settings.CloseTimeout))
        {
            // Its thread is still inside SQLite: the connection stays open under it rather than be pulled away.
            queue = null;
            connection = null;
            return;
        }

        queue = null;
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        connection?.Dispose();
        upsert = delete = deleteAll = null;
        connection = null;
    }

    private void Write(string key, StoredValue value)
    {
        cache.Put(key, value);
        Stage(key, value);
    }

    private void Stage(string key, StoredValue? value)
    {
        if (queue is null)
        {
            return;
        }

        staged[key] = value;
        PublishUnlessBatching();
    }

    private void PublishUnlessBatching()
    {
        if (batchDepth > 0 || queue is null || (staged.Count == 0 && !stagedDeleteAll))
        {
            return;
        }

        queue.Publish(staged, stagedDeleteAll);
        staged.Clear();
        stagedDeleteAll = false;
    }
}
