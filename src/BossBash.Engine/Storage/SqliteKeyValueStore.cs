using Microsoft.Data.Sqlite;

namespace BossBash.Engine.Storage;

/// <summary>
/// The key-value store in one SQLite table. Reads come from a cache loaded at open; every write goes to the file
/// at once (WAL, synchronous=FULL), so it is durable when the call returns; a batch puts several writes in one
/// transaction. A store of ours that reads but cannot be written (write-protected, a newer layout) is kept as it is
/// and its values are used from memory. Only a file that is not a readable store of ours is moved aside with a
/// timestamp, and the game starts empty; if even that fails it runs from memory. Main thread only.
/// </summary>
public sealed partial class SqliteKeyValueStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore cache = new();
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteCommand? deleteAll;
    private bool writeErrorLogged;
    private SqliteTransaction? batch;
    private int batchDepth;

    private SqliteKeyValueStore(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>False when the store fell back to memory: nothing written this run will be kept.</summary>
    public bool IsPersistent => connection is not null;

    /// <summary>Where an unusable file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when the file was read at open but cannot be written: its values are used from memory and the file is left as it is.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>
    /// The values of the store at <paramref name="path"/> read without changing anything, or an empty store when it
    /// cannot be read as ours. For a second copy of the game that must not write to the first one's store.
    /// </summary>
    public static MemoryKeyValueStore ReadSnapshot(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var store = new SqliteKeyValueStore(path);
        store.TryReadOnly(out _);
        var copy = new MemoryKeyValueStore();
        store.cache.CopyTo(copy);
        return copy;
    }

    public static SqliteKeyValueStore Open(string path)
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

        var store = new SqliteKeyValueStore(full);
        var failure = store.TryConnect();
        if (failure is not null)
        {
            store.Recover(failure);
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
        if (delete is not null)
        {
            delete.Parameters[0].Value = key;
            Execute(delete, key);
        }
    }

    public void DeleteAll()
    {
        cache.DeleteAll();
        if (deleteAll is not null)
        {
            Execute(deleteAll, null);
        }
    }

    public KeyValueBatch BeginBatch()
    {
        if (batchDepth++ == 0 && connection is not null)
        {
            try
            {
                batch = connection.BeginTransaction(deferred: false);
                SetTransaction(batch);
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                // The writes still go out one by one; each failure is reported as usual.
                batch = null;
                ReportWriteError("could not start a batch of saves", e);
            }
        }

        return new KeyValueBatch(this);
    }

    public void EndBatch()
    {
        if (batchDepth == 0 || --batchDepth > 0 || batch is not { } open)
        {
            return;
        }

        batch = null;
        try
        {
            open.Commit();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            ReportWriteError("could not save a batch", e);
        }
        finally
        {
            SetTransaction(null);
            DisposeQuietly(open);
        }
    }

    public void Dispose()
    {
        if (batch is not null)
        {
            DisposeQuietly(batch);
        }

        batch = null;
        batchDepth = 0;
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        connection?.Dispose();
        upsert = delete = deleteAll = null;
        connection = null;
    }

    private void SetTransaction(SqliteTransaction? transaction)
    {
        foreach (var command in (ReadOnlySpan<SqliteCommand?>)[upsert, delete, deleteAll])
        {
            if (command is not null)
            {
                command.Transaction = transaction;
            }
        }
    }

    private void Write(string key, StoredValue value)
    {
        cache.Put(key, value);
        if (upsert is null)
        {
            return;
        }

        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = value.Kind switch
        {
            StoredKind.Integer => value.Integer,
            StoredKind.Real => value.Real,
            _ => value.Text,
        };
        Execute(upsert, key);
    }

    private void Execute(SqliteCommand command, string? key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            ReportWriteError(key is null ? "could not delete all keys" : $"could not save \"{key}\"", e);
        }
    }

    // The value stays readable from the cache; say once that saving broke rather than every frame.
    private void ReportWriteError(string what, Exception e)
    {
        if (!writeErrorLogged)
        {
            writeErrorLogged = true;
            Log.Error($"Progress store \"{Path}\" {what} ({e.Message}); further save errors are not logged.");
        }
    }
}
