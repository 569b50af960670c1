using System.Globalization;
using BossBash.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace BossBash.Engine.Storage;

// Opening the file: what it is, whether it is ours, the layout it needs, and reading its values.
public sealed partial class SqliteKeyValueStore
{
    // "BBKV" in the header marks the file as ours, so another program's database is never taken for a save.
    internal const int ApplicationId = 0x42424B56;

    private static readonly string CreateSql =
        $"CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; PRAGMA application_id = {ApplicationId};";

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

    // The driver counts its lock waits at open in whole seconds (0 would wait for ever).
    private int OpenTimeoutSeconds => (int)Math.Clamp(Math.Ceiling(settings.BusyTimeout.TotalSeconds), 1, 3600);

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
                DefaultTimeout = OpenTimeoutSeconds,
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

            // A view reads like our table but takes no writes; finding that out only after the switch to WAL
            // would have changed a file that is then reported as left untouched.
            if (!fresh && Scalar(c, "SELECT type FROM sqlite_schema WHERE name = 'prefs' COLLATE NOCASE;") is "view")
            {
                return KeepReadOnly(c, "its progress table is a view");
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
                DefaultTimeout = OpenTimeoutSeconds,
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

    private void Load(SqliteConnection c)
    {
        using var command = c.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs;";
        using var reader = command.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            // A row another program or a newer version wrote may have no usable key; the rest of the file still
            // holds the player's progress, so only that row is left out.
            if (reader.GetValue(0) is not string key)
            {
                skipped++;
                continue;
            }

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
                case DBNull:
                    // SQLite keeps NaN as NULL: reads as absent.
                    break;
                default:
                    skipped++;
                    break;
            }
        }

        if (skipped > 0)
        {
            Log.Warning($"Progress store \"{Path}\": {skipped} row(s) without a readable key or value were skipped; the rest was read.");
        }
    }
}
