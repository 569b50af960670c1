using System.Globalization;
using Microsoft.Data.Sqlite;

namespace BossBash.Engine.Storage;

/// <summary>
/// The key-value store in one SQLite table. Reads come from a cache loaded at open; every write goes to the file
/// at once (WAL, synchronous=FULL), so it is durable when the call returns; a batch puts several writes in one
/// transaction. A store of ours that reads but cannot be written (write-protected, a newer layout) is kept as it is
/// and its values are used from memory. Only a file that is not a readable store of ours is moved aside with a
/// timestamp, and the game starts empty; if even that fails it runs from memory. Main thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    // "BBKV" in the header marks the file as ours, so another program's database is never taken for a save.
    internal const int ApplicationId = 0x42424B56;

    private static readonly string CreateSql =
        $"CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; PRAGMA application_id = {ApplicationId};";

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

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Read-only look at the file: it is ours, fresh (no tables, no mark) or someone else's (a reason). A newer
    // version may add columns; the key and value columns are all this one needs to read it.
    private static (bool Fresh, bool ExtraColumns, string? Problem) Inspect(SqliteConnection c)
    {
        var check = Scalar(c, "PRAGMA quick_check;") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            return (false, false, $"integrity check failed: {check}");
        }

        var appId = Convert.ToInt64(Scalar(c, "PRAGMA application_id;"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema;"), CultureInfo.InvariantCulture);
        if (appId == 0 && objects == 0)
        {
            return (true, false, null);
        }

        if (appId != ApplicationId)
        {
            return (false, false, "it is not a Boss Bash progress store");
        }

        using var columns = c.CreateCommand();
        columns.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid;";
        using var reader = columns.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        if (names is ["key", "value"])
        {
            return (false, false, null);
        }

        return names.Contains("key") && names.Contains("value")
            ? (false, true, null)
            : (false, false, "its table layout is not the one this game writes");
    }

    private static SqliteCommand Prepare(SqliteConnection c, string sql, params string[] parameters)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        }

        command.Prepare();
        return command;
    }

    private Failure? TryConnect()
    {
        cache.DeleteAll();
        SqliteConnection? c = null;
        try
        {
            if (Directory.Exists(Path))
            {
                return new Failure("a folder is in its place", MayMoveAside: false);
            }

            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,

                // Another process holding the file should not freeze the game for the 30 s default.
                DefaultTimeout = 2,
            };
            c = new SqliteConnection(builder.ToString());
            c.Open();

            // Until the file is known to be ours nothing may change it, not even the checkpoint on close.
            SQLitePCL.raw.sqlite3_db_config(c.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            var (fresh, extraColumns, problem) = Inspect(c);
            if (problem is not null)
            {
                return Fail(c, problem);
            }

            // SQLite quietly opens a write-protected file read-only; every later save would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
            {
                return KeepReadOnly(c, "the file is write-protected");
            }

            if (extraColumns && !CanWrite(c))
            {
                return KeepReadOnly(c, "its table has columns this version cannot fill");
            }

            var mode = Scalar(c, "PRAGMA journal_mode=WAL;") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                return Fail(c, "its journal could not be switched to WAL");
            }

            Exec(c, "PRAGMA synchronous=FULL;");
            if (fresh)
            {
                using var transaction = c.BeginTransaction();
                using var create = c.CreateCommand();
                create.Transaction = transaction;
                create.CommandText = CreateSql;
                create.ExecuteNonQuery();
                transaction.Commit();
            }

            SQLitePCL.raw.sqlite3_db_config(c.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out _);
            Load(c);
            upsert = Prepare(
                c,
                "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;",
                "$key",
                "$value");
            delete = Prepare(c, "DELETE FROM prefs WHERE key = $key;", "$key");
            deleteAll = Prepare(c, "DELETE FROM prefs;");
            connection = c;
            return null;
        }
        catch (SqliteException e)
        {
            // Busy or locked means another process holds a healthy file: never move that one aside.
            var mayMove = e.SqliteErrorCode is not (SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED);
            return Fail(c, e.Message, mayMove);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Fail(c, e.Message);
        }
    }

    // A transaction that SQLite already rolled back (a full disk) cannot be rolled back again; that is no news.
    private static void DisposeQuietly(SqliteTransaction transaction)
    {
        try
        {
            transaction.Dispose();
        }
        catch (SqliteException)
        {
        }
    }

    // A newer version's table may refuse our rows (a column without a default); try one and take it back.
    private static bool CanWrite(SqliteConnection c)
    {
        try
        {
            Exec(c, "SAVEPOINT probe; INSERT INTO prefs (key, value) VALUES (' probe', 0) ON CONFLICT (key) DO UPDATE SET value = excluded.value; ROLLBACK TO probe; RELEASE probe;");
            return true;
        }
        catch (SqliteException)
        {
            try
            {
                Exec(c, "ROLLBACK TO probe; RELEASE probe;");
            }
            catch (SqliteException)
            {
                // No savepoint left to release: the failed insert already undid itself.
            }

            return false;
        }
    }

    // The file is ours and reads: take its values and leave it exactly as it is.
    private Failure KeepReadOnly(SqliteConnection c, string reason)
    {
        Load(c);
        c.Dispose();
        IsReadOnly = true;
        return new Failure(reason, MayMoveAside: false, ValuesRead: true);
    }

    // Opens the file only to read it; true when it is a store of ours and its values are in the cache.
    private bool TryReadOnly(out string? problem)
    {
        cache.DeleteAll();
        problem = null;
        if (!File.Exists(Path))
        {
            return false;
        }

        if (TryRead(immutable: false, out problem))
        {
            return true;
        }

        // Reading a WAL file needs its shared-memory file; in a folder that cannot hold one, a file without a
        // journal beside it holds everything and can be read as it lies.
        var wal = new FileInfo(Path + "-wal");
        return (!wal.Exists || wal.Length == 0) && TryRead(immutable: true, out problem);
    }

    private bool TryRead(bool immutable, out string? problem)
    {
        try
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = immutable ? new Uri(Path).AbsoluteUri + "?immutable=1" : Path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 2,
            };
            using var c = new SqliteConnection(builder.ToString());
            c.Open();
            var (fresh, _, inspected) = Inspect(c);
            problem = inspected ?? (fresh ? "it holds no progress table" : null);
            if (problem is not null)
            {
                return false;
            }

            Load(c);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or UriFormatException)
        {
            cache.DeleteAll();
            problem = e.Message;
            return false;
        }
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

    private Failure Fail(SqliteConnection? c, string reason, bool mayMove = true)
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        upsert = delete = deleteAll = null;
        c?.Dispose();
        cache.DeleteAll();
        return new Failure(reason.TrimEnd('.'), mayMove);
    }

    private void Load(SqliteConnection c)
    {
        using var command = c.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            switch (reader.GetValue(1))
            {
                case long i:
                    cache.Put(key, StoredValue.FromInt(i));
                    break;
                case double d:
                    cache.Put(key, StoredValue.FromReal(d));
                    break;
                case string s:
                    cache.Put(key, StoredValue.FromText(s));
                    break;
                default:
                    // NULL (SQLite keeps NaN as NULL) or a blob: nothing this game wrote; reads as absent.
                    break;
            }
        }
    }

    private void Recover(Failure failure)
    {
        var exists = File.Exists(Path);
        string line;
        if (failure.ValuesRead)
        {
            line = $"Progress store \"{Path}\" cannot be written ({failure.Reason}). Its progress was read and the file is left untouched; nothing is saved this run.";
        }
        else if (exists && TryReadOnly(out _))
        {
            // Ours and readable, only not writable here: never set such a file aside.
            IsReadOnly = true;
            line = $"Progress store \"{Path}\" could not be opened for writing ({failure.Reason.TrimEnd('.')}). Its progress was read and the file is left untouched; nothing is saved this run.";
        }
        else if (!exists || !failure.MayMoveAside)
        {
            line = exists || Directory.Exists(Path)
                ? $"Progress store \"{Path}\" could not be opened ({failure.Reason}). It was left untouched; progress is kept in memory only for this run."
                : $"Progress store \"{Path}\" could not be created ({failure.Reason}). Progress is kept in memory only for this run.";
        }
        else if (TryMoveAside(out var aside, out var moveError))
        {
            MovedAsidePath = aside;
            var second = TryConnect();
            line = second is null
                ? $"Progress store \"{Path}\" could not be read ({failure.Reason}). It was moved to \"{aside}\" and the game starts with empty progress."
                : $"Progress store \"{Path}\" could not be read ({failure.Reason}). It was moved to \"{aside}\", but a new store could not be created ({second.Reason}); progress is kept in memory only for this run.";
        }
        else
        {
            line = $"Progress store \"{Path}\" could not be read ({failure.Reason}) and could not be moved aside ({moveError}). It was left untouched; progress is kept in memory only for this run.";
        }

        Log.Error(line);
    }

    private bool TryMoveAside(out string aside, out string error)
    {
        // The store's timestamps are real dates: a player finds the set-aside file by when it happened.
#pragma warning disable RS0030
        var stem = $"{Path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
#pragma warning restore RS0030
        aside = stem;
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm") || Directory.Exists(aside); n++)
        {
            aside = $"{stem}-{n}";
        }

        try
        {
            File.Move(Path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }

        // The journal files go with it: a stale WAL left beside a fresh file would be replayed into it.
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (!File.Exists(Path + suffix))
            {
                continue;
            }

            try
            {
                File.Move(Path + suffix, aside + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"its {suffix} file stayed behind: {e.Message}";
                return false;
            }
        }

        error = string.Empty;
        return true;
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

    private sealed record Failure(string Reason, bool MayMoveAside, bool ValuesRead = false);
}
