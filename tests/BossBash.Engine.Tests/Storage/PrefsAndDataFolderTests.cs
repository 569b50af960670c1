/*
 * Covers the static Prefs facade and the choice of the data folder. The Prefs test points
 * Prefs.Store at a real SQLite file, writes through the facade, then reopens the file to show that
 * the values went into that store. The folder tests check which candidate path wins and that
 * resolving creates the folder.
 */
using BossBash.Engine.Storage;

namespace BossBash.Engine.Tests.Storage;

public sealed class PrefsTests
{
    [Fact]
    public void Prefs_goes_through_the_store_it_is_pointed_at()
    {
        using var temp = new TempFolder();
        // Prefs.Store is shared by the whole process, so the finally block puts the earlier store
        // back even when an assertion fails.
        var previous = Prefs.Store;
        try
        {
            using (var store = SqliteKeyValueStore.Open(temp.File("progress.db")))
            {
                Prefs.Store = store;
                Prefs.SetInt("moneyCount", 250);
                Prefs.SetFloat("Prestige", 1.5f);
                Prefs.SetString("name", "boss");
                Prefs.SetInt("gone", 1);
                Prefs.DeleteKey("gone");
                Assert.Equal(250, Prefs.GetInt("moneyCount"));
                Assert.False(Prefs.HasKey("gone"));
            }

            using var reopened = SqliteKeyValueStore.Open(temp.File("progress.db"));
            // The first store was disposed with its using block, so Prefs must be pointed at the
            // new one before it is used again.
            Prefs.Store = reopened;
            Assert.Equal(250, Prefs.GetInt("moneyCount"));
            Assert.Equal(1.5f, Prefs.GetFloat("Prestige"));
            Assert.Equal("boss", Prefs.GetString("name"));
            Prefs.DeleteAll();
            Assert.False(reopened.HasKey("moneyCount"));
            Assert.Throws<ArgumentNullException>(() => Prefs.Store = null!);
        }
        finally
        {
            Prefs.Store = previous;
        }
    }
}

public sealed class DataFolderTests
{
    // The host names the folder; the engine only places it.
    private static readonly DataFolderNames Names = new("tinygame", "tinygame.log", "tinygame.lock");

    /// <summary>
    /// An override is used as it stands, while the other bases get the folder name added: "/xdg"
    /// becomes "/xdg/tinygame". Empty counts as unset, and a relative XDG value is passed over in
    /// favour of the home folder.
    /// </summary>
    [Theory]
    [InlineData("/games/saves", "/xdg", "/home/ann", "/games/saves")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/tinygame")]
    [InlineData("", "/xdg", "/home/ann", "/xdg/tinygame")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/tinygame")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/tinygame")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/tinygame")]
    public void Chooses_override_then_XDG_then_home(string? overrideDir, string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.ResolvePath(Names.Folder, overrideDir, xdg, home));
    }

    [Fact]
    public void Resolve_creates_the_folder()
    {
        using var temp = new TempFolder();
        // Two levels are missing, so Resolve has to create the parent as well as the folder
        // itself.
        var wanted = Path.Combine(temp.Path, "a", "b");

        Assert.Equal(wanted, DataFolder.Resolve(Names, wanted));
        Assert.True(Directory.Exists(wanted));
    }
}
