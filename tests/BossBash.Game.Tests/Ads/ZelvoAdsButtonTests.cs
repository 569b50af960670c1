/*
 * Tests ZelvoAdsButton, which keeps a UI button's Interactable state up to date each frame and
 * shows a rewarded placement when clicked. It talks to AdNetwork directly and not through
 * GameAdsManager, whose readiness flag only affects whether the button can be pressed. In
 * isShowed, true means that the button may still be used, and showing an ad turns it false.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Services;
using BossBash.Engine.UI;
using BossBash.Game.Ads;
using BossBash.Game.Core;


namespace BossBash.Game.Tests.Ads;

public sealed class ZelvoAdsButtonTests : AdsTestBase
{
    private (ZelvoAdsButton Component, Button Button) NewButton()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("AdButton", canvas.Transform);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        // The component lives on an object of its own, so the button is assigned before its hooks
        // run and the click is connected by hand.
        var component = Add<ZelvoAdsButton>("ZelvoAdsButton", z => z.m_Button = button);
        button.OnClick.AddListener(component.ShowAd);
        return (component, button);
    }

    [Fact]
    public void The_button_follows_isShowed_alone_and_the_reward_readiness_once_a_manager_exists()
    {
        var (component, button) = NewButton();
        Engine.RunFrame(Dt);
        Assert.True(button.Interactable);
        component.isShowed = false;
        Engine.RunFrame(Dt);
        Assert.False(button.Interactable);

        Add<GameCore>("GameCore");
        var ads = Add<GameAdsManager>("GameAdsManager", a => a.bRewardIsReady = true);
        Engine.RunFrame(Dt);
        // isShowed is still false here, so the button can only be enabled because the manager's
        // readiness has taken over the decision.
        Assert.True(button.Interactable);
        ads.bRewardIsReady = false;
        Engine.RunFrame(Dt);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void ShowAd_shows_the_placement_through_the_older_call_once_per_button()
    {
        AdNetwork.Initialize("bossbash", true, null);
        Engine.RunSeconds(1f);
        var (component, button) = NewButton();

        button.Click();
        Engine.RunFrame(Dt);
        Assert.Equal("rewardedVideo", AdNetwork.ShowingUnit);
        Engine.RunSeconds(3.5f);
        // Calls the component directly, so a disabled button cannot be what stops the second
        // request; the cleared isShowed has to.
        component.ShowAd();

        Assert.Equal(1, AdNetwork.ShowRequestCount);
        Assert.False(component.isShowed);
    }

    [Theory]
    [InlineData(AdShowResult.Finished, "Video completed - Offer a reward to the player", 350, false)]
    [InlineData(AdShowResult.Skipped, "Video was skipped - Do NOT reward the player", 35, false)]
    [InlineData(AdShowResult.Failed, "Video failed to show", 35, true)]
    public void The_unconnected_result_handler_logs_and_rewards_as_designed(AdShowResult result, string line, int earned, bool usableAgain)
    {
        var (component, _) = NewButton();
        // Starts from the used state, so that a handler which makes the button usable again can be
        // told from one that leaves it alone. Only Failed does so; Finished multiplies 35 by ten
        // and Skipped leaves both values as they were.
        component.isShowed = false;
        BossGame.moneyEearn = 35;

        component.HandleShowResult(result);

        Assert.Equal(new[] { line }, InfoLines());
        Assert.Equal(earned, BossGame.moneyEearn);
        Assert.Equal(usableAgain, component.isShowed);
    }
}
