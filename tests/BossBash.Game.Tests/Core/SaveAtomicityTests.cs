/*
 * Simulates a crash in the middle of a save and checks that the saved keys still belong together.
 * The test saves the value 1 everywhere, arms a wrapper around the SQLite store, then saves 2.
 * While that second save is running, the wrapper copies the database files, and the copy is opened
 * as if the game had restarted. All keys in the copy must read 1, while the real store must have
 * moved on to 2.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;


namespace BossBash.Game.Tests.Core;

/// <summary>Saves that write several keys reach the disk together: a crash half-way leaves all old or all new values.</summary>
public sealed class SaveAtomicityTests : GameFixture
{
    private readonly string _folder = Directory.CreateTempSubdirectory("bossbash-atomic-").FullName;

    public override void Dispose()
    {
        // The base goes first so that the engine has shut down before its folder disappears. The
        // test's own stores are already closed by their using declarations.
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// crashAtKey must be a key the saver writes through SetInt or SetFloat, because those are the
    /// writes that take the copy.
    /// </summary>
    [Theory]
    [InlineData("shared state", "falls")]
    [InlineData("game core", "money")]
    public void A_crash_in_the_middle_of_a_save_leaves_the_old_values_together(string saver, string crashAtKey)
    {
        var path = Path.Combine(_folder, "progress.db");
        using var disk = SqliteKeyValueStore.Open(path);
        var crashing = new CrashImageStore(disk, path, crashAtKey, Path.Combine(_folder, "crash.db"));
        Prefs.Store = crashing;
        // Created after the store is swapped in, since the core reads and writes Prefs as soon as
        // it exists.
        var core = saver == "game core" ? new SceneObject("Core").AddComponent<GameCore>() : null;
        Save(saver, core, 1);
        crashing.Armed = true;

        Save(saver, core, 2);

        using var afterCrash = SqliteKeyValueStore.Open(crashing.ImagePath);
        var keys = saver == "game core"
            ? new[] { "TotalPlayedSeconds", "money", "diamonds" }
            : new[] { "moneyCount", "lethalFalls", "falls", "currentWeaponID" };
        foreach (var key in keys)
        {
            // Some keys hold floats and others ints; reading each as a float lets one comparison
            // cover both.
            Assert.Equal(1f, afterCrash.GetFloat(key));
        }
        Assert.Equal(2, disk.GetInt(keys[0]));
    }

    private static void Save(string saver, GameCore? core, int value)
    {
        if (core is null)
        {
            (BossGame.moneyCount, BossGame.lethalFalls, BossGame.falls, BossGame.currentWeaponID) = (value, value, value, value);
            BossGame.SaveResults();
            return;
        }
        (core.globalGameTimer, core.money_amount, core.diamond_amount) = (value, value, value);
        core.Save();
    }

    /// <summary>Passes everything to the real store and, once armed, copies the files on disk when one key is written: what a crash at that moment leaves.</summary>
    private sealed class CrashImageStore(SqliteKeyValueStore inner, string path, string crashAtKey, string imagePath) : IKeyValueStore
    {
        public bool Armed { get; set; }

        public string ImagePath => imagePath;

        public int GetInt(string key) => inner.GetInt(key);

        public float GetFloat(string key) => inner.GetFloat(key);

        public string GetString(string key) => inner.GetString(key);

        public void SetInt(string key, int v)
        {
            inner.SetInt(key, v);
            Snap(key);
        }

        public void SetFloat(string key, float v)
        {
            inner.SetFloat(key, v);
            Snap(key);
        }

        public void SetString(string key, string v) => inner.SetString(key, v);

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        /// <summary>
        /// The returned batch is tied to this wrapper, so its end arrives at EndBatch below and is
        /// passed on once. The inner store's own handle is dropped for that reason.
        /// </summary>
        public KeyValueBatch BeginBatch()
        {
            inner.BeginBatch();
            return new KeyValueBatch(this);
        }

        public void EndBatch() => inner.EndBatch();

        /// <summary>
        /// Left empty because the test owns the inner store and still reads from it after the save.
        /// </summary>
        public void Dispose()
        {
        }

        private void Snap(string key)
        {
            if (!Armed || key != crashAtKey)
            {
                return;
            }
            // Disarmed before copying so that only one image is made; File.Copy throws if the
            // target already exists.
            Armed = false;

            // Everything published so far is in the file; the batch in progress must not be.
            Assert.True(inner.Flush(TimeSpan.FromSeconds(20)));
            File.Copy(path, imagePath);
            // In write-ahead mode SQLite keeps recent commits in the -wal file until a checkpoint,
            // so the main file alone could lack the first save.
            if (File.Exists(path + "-wal"))
            {
                File.Copy(path + "-wal", imagePath + "-wal");
            }
        }
    }
}
