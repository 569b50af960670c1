/*
 * Loads the account values from the key-value store at creation and writes them back as they
 * change. Assigning money or diamonds through the properties raises an event and saves, while the
 * per-frame clamp and Load write the fields directly and do neither. The ad-free flag and prestige
 * have their own keys, outside Save.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;


namespace BossBash.Game.Core;

/// <summary>
/// Account-wide progress outside the shared state: money and diamonds (saved on every change), prestige,
/// play time, the ad-free mode of the advertising side with its banner, and the rate-the-game flags.
/// One per scene that needs it; the latest created is <see cref="instance"/>.
/// </summary>
public sealed class GameCore : Behaviour
{
    public delegate void InAppEvent();

    public delegate void MoneyEvent(int sum);

    public delegate void DiamondEvent(int sum);

    /// <summary>
    /// Leaves 27,483,647 below int.MaxValue, so adding up to that much to a balance at the ceiling
    /// does not overflow.
    /// </summary>
    public const int MoneyCeiling = 2_120_000_000;

    public static GameCore? instance { get => LoopSingleton.Get<GameCore>(); set => LoopSingleton.Set(value); }

    public int money_amount;
    public float currentPrestige;
    public bool bDeleteSaves;
    public int diamond_amount;
    /// <summary>
    /// Separate from BossGame.NO_ADS_MODE, which has its own key; changing one leaves the other as
    /// it was.
    /// </summary>
    public bool NoAdsMode;
    public SceneObject? botBanner;
    public float globalGameTimer;

    public event InAppEvent? OnBuyNoAds;
    public event MoneyEvent? OnMoneyUpdate;
    public event DiamondEvent? OnDiamondUpdate;

    public int moneyAmount
    {
        get => money_amount;
        set
        {
            money_amount = value;
            // Listeners run before the save, so they see the new amount while the store may still
            // hold the old one.
            OnMoneyUpdate?.Invoke(value);
            Save();
        }
    }

    public int diamondAmount
    {
        get => diamond_amount;
        set
        {
            diamond_amount = value;
            OnDiamondUpdate?.Invoke(value);
            Save();
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        if (bDeleteSaves)
        {
            // Wipes the whole store, not just this class's keys; the fields then keep the values
            // they already have.
            Prefs.DeleteAll();
        }
        else
        {
            Load();
        }
        currentPrestige = Prefs.GetFloat("Prestige");
        // A value below 1, such as 0, is raised to 1 and stored at once.
        if (currentPrestige < 1f)
        {
            currentPrestige = 1f;
            Prefs.SetFloat("Prestige", 1f);
        }
        if (Prefs.GetInt("NoAdsMode") == 1)
        {
            NoAdsMode = true;
        }
        Analytics.Current.LogEvent("OnGameAwake");
        // Zeroes money only, after loading so that the stored amount cannot return, and then
        // clears the flag so it acts once.
        if (Prefs.GetInt("bResetPrestige") == 1)
        {
            moneyAmount = 0;
            Save();
            Prefs.SetInt("bResetPrestige", 0);
        }
        if (DebugOptions.Enabled)
        {
            DebugConsole.Register(DebugOptions.Current);
        }
    }

    protected override void OnStart()
    {
        Time.TargetFrameRate = 120;
    }

    protected override void OnUpdate()
    {
        // Reaches the store only with the next Save.
        globalGameTimer += Time.DeltaTime;
        // -1 is left alone on purpose; the clamp neither raises the event nor saves.
        if (money_amount <= -2)
        {
            money_amount = 0;
        }
        else if (money_amount >= MoneyCeiling)
        {
            money_amount = MoneyCeiling;
        }
    }

    public void Save()
    {
        // Batched so the three values are written together.
        using (Prefs.BeginBatch())
        {
            Prefs.SetFloat("TotalPlayedSeconds", globalGameTimer);
            Prefs.SetInt("money", money_amount);
            Prefs.SetInt("diamonds", diamond_amount);
        }
    }

    public void Load()
    {
        globalGameTimer = Prefs.GetFloat("TotalPlayedSeconds");
        money_amount = Prefs.GetInt("money");
        diamond_amount = Prefs.GetInt("diamonds");
    }

    public void ResetGameStats()
    {
        moneyAmount = 0;
        Save();
    }

    public void BuyNoAds()
    {
        NoAdsMode = true;
        botBanner?.SetActive(false);
        // Raised after the flag is set, so listeners already read NoAdsMode as true, but before
        // the choice is stored.
        OnBuyNoAds?.Invoke();
        Prefs.SetInt("NoAdsMode", 1);
    }

    /// <summary>
    /// Undoes BuyNoAds without raising an event, so listeners must read NoAdsMode themselves.
    /// </summary>
    public void GiveAds()
    {
        NoAdsMode = false;
        botBanner?.SetActive(true);
        Prefs.SetInt("NoAdsMode", 0);
    }

    public void ReviewNow() => Prefs.SetInt("Nevermind", 1);

    public void ReviewLater()
    {
    }

    public void NeverRemindAction() => Prefs.SetInt("Nevermind", 1);

    public int GetLowUpgrageAttributePrice() => 0;

    public int GetHighUpgrageAttributePrice() => 0;

    public int CalculateSkippedMoney(double sec) => 0;
}
