using BossBash.Game.Ads;

namespace BossBash.Game.UI;

/// <summary>Where the result window meets the advertisement manager; a scene without one has no video ready.</summary>
internal static class ResultAds
{
    public static bool BonusReady => Manager() is { bRewardIsReady: true };

    public static void ShowBonusVideo() => Manager()?.ShowRewardVideo(GameAdsManager.Reward.Bonus10x);

    public static GameAdsManager? Manager() => GameAdsManager.instance is { IsDestroyed: false } m ? m : null;
}
