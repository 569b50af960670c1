/*
 * Checks the panel shown at the end of a match. An "OnBossStop" notification makes the menu count
 * the match in BossGame, judge it by the boss's health and fill its labels, while its frame update
 * rewrites the cash line and switches the bonus button. Tests set up the boss, the advertisement
 * objects and the BossGame values they need, build the menu, and run a frame before they post the
 * end. What is read straight after End comes from the notification, and what is read a frame later
 * comes from the update.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Ads;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;


namespace BossBash.Game.Tests.UI;

public sealed class ResultMenuTests : GameFixture
{
    /// <summary>
    /// Builds a menu with all its labels and its button. The labels start as "designer", so a label
    /// the menu has not written can be recognised. Creation is deferred so that the menu and its
    /// parts come to life together when the block closes.
    /// </summary>
    private static ResultMenu Menu()
    {
        var o = new SceneObject("Result");
        Text Label(string name)
        {
            var l = new SceneObject(name, o.Transform);
            l.AddComponent<RectTransform>();
            return l.AddComponent(new Text { Value = "designer" });
        }
        using (EngineLoop.Current!.Objects.DeferCreation())
        {
            var button = new SceneObject("Bonus", o.Transform);
            button.AddComponent<RectTransform>();
            return o.AddComponent(new ResultMenu
            {
                money = Label("Money"),
                missionResult = Label("Result"),
                falls = Label("Falls"),
                lethalFalls = Label("Lethal"),
                money10x = button.AddComponent<Button>(),
            });
        }
    }

    /// <summary>
    /// Reaches the menu only as a listener to the notification, which is why callers build it and
    /// run a frame first.
    /// </summary>
    private void End() => NotificationsManager.Instance.PostNotification(NotificationsManager.Instance, "OnBossStop");

    [Theory]
    [InlineData(0f, "MISSION COMPLETE", 1)]
    [InlineData(-35f, "MISSION COMPLETE", 1)]
    [InlineData(0.01f, "MISSION FAILED", 0)]
    public void The_result_follows_the_boss_health_and_counts_the_match(float health, string text, int lethal)
    {
        var boss = Support.BossProbe.Boss(health);
        // Non-zero starting counts show that the menu adds to them: falls goes from 3 to 4, and
        // lethalFalls from 2 to 3 on a win or stays at 2.
        BossGame.falls = 3;
        BossGame.lethalFalls = 2;
        var menu = Menu();
        Frames(1);
        End();
        Assert.Equal(text, menu.missionResult!.Value);
        Assert.Equal(lethal == 1 ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f), menu.missionResult.Color);
        Assert.Equal(4, BossGame.falls);
        Assert.Equal(2 + lethal, BossGame.lethalFalls);
        Assert.Equal("4", menu.falls!.Value);
        Assert.Equal((2 + lethal).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.lethalFalls!.Value);
        _ = boss;
    }

    [Fact]
    public void The_cash_line_reads_short_at_the_end_and_the_frame_update_writes_balance_and_earnings()
    {
        Support.BossProbe.Boss(0f);
        BossGame.moneyCount = 1500;
        BossGame.moneyEearn = 120;
        var menu = Menu();
        Frames(1);
        End();
        // Read before another frame runs. The update then replaces the text with the balance
        // followed by the earnings.
        Assert.Equal("+(120$)", menu.money!.Value);
        Frames(1);
        Assert.Equal("1500$  +(120$)", menu.money.Value);
        // Changed without a notification, so the new text must come from the frame update alone.
        BossGame.moneyCount = 2580;
        BossGame.moneyEearn = 1200;
        Frames(1);
        Assert.Equal("2580$  +(1200$)", menu.money.Value);
    }

    [Fact]
    public void Without_a_boss_the_match_still_counts_and_the_result_label_keeps_its_text()
    {
        // The boss reference is static, so it is cleared by hand to make sure no boss decides the
        // result.
        BossPawn.Instance = null;
        var menu = Menu();
        Frames(1);
        End();
        Assert.Equal("designer", menu.missionResult!.Value);
        Assert.Equal(1, BossGame.falls);
        Assert.Equal(0, BossGame.lethalFalls);
        Assert.Equal("1", menu.falls!.Value);
    }

    [Fact]
    public void Loading_the_level_counts_no_match_and_a_second_end_in_the_same_scene_counts_none_either()
    {
        Support.BossProbe.Boss(0f);
        var menu = Menu();
        // Several frames without a notification show that start-up and updates count nothing.
        Frames(5);
        Assert.Equal(0, BossGame.falls);
        // The two ends follow each other with no frame between them, so the second must be refused
        // by state set during the first.
        End();
        End();
        Frames(1);
        Assert.Equal(1, BossGame.falls);
        Assert.Equal(1, BossGame.lethalFalls);
        _ = menu;
    }

    [Fact]
    public void The_bonus_button_is_off_while_no_rewarded_video_is_ready()
    {
        var menu = Menu();
        Frames(1);
        Assert.False(menu.money10x!.Interactable);
    }

    /// <summary>
    /// The reward has two routes: through a watched video, or at once in ad-free mode. Both must
    /// pay once for each result.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_bonus_presses_on_one_result_multiply_the_cash_once(bool adFree)
    {
        Support.BossProbe.Boss(0f);
        new SceneObject("Core").AddComponent<GameCore>().NoAdsMode = adFree;
        var ads = new SceneObject("Ads").AddComponent<GameAdsManager>();
        // Plays the part of a video watched to the end by granting the reward inside the request.
        ads.OnShowRewardVideoRequest += _ => ads.RewardPlayer();
        var menu = Menu();
        BossGame.moneyCount = 100;
        BossGame.moneyEearn = 35;
        Frames(1);
        End();
        ads.bRewardIsReady = true;
        Frames(1);
        Assert.True(menu.money10x!.Interactable);

        menu.money10x.OnClick.Invoke();
        Frames(1);
        Assert.False(menu.money10x.Interactable);
        // Pressed again although the button is off, so the menu itself has to refuse a second
        // payment.
        menu.money10x.OnClick.Invoke();
        Frames(1);

        // The earnings grow from 35 to 350 and the balance gets only the difference: 100 + 315 =
        // 415. A second payment would have given 3565 and 3500.
        Assert.Equal((415, 350), (BossGame.moneyCount, BossGame.moneyEearn));
        Assert.False(menu.money10x.Interactable);
    }

    [Fact]
    public void A_bonus_video_that_is_not_watched_to_the_end_leaves_the_button_on()
    {
        new SceneObject("Core").AddComponent<GameCore>();
        var ads = new SceneObject("Ads").AddComponent<GameAdsManager>();
        // Closes the video without a reward, so the earnings stay as they were and the bonus can
        // still be asked for.
        ads.OnShowRewardVideoRequest += _ => ads.OnRewardVideoHide();
        var menu = Menu();
        BossGame.moneyEearn = 20;
        Frames(1);
        ads.bRewardIsReady = true;
        menu.money10x!.OnClick.Invoke();
        Frames(1);
        Assert.True(menu.money10x.Interactable);
        Assert.Equal(20, BossGame.moneyEearn);
    }

    [Fact]
    public void The_bonus_button_follows_the_video_readiness_frame_by_frame()
    {
        new SceneObject("Core").AddComponent<GameCore>();
        var ads = new SceneObject("Ads").AddComponent<GameAdsManager>();
        var menu = Menu();
        Frames(1);
        // The flag is only picked up by the menu's update, so a frame has to pass after each
        // change before the button is read.
        ads.bRewardIsReady = true;
        Frames(1);
        Assert.True(menu.money10x!.Interactable);
        ads.bRewardIsReady = false;
        Frames(1);
        Assert.False(menu.money10x.Interactable);
    }
}
