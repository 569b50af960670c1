namespace BossBash.Game;

/// <summary>
/// Where the result window meets the advertisement manager: whether a rewarded video is ready, and the request
/// for the ten-fold bonus. Until the advertising code is in the build no video is ever ready.
/// </summary>
internal static class ResultAds
{
    public static bool BonusReady => false;

    public static void ShowBonusVideo()
    {
    }
}
