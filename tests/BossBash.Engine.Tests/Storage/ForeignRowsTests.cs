using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;
using BossBash.Testing;
using Microsoft.Data.Sqlite;

namespace BossBash.Engine.Tests.Storage;

/// <summary>
/// Stores of ours that another tool or version wrote in its own way: whatever still reads is the player's progress,
/// is read with its type, and the file holding it is never moved aside.
/// </summary>
public sealed class ForeignRowsTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly CaptureLogSink capture = new();
    private readonly IDisposable scope;

    public ForeignRowsTests()
    {
        scope = Log.AddScopedSink(capture);
    }

    private string DbPath => temp.File("progress.db");

    public void Dispose()
    {
        scope.Dispose();
        temp.Dispose();
    }

    // Each case: the SQL that makes the file (after our mark), the cash to read, whether the game may write to it,
    // and how many warnings it is worth.
    [Theory]
    [InlineData("cash as text", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES ('moneyCount', '5000'), ('falls', ' 3 ');", 5000, true, 0)]
    [InlineData("cash as text with a fraction", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES ('moneyCount', '12.75'), ('falls', 'three');", 12, true, 0)]
    [InlineData("an extra column and a row without a key", "CREATE TABLE prefs (key TEXT PRIMARY KEY, value, note TEXT); INSERT INTO prefs VALUES ('moneyCount', 700, 'x'), (NULL, 5, 'y'), ('falls', X'00', 'z');", 700, true, 1)]
    [InlineData("a keyless table that takes no upserts", "CREATE TABLE prefs (key TEXT, value, note TEXT); INSERT INTO prefs VALUES ('moneyCount', 90, 'x'), (NULL, 5, 'y');", 90, false, 2)]
    [InlineData("the table as a view", "CREATE TABLE data (k TEXT, v); INSERT INTO data VALUES ('moneyCount', 640); CREATE VIEW prefs AS SELECT k AS key, v AS value FROM data;", 640, false, 1)]
    public void A_readable_store_keeps_its_progress_and_its_file(string what, string sql, int cash, bool writable, int warnings)
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = $"PRAGMA application_id = {0x42424B56}; {sql}";
            command.ExecuteNonQuery();
        }

        var before = File.ReadAllBytes(DbPath);
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.True(cash == store.GetInt("moneyCount"), $"{what}: read {store.GetInt("moneyCount")}");
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(writable, store.IsPersistent);
            store.SetInt("moneyCount", store.GetInt("moneyCount"));
        }

        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
        Assert.Equal(warnings, capture.Lines.Count(l => l.Level == LogLevel.Warning || l.Level == LogLevel.Error));
        if (!writable)
        {
            // Told it is left untouched, it is: same bytes, still its own journal mode, no WAL beside it.
            Assert.Equal(before, File.ReadAllBytes(DbPath));
            Assert.False(File.Exists(DbPath + "-wal"));
            return;
        }

        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(cash, reopened.GetInt("moneyCount"));
    }

    [Fact]
    public void A_number_written_as_text_in_this_run_reads_as_that_number_too()
    {
        using var store = new MemoryKeyValueStore();
        store.SetString("a", "-42");
        store.SetString("b", "1e3");
        store.SetString("c", "12abc");

        Assert.Equal((-42, -42f), (store.GetInt("a"), store.GetFloat("a")));
        Assert.Equal((1000, 1000f), (store.GetInt("b"), store.GetFloat("b")));
        Assert.Equal((0, 0f), (store.GetInt("c"), store.GetFloat("c")));
        Assert.Equal("-42", store.GetString("a"));
    }
}
