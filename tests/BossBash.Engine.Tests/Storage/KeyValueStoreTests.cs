/*
 * Runs the same expectations against the memory store and the SQLite store, then tests what only a
 * file can show: reopening, recovery after a crash, batches and the journal mode. Theories get
 * their store from Create, while the file tests open SqliteKeyValueStore themselves. Because a
 * store can answer from its own state before the file has changed, tests that look at the file
 * call Flush first and then read through a separate connection in FileValues. Each test instance
 * has its own temp folder, so no data passes between tests.
 */
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Storage;

/// <summary>Behaviour both stores share; the SQLite one also across close and reopen.</summary>
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder temp = new();

    /// <summary>
    /// These names are handed to Create, which treats every name but "memory" as SQLite.
    /// </summary>
    public static TheoryData<string> Kinds => ["memory", "sqlite"];

    public void Dispose() => temp.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Absent_keys_read_zero_and_empty(string kind)
    {
        using var store = Create(kind);

        Assert.Equal(0, store.GetInt("moneyCount"));
        Assert.Equal(0f, store.GetFloat("Prestige"));
        Assert.Equal(string.Empty, store.GetString("name"));
        // A read of zero does not show whether a key exists; HasKey does.
        Assert.False(store.HasKey("moneyCount"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Numbers_read_leniently_across_kinds(string kind)
    {
        using var store = Create(kind);
        // Reading a float as an int cuts towards zero and clamps: 3.99 gives 3, -2.5 gives -2, and
        // 1e20 gives int.MaxValue instead of overflowing.
        store.SetFloat("f", 3.99f);
        store.SetFloat("negative", -2.5f);
        store.SetFloat("huge", 1e20f);
        store.SetInt("i", 7);
        store.SetString("s", "12");
        // The later write replaces the kind as well as the value, so this key must read 0.25 and
        // not a whole number.
        store.SetInt("later-float", 1);
        store.SetFloat("later-float", 0.25f);

        Assert.Equal(3, store.GetInt("f"));
        Assert.Equal(-2, store.GetInt("negative"));
        Assert.Equal(int.MaxValue, store.GetInt("huge"));
        Assert.Equal(7f, store.GetFloat("i"));
        Assert.Equal(12, store.GetInt("s"));
        // Leniency goes one way: the text "12" reads as the number 12, but a stored number reads
        // as empty text.
        Assert.Equal(string.Empty, store.GetString("i"));
        Assert.Equal(0.25f, store.GetFloat("later-float"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteKey_and_DeleteAll_remove_values(string kind)
    {
        using var store = Create(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "x");

        store.DeleteKey("a");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(0, store.GetInt("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_batch_write_stores_every_value_and_overwrites_earlier_ones(string kind)
    {
        using var store = Create(kind);
        store.SetInt("Inventory_items_count", 1);

        // The batch covers an overwrite (1 becomes 2), a negative number and a stored zero, which
        // must still count as present for HasKey.
        store.SetMany([new("Inventory_items_count", 2), new("Inventory_item_0", 0), new("Inventory_item_1", 7), new("moneyCount", -5)]);
        // An empty batch is allowed and changes nothing.
        store.SetMany([]);

        Assert.Equal(2, store.GetInt("Inventory_items_count"));
        Assert.Equal(7, store.GetInt("Inventory_item_1"));
        Assert.True(store.HasKey("Inventory_item_0"));
        Assert.Equal(-5, store.GetInt("moneyCount"));
    }

    [Fact]
    public void A_batch_write_survives_close_and_reopen()
    {
        var path = temp.File("progress.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            // The key "a" appears twice in one batch, and the later entry wins, so 3 is expected
            // after reopening.
            store.SetMany([new("a", 1), new("b", int.MaxValue), new("a", 3)]);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(3, reopened.GetInt("a"));
        Assert.Equal(int.MaxValue, reopened.GetInt("b"));
    }

    [Fact]
    public void Values_survive_close_and_reopen_exactly()
    {
        var path = temp.File("progress.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("Inventory_item_0", 3);
            store.SetFloat("Prestige", 1.1f);
            // The smallest positive float and the largest one must come back bit for bit, so the
            // asserts compare without a tolerance.
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("neg", -123.456f);
            store.SetFloat("big", float.MaxValue);
            store.SetString("text", "ünïcødé 'quoted' \"double\" \n line");
            store.SetString("empty", string.Empty);
            store.SetInt("overwritten", 1);
            store.SetInt("overwritten", 2);
            // Keys differ by case: "Case" and "case" are two entries with their own values.
            store.SetInt("Case", 1);
            store.SetInt("case", 2);
            store.SetFloat("float-kind", 3.7f);
            store.SetInt("int-kind", 5);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.True(reopened.IsPersistent);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(3, reopened.GetInt("Inventory_item_0"));
        Assert.Equal(1.1f, reopened.GetFloat("Prestige"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.Equal(-123.456f, reopened.GetFloat("neg"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("big"));
        Assert.Equal("ünïcødé 'quoted' \"double\" \n line", reopened.GetString("text"));
        // An empty string is a stored value, unlike an absent key, although GetString returns the
        // same for both.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal(string.Empty, reopened.GetString("empty"));
        Assert.Equal(2, reopened.GetInt("overwritten"));
        Assert.Equal(1, reopened.GetInt("Case"));
        Assert.Equal(2, reopened.GetInt("case"));
        // The stored float keeps its fraction on disk: 3.7 reads as 3 through GetInt and still as
        // 3.7 through GetFloat.
        Assert.Equal(3, reopened.GetInt("float-kind"));
        Assert.Equal(3.7f, reopened.GetFloat("float-kind"));
        Assert.Equal(5f, reopened.GetFloat("int-kind"));
    }

    [Fact]
    public void Deletions_survive_reopen()
    {
        var path = temp.File("progress.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("gone", 1);
            store.SetInt("kept", 2);
            store.DeleteKey("gone");
        }

        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.False(store.HasKey("gone"));
            Assert.Equal(2, store.GetInt("kept"));
            // The order has to be kept on the way to the file: were the wipe applied after the
            // next write, "after-wipe" would be lost.
            store.DeleteAll();
            store.SetInt("after-wipe", 9);
        }

        using var last = SqliteKeyValueStore.Open(path);
        Assert.False(last.HasKey("kept"));
        Assert.Equal(9, last.GetInt("after-wipe"));
    }

    [Fact]
    public void Committed_writes_survive_a_crash_without_close()
    {
        var path = temp.File("progress.db");
        // Recovery works on copies in a second folder, because the first store still has its own
        // file open.
        var crash = new TempFolder();
        try
        {
            using var store = SqliteKeyValueStore.Open(path);
            store.SetInt("money", 5);
            store.SetInt("money", 1234);
            store.SetFloat("TotalPlayedSeconds", 61.5f);
            store.DeleteKey("never");
            // The copies below prove something only once the writes have reached the file, so the
            // test waits for that with a limit of ten seconds.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

            // The image of the disk at the moment of a crash: the database and its WAL, the store still open.
            Assert.True(new FileInfo(path + "-wal").Length > 0);
            // Both files are copied while the store is open, since closing the last SQLite
            // connection normally folds the WAL into the database and removes it.
            File.Copy(path, crash.File("progress.db"));
            File.Copy(path + "-wal", crash.File("progress.db-wal"));

            var capture = new CaptureLogSink();
            using (Log.AddScopedSink(capture))
            using (var recovered = SqliteKeyValueStore.Open(crash.File("progress.db")))
            {
                Assert.True(recovered.IsPersistent);
                Assert.Equal(1234, recovered.GetInt("money"));
                Assert.Equal(61.5f, recovered.GetFloat("TotalPlayedSeconds"));
            }

            // Recovering from the WAL is an ordinary opening, so nothing may be logged.
            Assert.Empty(capture.Lines);
        }
        finally
        {
            crash.Dispose();
        }
    }

    [Fact]
    public void Writes_in_a_batch_reach_the_file_together_when_the_outermost_batch_ends()
    {
        var path = temp.File("progress.db");
        using var store = SqliteKeyValueStore.Open(path);
        store.SetInt("a", 1);

        using (store.BeginBatch())
        {
            store.SetInt("a", 2);
            using (store.BeginBatch())
            {
                // The end of this inner batch must not write anything; only the end of the outer
                // one does.
                store.SetInt("b", 2);
                store.DeleteKey("gone");
            }

            // Inside the batch the store reads its own writes, while the file still holds the old values.
            Assert.Equal(2, store.GetInt("b"));
            // Flush succeeds although the batch is open, so writes held in the batch do not count
            // as waiting. The file still shows a = 1 and no b.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal((1L, (long?)null), FileValues(path));
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        // Both values appear after the outer batch ends: a went from 1 to 2, and b came from the
        // inner batch.
        Assert.Equal((2L, (long?)2L), FileValues(path));
        // A write outside a batch needs no closing call to reach the file.
        store.SetInt("a", 3);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal((3L, (long?)2L), FileValues(path));
    }

    [Fact]
    public void An_extra_end_of_batch_is_ignored_and_a_memory_store_batches_too()
    {
        using var memory = new MemoryKeyValueStore();
        using (memory.BeginBatch())
        {
            memory.SetInt("x", 4);
        }

        // The using block has already ended the batch, so this call is the surplus one.
        memory.EndBatch();
        Assert.Equal(4, memory.GetInt("x"));

        var path = temp.File("progress.db");
        using var store = SqliteKeyValueStore.Open(path);
        // No batch was begun on this store, and the write that follows must still reach the file
        // and not be held back.
        store.EndBatch();
        store.SetInt("a", 5);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal((5L, (long?)null), FileValues(path));
    }

    [Fact]
    public void The_file_is_in_WAL_mode()
    {
        var path = temp.File("progress.db");
        using var store = SqliteKeyValueStore.Open(path);
        store.SetInt("x", 1);

        // WAL mode is recorded in the database file, so a separate connection can ask for it.
        // Without pooling the connection really closes on disposal and does not keep the file open
        // when the temp folder is deleted.
        using var probe = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        probe.Open();
        using var command = probe.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    // What another process reading the file now would see of keys "a" and "b".
    private static (long A, long? B) FileValues(string path)
    {
        using var probe = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        probe.Open();
        using var command = probe.CreateCommand();
        // Two scalar subqueries give exactly one row whatever the table holds, with NULL for an
        // absent key, so Read needs no check.
        command.CommandText = "SELECT (SELECT value FROM prefs WHERE key = 'a'), (SELECT value FROM prefs WHERE key = 'b');";
        using var reader = command.ExecuteReader();
        reader.Read();
        // The key "a" must exist, because GetInt64 throws on NULL; only "b" may be missing.
        return (reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetInt64(1));
    }

    /// <summary>
    /// The caller disposes the store. Every SQLite store made by one test instance uses the same
    /// file.
    /// </summary>
    private IKeyValueStore Create(string kind) =>
        kind == "memory" ? new MemoryKeyValueStore() : SqliteKeyValueStore.Open(temp.File("progress.db"));
}
