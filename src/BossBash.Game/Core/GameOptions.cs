namespace BossBash.Game.Core;

/// <summary>The tuning record in use. Only the two interstitial timings are read by the game.</summary>
public static class GameOptions
{
    public static DefaultParameters defaultproperties = new();
}

/// <summary>Tuning parameters with their defaults; most are carried but nothing reads them.</summary>
public sealed class DefaultParameters
{
    public bool RV_chest = true;
    public int RV_chest_opening_timer = 240;
    public bool RV_boss_win = true;
    public bool RV_boss_lose;
    public bool RV_moneyx2 = true;
    public int RV_levelup_reward_multiplier = 10;
    public bool Interstitial_LevelUp = true;
    public float Interstitial_Frequency = 120f;
    public float Interstitial_First_Delay = 120f;
    public int Interstitial_First_Level = 10;
    public bool Offline_earnings = true;
    public float Offline_earningsMultiplier = 1f;
    public bool Offline_earningsCap = true;
    public int Offline_earningsMaxTimeInHours;
    public float XP_multiplier = 1f;
    public float Sharknado_multiplier = 1f;
    public bool Sea_colors = true;
    public float AB_test_users = 100f;
    public bool GDPR_display;
    public bool UI_red = true;
    public bool UI_flash;
    public bool Sharknado = true;
    public bool Flying_Objects = true;
    public int Flying_Objects_Frequency = 25;
    public bool Boss;
    public int Boss_1_Timer = 120;
    public int Boss_Timer = 240;
    public bool Objects_spawning_instant;
    public bool Objects_spawning_graduate = true;
    public bool Balancing_easy;
    public bool Balancing_hard = true;
    public bool Tutorial = true;
    public bool Notifications = true;
}
