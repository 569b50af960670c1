using System.Text.RegularExpressions;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;
using BossBash.Testing;
using Microsoft.Data.Sqlite;

namespace BossBash.Engine.Tests.Storage;

/// <summary>A save that cannot be used is kept under a new name, reported once, and the game starts empty.</summary>
public sealed class StoreRecoveryTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly CaptureLogSink capture = new();
    private readonly IDisposable scope;

    public StoreRecoveryTests()
    {
        scope = Log.AddScopedSink(capture);
    }

    private string DbPath => temp.File("progress.db");

    public static TheoryData<string> BadFiles =>
    [
        "garbage",
        "truncated inside the header",
        "truncated to its first page",
        "truncated to half",
        "another program's database",
        "another program's database with its WAL",
        "a table named like ours without our mark",
        "our mark with another table layout",
    ];

    public void Dispose()
    {
        scope.Dispose();
        temp.Dispose();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_file_is_moved_aside_reported_once_and_the_store_starts_empty(string kind)
    {
        MakeBadFile(kind);
        var original = File.ReadAllBytes(DbPath);
        var originalWal = File.Exists(DbPath + "-wal") ? File.ReadAllBytes(DbPath + "-wal") : null;

        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("money"));
            Assert.False(store.HasKey("id"));

            var aside = Assert.IsType<string>(store.MovedAsidePath);
            Assert.Matches(new Regex(@"progress\.db\.corrupt-\d{8}-\d{6}$"), aside);
            Assert.Equal(temp.Path, Path.GetDirectoryName(aside));
            Assert.Equal(original, File.ReadAllBytes(aside));
            if (originalWal is not null)
            {
                Assert.Equal(originalWal, File.ReadAllBytes(aside + "-wal"));
            }

            var line = Assert.Single(capture.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(DbPath, line.Message, StringComparison.Ordinal);
            Assert.Contains(aside, line.Message, StringComparison.Ordinal);

            store.SetInt("money", 77);
        }

        capture.Clear();
        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(77, reopened.GetInt("money"));
        Assert.Null(reopened.MovedAsidePath);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_replace_the_first()
    {
        File.WriteAllText(DbPath, "first garbage, long enough to not be a database header at all.....................");
        using (var first = SqliteKeyValueStore.Open(DbPath))
        {
        }

        File.WriteAllText(DbPath, "second garbage, long enough to not be a database header at all....................");
        using var second = SqliteKeyValueStore.Open(DbPath);

        var kept = Directory.GetFiles(temp.Path, "progress.db.corrupt-*");
        Assert.Equal(2, kept.Length);
        Assert.True(second.IsPersistent);
        Assert.Equal(2, capture.ErrorCount);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_left_alone_and_the_store_runs_in_memory()
    {
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "mine");

        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetInt("money", 5);

        Assert.False(store.IsPersistent);
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(5, store.GetInt("money"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(DbPath, "inside.txt")));
        Assert.Contains(DbPath, Assert.Single(capture.Lines).Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
    }

    [Fact]
    public void A_folder_that_cannot_exist_gives_a_memory_store()
    {
        File.WriteAllText(temp.File("plain-file"), "x");
        var path = Path.Combine(temp.Path, "plain-file", "progress.db");

        using var store = SqliteKeyValueStore.Open(path);
        store.SetFloat("Prestige", 1f);

        Assert.False(store.IsPersistent);
        Assert.Equal(1f, store.GetFloat("Prestige"));
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_locked_by_another_process_is_not_moved_aside()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("money", 10);
        }

        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using (var command = other.CreateCommand())
        {
            command.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = 11;";
            command.ExecuteNonQuery();
        }

        using var second = SqliteKeyValueStore.Open(DbPath);

        Assert.False(second.IsPersistent);
        Assert.Null(second.MovedAsidePath);
        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
        Assert.Single(capture.Lines);
    }

    [WriteProtectFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_write_protected_healthy_store_is_read_left_untouched_and_runs_in_memory()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("moneyCount", 640);
            store.SetFloat("TotalPlayedSeconds", 12.5f);
        }

        using var protection = WriteProtection.Protect(DbPath);
        var original = File.ReadAllBytes(DbPath);

        using (var reopened = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.Equal(640, reopened.GetInt("moneyCount"));
            Assert.Equal(12.5f, reopened.GetFloat("TotalPlayedSeconds"));
            Assert.False(reopened.IsPersistent);
            Assert.True(reopened.IsReadOnly);
            Assert.Null(reopened.MovedAsidePath);
            reopened.SetInt("moneyCount", 700);
            using (reopened.BeginBatch())
            {
                reopened.SetInt("falls", 3);
            }

            Assert.Equal(700, reopened.GetInt("moneyCount"));
            var line = Assert.Single(capture.Lines);
            Assert.Contains(DbPath, line.Message, StringComparison.Ordinal);
            Assert.Contains("write-protected", line.Message, StringComparison.Ordinal);
        }

        Assert.Equal(original, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
    }

    [PermissionsFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_leaves_the_file_untouched_and_runs_in_memory()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("money", 10);
        }

        var original = File.ReadAllBytes(DbPath);
        File.SetUnixFileMode(temp.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            using var reopened = SqliteKeyValueStore.Open(DbPath);
            Assert.Equal(10, reopened.GetInt("money"));
            reopened.SetInt("money", 20);

            Assert.False(reopened.IsPersistent);
            Assert.Null(reopened.MovedAsidePath);
            Assert.Equal(20, reopened.GetInt("money"));
            Assert.Single(capture.Lines);
        }
        finally
        {
            File.SetUnixFileMode(temp.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.Equal(original, File.ReadAllBytes(DbPath));
    }

    [Theory]
    [InlineData("added_at INTEGER", true)]
    [InlineData("added_at INTEGER NOT NULL", false)]
    public void A_newer_store_with_an_extra_column_is_read_and_never_moved_aside(string extraColumn, bool writable)
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText =
                $"PRAGMA journal_mode=WAL; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value, {extraColumn}) WITHOUT ROWID; " +
                $"PRAGMA application_id = {SqliteKeyValueStore.ApplicationId}; INSERT INTO prefs VALUES ('moneyCount', 250, 1);";
            command.ExecuteNonQuery();
        }

        var original = File.ReadAllBytes(DbPath);
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.Equal(250, store.GetInt("moneyCount"));
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(writable, store.IsPersistent);
            Assert.Equal(!writable, store.IsReadOnly);
            Assert.Equal(writable ? 0 : 1, capture.Lines.Count);
            store.SetInt("moneyCount", 300);
        }

        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
        if (!writable)
        {
            Assert.Equal(original, File.ReadAllBytes(DbPath));
        }

        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(writable ? 300 : 250, reopened.GetInt("moneyCount"));
    }

    [Fact]
    public void A_snapshot_reads_a_store_that_another_process_has_open_and_changes_nothing()
    {
        using var first = SqliteKeyValueStore.Open(DbPath);
        first.SetInt("moneyCount", 90);
        Assert.True(first.Flush(TimeSpan.FromSeconds(10)));
        var walBefore = new FileInfo(DbPath + "-wal").Length;

        var snapshot = SqliteKeyValueStore.ReadSnapshot(DbPath);
        Assert.Equal(90, snapshot.GetInt("moneyCount"));
        snapshot.SetInt("moneyCount", 5);

        Assert.Equal(90, first.GetInt("moneyCount"));
        Assert.Equal(walBefore, new FileInfo(DbPath + "-wal").Length);
        Assert.Equal(0, SqliteKeyValueStore.ReadSnapshot(temp.File("absent.db")).Count);
        Assert.False(File.Exists(temp.File("absent.db")));
        Assert.Empty(capture.Lines);
    }

    private void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[10000];
                new Random(1).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "truncated inside the header":
                Truncate(_ => 60);
                break;
            case "truncated to its first page":
                Truncate(_ => 4096);
                break;
            case "truncated to half":
                Truncate(length => length / 2);
                break;
            case "another program's database":
                Foreign("CREATE TABLE users (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO users VALUES (1, 'ann');", keepWal: false);
                break;
            case "another program's database with its WAL":
                Foreign("PRAGMA journal_mode=WAL; CREATE TABLE users (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO users VALUES (1, 'ann');", keepWal: true);
                break;
            case "a table named like ours without our mark":
                Foreign("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value); INSERT INTO prefs VALUES ('money', 5);", keepWal: false);
                break;
            case "our mark with another table layout":
                Foreign($"CREATE TABLE prefs (id INTEGER, money INTEGER); PRAGMA application_id = {SqliteKeyValueStore.ApplicationId};", keepWal: false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private void Truncate(Func<long, long> newLength)
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            for (var i = 0; i < 300; i++)
            {
                store.SetString("key" + i, new string((char)('a' + (i % 26)), 200));
            }
        }

        Assert.False(File.Exists(DbPath + "-wal"));
        using var file = new FileStream(DbPath, FileMode.Open);
        file.SetLength(newLength(file.Length));
    }

    private void Foreign(string sql, bool keepWal)
    {
        var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        if (keepWal)
        {
            // Leave the other program's WAL behind as if it crashed: copy the files while still open.
            var image = temp.File("image");
            File.Copy(DbPath, image);
            File.Copy(DbPath + "-wal", image + "-wal");
            connection.Dispose();
            File.Move(image, DbPath, overwrite: true);
            File.Move(image + "-wal", DbPath + "-wal", overwrite: true);
            Assert.True(new FileInfo(DbPath + "-wal").Length > 0);
        }
        else
        {
            connection.Dispose();
        }
    }
}
