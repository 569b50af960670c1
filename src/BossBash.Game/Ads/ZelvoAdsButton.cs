using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;
using BossBash.Engine.Services;
using BossBash.Engine.UI;
using BossBash.Game.Core;


namespace BossBash.Game.Ads;

/// <summary>A button that shows an ad placement directly through the network's older show call, once.</summary>
public sealed class ZelvoAdsButton : Behaviour
{
    public Button? m_Button;
    public string placementId = "rewardedVideo";
    public bool isShowed = true;
    public Color newColorBlock = Color.White;
    public Color green = new(0.1f, 0.8f, 0.1f, 1f);
    public string gameId = "";

    protected override void OnUpdate()
    {
        if (m_Button is null || m_Button.IsDestroyed)
        {
            return;
        }
        m_Button.Interactable = isShowed;
        if (GameAdsManager.instance is { IsDestroyed: false } ads)
        {
            m_Button.Interactable = ads.bRewardIsReady;
        }
    }

    public void ShowAd()
    {
        if (!isShowed)
        {
            return;
        }
        isShowed = false;
        AdNetwork.Show(placementId);
    }

    /// <summary>What a finished, skipped or failed show would do; the older show call reports to nobody.</summary>
    public void HandleShowResult(AdShowResult result)
    {
        switch (result)
        {
            case AdShowResult.Finished:
                Log.Info("Video completed - Offer a reward to the player");
                var earned = BossGame.moneyEearn;
                BossGame.moneyCount = Saturating.Clamp(BossGame.moneyCount + 9L * earned);
                BossGame.moneyEearn = Saturating.Clamp(10L * earned);
                break;
            case AdShowResult.Skipped:
                Log.Info("Video was skipped - Do NOT reward the player");
                break;
            case AdShowResult.Failed:
                Log.Info("Video failed to show");
                isShowed = true;
                break;
        }
    }
}
