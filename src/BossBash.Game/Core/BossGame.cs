using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;
using BossBash.Game.UI;


namespace BossBash.Game.Core;

/// <summary>State shared by every scene. Class-wide only; part of it is saved in the key-value store.</summary>
public static class BossGame
{
    public delegate void Purchase();

    // Class-wide values belong to the current loop: a new loop (a new game, a test) starts from these.
    private sealed class LoopShared
    {
        public bool bCanShoot;
        public int currentWeaponID;
        public int moneyCount;
        public int moneyEearn;
        public int lethalFalls;
        public int falls;
        public int currentLevel;
        public int levelForLoad;
        public bool bFirst;
        public float soundLevel = 1f;
        public float musicLevel;
        public bool NO_ADS_MODE;
        public bool bCameraShake = true;
        public int? reportedNegativeCash;
        public Purchase? OnAds;
    }

    private static LoopShared Shared => EngineState.Current.Local<LoopShared>();

    public static bool bCanShoot { get => Shared.bCanShoot; set => Shared.bCanShoot = value; }
    public static int currentWeaponID { get => Shared.currentWeaponID; set => Shared.currentWeaponID = value; }
    public static int moneyCount { get => Shared.moneyCount; set => Shared.moneyCount = value; }
    public static int moneyEearn { get => Shared.moneyEearn; set => Shared.moneyEearn = value; }
    public static int lethalFalls { get => Shared.lethalFalls; set => Shared.lethalFalls = value; }
    public static int falls { get => Shared.falls; set => Shared.falls = value; }
    public static int currentLevel { get => Shared.currentLevel; set => Shared.currentLevel = value; }
    public static int levelForLoad { get => Shared.levelForLoad; set => Shared.levelForLoad = value; }
    public static bool bFirst { get => Shared.bFirst; set => Shared.bFirst = value; }
    public static float soundLevel { get => Shared.soundLevel; set => Shared.soundLevel = value; }
    public static float musicLevel { get => Shared.musicLevel; set => Shared.musicLevel = value; }
    public static bool NO_ADS_MODE { get => Shared.NO_ADS_MODE; set => Shared.NO_ADS_MODE = value; }

    /// <summary>Hits shake the camera. A player setting, kept under "NoCameraShake" (absent means on).</summary>
    public static bool bCameraShake { get => Shared.bCameraShake; set => Shared.bCameraShake = value; }

    public static event Purchase? OnAds { add => Shared.OnAds += value; remove => Shared.OnAds -= value; }

    // The store is read twice in a normal start (once by the first use of this class, once by the host's start);
    // a damaged value is reported once, until another one is read.
    private static int? reportedNegativeCash { get => Shared.reportedNegativeCash; set => Shared.reportedNegativeCash = value; }

    static BossGame()
    {
        Initialise();
    }

    /// <summary>
    /// What a start of the app does: every field back to its initial value, subscribers dropped, then
    /// <see cref="LoadResult"/>. Runs once by itself; tests and the host call it to simulate a fresh start.
    /// </summary>
    public static void Initialise()
    {
        bCanShoot = false;
        currentWeaponID = 0;
        moneyCount = 0;
        moneyEearn = 0;
        lethalFalls = 0;
        falls = 0;
        currentLevel = 0;
        levelForLoad = 0;
        bFirst = false;
        soundLevel = 1f;
        musicLevel = 0f;
        NO_ADS_MODE = false;
        Shared.OnAds = null;
        MapShop.openAtMapID = -1;
        LoadResult();
        // The player's own levels from the settings window replace the defaults.
        PlayerSettings.Load();
        soundLevel = PlayerSettings.SoundVolume;
        musicLevel = PlayerSettings.MusicDecibels(PlayerSettings.MusicVolume);
        bCameraShake = Prefs.GetInt(NoCameraShakeKey) != 1;
    }

    private const string NoCameraShakeKey = "NoCameraShake";

    /// <summary>Switches camera shake on or off and keeps the choice (a settings toggle binds here).</summary>
    public static void SetCameraShake(bool on)
    {
        bCameraShake = on;
        Prefs.SetInt(NoCameraShakeKey, on ? 0 : 1);
    }

    public static void LoadResult()
    {
        NO_ADS_MODE = Prefs.GetInt("NO_ADS_MODE") == 1;
        moneyCount = Prefs.GetInt("moneyCount");
        if (moneyCount < 0)
        {
            // Cash cannot be negative: a hand-edited or damaged store must not leave the player in debt.
            if (reportedNegativeCash != moneyCount)
            {
                reportedNegativeCash = moneyCount;
                Log.Warning($"The stored cash was negative ({moneyCount}); it is loaded as 0.");
            }
            moneyCount = 0;
        }
        lethalFalls = Prefs.GetInt("lethalFalls");
        falls = Prefs.GetInt("falls");
        currentWeaponID = Prefs.GetInt("currentWeaponID");
    }

    /// <summary>Writes the four keys in one batch: a crash in the middle leaves the old four or the new four.</summary>
    public static void SaveResults()
    {
        using (Prefs.BeginBatch())
        {
            Prefs.SetInt("moneyCount", moneyCount);
            Prefs.SetInt("lethalFalls", lethalFalls);
            Prefs.SetInt("falls", falls);
            Prefs.SetInt("currentWeaponID", currentWeaponID);
        }
    }

    /// <summary>The saved part of the shared state as key-value pairs, for a caller that writes them with its own keys in one go.</summary>
    public static void AddResults(List<KeyValuePair<string, int>> values)
    {
        values.Add(new("moneyCount", moneyCount));
        values.Add(new("lethalFalls", lethalFalls));
        values.Add(new("falls", falls));
        values.Add(new("currentWeaponID", currentWeaponID));
    }

    public static void BuyNoADS()
    {
        NO_ADS_MODE = true;
        Prefs.SetInt("NO_ADS_MODE", 1);
        Shared.OnAds?.Invoke();
        Log.Info("BUYED NO ADS- STATUS=" + NO_ADS_MODE);
    }
}
