/*
 * Each test stores a known state, takes the write lock through a second SQLite connection, changes
 * values and then checks three views: what the store answers, what the file holds and what was
 * logged. Flush is the meeting point: false means writes are still waiting when its time runs out,
 * and true means that they are in the file. Rolling back the second connection's transaction frees
 * the lock.
 */
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;
using BossBash.Testing;
using Microsoft.Data.Sqlite;

namespace BossBash.Engine.Tests.Storage;

/// <summary>
/// Another program holding the file's write lock: saves never stall the caller, never reach the file in part, and
/// the latest values are written once the lock is free.
/// </summary>
public sealed class SaveQueueTests : IDisposable
{
    /// <summary>
    /// With a busy timeout of 50 ms and a close timeout of 300 ms, the tests reach the blocked
    /// paths quickly.
    /// </summary>
    private static readonly StoreSettings Quick = new() { BusyTimeout = TimeSpan.FromMilliseconds(50), CloseTimeout = TimeSpan.FromMilliseconds(300) };
    /// <summary>
    /// An upper limit for flushes that are expected to succeed, wide enough for a slow machine.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder temp = new();
    private readonly CaptureLogSink capture = new();
    private readonly IDisposable scope;

    public SaveQueueTests()
    {
        scope = Log.AddScopedSink(capture);
    }

    private string DbPath => temp.File("progress.db");

    public void Dispose()
    {
        scope.Dispose();
        temp.Dispose();
    }

    [Theory]
    [InlineData("held throughout")]
    [InlineData("released between the two writes")]
    public void A_purchase_under_a_held_lock_reaches_the_file_whole_once_the_lock_is_free(string when)
    {
        using var store = SqliteKeyValueStore.Open(DbPath, Quick);
        // Flushed before the lock is taken, so the file has a known state of 500 and 1 to compare
        // with.
        store.SetMany([new("moneyCount", 500), new("Inventory_items_count", 1)]);
        Assert.True(store.Flush(Patience));
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        // A transaction that is not deferred takes SQLite's write lock at once; a deferred one
        // would block nobody until its first write. In WAL mode others can still read, which
        // FileValues depends on.
        var holder = other.BeginTransaction(deferred: false);

        using (store.BeginBatch())
        {
            store.SetInt("moneyCount", 200);
            if (when == "released between the two writes")
            {
                // The lock becomes free while only the new cash is set, so a store that wrote at
                // this point would put half a purchase in the file.
                holder.Rollback();
            }

            store.SetInt("Inventory_items_count", 2);
            store.SetInt("Inventory_item_1", 7);
        }

        // The store answers with the new value whether or not the file has it yet.
        Assert.Equal(200, store.GetInt("moneyCount"));
        if (when == "held throughout")
        {
            // The wait of 300 ms is longer than the busy timeout of 50 ms, so the store has time
            // to find the file locked and report it.
            Assert.False(store.Flush(TimeSpan.FromMilliseconds(300)));
            // The file must still show the whole old state, with no second item.
            Assert.Equal((500L, 1L, (long?)null), FileValues());
            Assert.Contains("busy", Assert.Single(capture.Lines).Message, StringComparison.Ordinal);
            holder.Rollback();
        }

        Assert.True(store.Flush(Patience));
        Assert.Equal((200L, 2L, (long?)7L), FileValues());
        Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Only_the_latest_values_wait_and_the_store_says_once_that_it_is_busy_and_once_that_it_is_free()
    {
        using var store = SqliteKeyValueStore.Open(DbPath, Quick);
        store.SetInt("moneyCount", 1);
        store.SetInt("gone", 1);
        Assert.True(store.Flush(Patience));
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        var holder = other.BeginTransaction(deferred: false);

        // These 39 writes go to one key while the file is locked, and only the last value, 40,
        // matters for the file.
        for (int money = 2; money <= 40; money++)
        {
            store.SetInt("moneyCount", money);
        }

        store.DeleteKey("gone");
        // The wait spans several busy timeouts, yet the log may hold only one warning about them.
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(400)));
        holder.Rollback();
        Assert.True(store.Flush(Patience));

        Assert.Equal((40L, (long?)null, (long?)null), FileValues());
        // Assert.Collection checks number and order together: exactly one busy warning, then one
        // notice that the file is free.
        Assert.Collection(
            capture.Lines,
            busy => Assert.Equal((LogLevel.Warning, true), (busy.Level, busy.Message.Contains("busy", StringComparison.Ordinal))),
            free => Assert.Equal((LogLevel.Info, true), (free.Level, free.Message.Contains("free again", StringComparison.Ordinal))));
    }

    [Fact]
    public void Closing_while_the_lock_is_still_held_gives_up_after_the_close_timeout_and_says_what_was_lost()
    {
        // No using here, because Dispose is the step under test and is called while the lock is
        // held.
        var store = SqliteKeyValueStore.Open(DbPath, Quick);
        store.SetInt("moneyCount", 1);
        Assert.True(store.Flush(Patience));
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        // This lock is kept until the test method ends, so the store has no chance to write while
        // closing.
        using var holder = other.BeginTransaction(deferred: false);

        store.SetInt("moneyCount", 2);
        store.Dispose();

        // Only the value from before the lock is in the file; the 2 was given up.
        Assert.Equal((1L, (long?)null, (long?)null), FileValues());
        // One key was waiting, so the error must speak of one lost value.
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("1 value(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_everything_under_a_held_lock_is_written_before_what_came_after_it()
    {
        using var store = SqliteKeyValueStore.Open(DbPath, Quick);
        store.SetMany([new("moneyCount", 9), new("Inventory_items_count", 3)]);
        Assert.True(store.Flush(Patience));
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        var holder = other.BeginTransaction(deferred: false);

        store.DeleteAll();
        // If this write were applied before the wipe, the cash would be missing from the file; in
        // the right order the file ends with 4 and no item count.
        store.SetInt("moneyCount", 4);
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(200)));
        holder.Rollback();

        Assert.True(store.Flush(Patience));
        Assert.Equal((4L, (long?)null, (long?)null), FileValues());
    }

    // What another connection sees now of the cash, the item count and the second item.
    private (long Money, long? Count, long? Second) FileValues()
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        // Each subquery gives NULL for an absent key, so there is one row in every case.
        command.CommandText = "SELECT (SELECT value FROM prefs WHERE key = 'moneyCount'), (SELECT value FROM prefs WHERE key = 'Inventory_items_count'), (SELECT value FROM prefs WHERE key = 'Inventory_item_1');";
        using var reader = command.ExecuteReader();
        reader.Read();
        // The cash must be present, because GetInt64 throws on NULL; the other two may be missing
        // and become null.
        return (reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetInt64(2));
    }
}
