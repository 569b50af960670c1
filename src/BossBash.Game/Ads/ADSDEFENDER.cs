namespace BossBash.Game.Ads;

/// <summary>Restarts counted since the last interstitial request; lives for the run, across scene reloads.</summary>
public static class ADSDEFENDER
{
    public static int counter;
}
