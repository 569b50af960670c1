
namespace BossBash.Game.Core;

/// <summary>State shared by every scene. Class-wide only; part of it is saved in the key-value store.</summary>
public static class BossGame
{
    public delegate void Purchase();

    public static bool bCanShoot;
    public static int currentWeaponID;
    public static int moneyCount;
    public static int moneyEearn;
    public static int lethalFalls;
    public static int falls;
    public static int currentLevel;
    public static int levelForLoad;
    public static bool bFirst;
    public static float soundLevel = 1f;
    public static float musicLevel;
    public static bool NO_ADS_MODE;

    /// <summary>Hits shake the camera. A player setting, kept under "NoCameraShake" (absent means on).</summary>
    public static bool bCameraShake = true;

    public static event Purchase? OnAds;

    // The store is read twice in a normal start (once by the first use of this class, once by the host's start);
    // a damaged value is reported once, until another one is read.
    private static int? reportedNegativeCash;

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
        OnAds = null;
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
        OnAds?.Invoke();
        Log.Info("BUYED NO ADS- STATUS=" + NO_ADS_MODE);
    }
}
