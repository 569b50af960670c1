/*
 * Tests how GameCore loads, changes and saves money, diamonds, play time, prestige and the no-ads
 * flag. Most tests fill Prefs first and then call NewCore, because the core reads the store when
 * it is created; later writes to Prefs would not be picked up by that load. Changes through the
 * moneyAmount and diamondAmount properties raise events and save, while money_amount and
 * diamond_amount give direct access to the values without either effect. Frames drive the play
 * timer and the money clamp.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;


namespace BossBash.Game.Tests.Core;

public sealed class GameCoreTests : GameFixture
{
    private static GameCore NewCore(bool deleteSaves = false, SceneObject? banner = null)
    {
        var obj = new SceneObject("GameCore");
        // Creation is held back until this scope closes, so the core sees both fields when it
        // starts. Without it, bDeleteSaves would be set after the saves had already been loaded.
        // The return leaves the scope, so callers receive a core that is already created.
        using (obj.Engine.Objects.DeferCreation())
        {
            var core = obj.AddComponent<GameCore>();
            core.bDeleteSaves = deleteSaves;
            core.botBanner = banner;
            return core;
        }
    }

    [Fact]
    public void A_first_start_with_an_empty_store_corrects_prestige_and_announces_the_game()
    {
        var core = NewCore();

        Assert.Same(core, GameCore.instance);
        Assert.Equal((0, 0, 0f), (core.moneyAmount, core.diamondAmount, core.globalGameTimer));
        Assert.Equal(1f, core.currentPrestige);
        // The corrected value is written back at once, so the store is no longer empty after a
        // first start.
        Assert.Equal(1f, Prefs.GetFloat("Prestige"));
        Assert.False(core.NoAdsMode);
        Assert.Equal(new[] { "OnGameAwake" }, Events.Events);
    }

    [Fact]
    public void Saved_progress_is_loaded_without_raising_events()
    {
        Prefs.SetInt("money", 500);
        Prefs.SetInt("diamonds", 12);
        Prefs.SetFloat("TotalPlayedSeconds", 30.5f);
        Prefs.SetFloat("Prestige", 2.5f);
        Prefs.SetInt("NoAdsMode", 1);

        var core = NewCore();

        Assert.Equal((500, 12, 30.5f, 2.5f), (core.money_amount, core.diamond_amount, core.globalGameTimer, core.currentPrestige));
        Assert.True(core.NoAdsMode);
    }

    [Fact]
    public void bDeleteSaves_wipes_every_key_and_leaves_only_the_corrected_prestige()
    {
        Prefs.SetInt("money", 500);
        Prefs.SetInt("Inventory_items_count", 3);
        Prefs.SetInt("moneyCount", 99);

        var core = NewCore(deleteSaves: true);

        // The one key left is Prestige: the wipe comes first, then the core finds no prestige and
        // stores 1.
        Assert.Equal(1, Store.Count);
        Assert.Equal(1f, Prefs.GetFloat("Prestige"));
        Assert.Equal(0, core.moneyAmount);
    }

    [Fact]
    public void A_pending_prestige_reset_zeroes_the_money_once_and_leaves_diamonds()
    {
        Prefs.SetInt("money", 800);
        Prefs.SetInt("diamonds", 5);
        Prefs.SetInt("bResetPrestige", 1);

        var core = NewCore();

        Assert.Equal(0, core.moneyAmount);
        Assert.Equal(5, core.diamondAmount);
        Assert.Equal(0, Prefs.GetInt("money"));
        // The zero must be written and not merely result from a deleted key, which is why the
        // key's presence is checked besides its value.
        Assert.True(Store.HasKey("money"));
        Assert.Equal(0, Prefs.GetInt("bResetPrestige"));
        Assert.True(Store.HasKey("bResetPrestige"));
    }

    [Fact]
    public void Setting_money_or_diamonds_raises_the_event_with_the_value_and_saves_all_three_keys()
    {
        var core = NewCore();
        var money = new List<int>();
        var diamonds = new List<int>();
        core.OnMoneyUpdate += money.Add;
        core.OnDiamondUpdate += diamonds.Add;
        // Lets the play timer move off zero, so the later comparison with the saved time proves
        // that a real value was written.
        Engine.RunFrames(30, 0.5f);

        core.moneyAmount = 250;
        core.diamondAmount = 3;

        Assert.Equal(new[] { 250 }, money);
        Assert.Equal(new[] { 3 }, diamonds);
        Assert.Equal(250, Prefs.GetInt("money"));
        Assert.Equal(3, Prefs.GetInt("diamonds"));
        // Neither setter concerns play time, yet the timer is saved with them: one save writes all
        // three keys.
        Assert.Equal(core.globalGameTimer, Prefs.GetFloat("TotalPlayedSeconds"));
        Assert.True(core.globalGameTimer > 0f);
    }

    /// <summary>
    /// Money is kept from -1 to 2120000000 inclusive. A value of -1 stays as it is, -2 and below
    /// become 0, and 2120000001 is cut back to the upper bound.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(-2, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(2_119_999_999, 2_119_999_999)]
    [InlineData(2_120_000_000, 2_120_000_000)]
    [InlineData(2_120_000_001, 2_120_000_000)]
    [InlineData(int.MaxValue, 2_120_000_000)]
    public void The_frame_clamp_bounds_money_without_events_or_saving(int before, int after)
    {
        var core = NewCore();
        var raised = 0;
        core.OnMoneyUpdate += _ => raised++;
        // Written past the property on purpose, since its setter would raise OnMoneyUpdate and
        // save, and the checks below require that neither happens.
        core.money_amount = before;

        Engine.RunFrame(Dt);

        Assert.Equal(after, core.money_amount);
        Assert.Equal(0, raised);
        Assert.False(Store.HasKey("money"));
    }

    [Fact]
    public void Play_time_follows_scaled_frame_time_and_first_activation_sets_the_frame_rate()
    {
        var core = NewCore();
        Engine.RunFrames(10, 0.1f);
        // With a scale of zero the second ten frames add nothing, so the timer stays at 10 x 0.1 =
        // 1 second. The comparison rounds to four places because the float sum is not exact.
        Time.TimeScale = 0f;
        Engine.RunFrames(10, 0.1f);

        Assert.Equal(1f, core.globalGameTimer, 4);
        Assert.Equal(120, Time.TargetFrameRate);
    }

    [Fact]
    public void BuyNoAds_then_GiveAds_toggle_banner_flag_and_store_but_only_BuyNoAds_raises()
    {
        var banner = new SceneObject("banner");
        var core = NewCore(banner: banner);
        var raised = 0;
        core.OnBuyNoAds += () => raised++;

        core.BuyNoAds();
        Assert.True(core.NoAdsMode);
        Assert.False(banner.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("NoAdsMode"));

        core.GiveAds();
        Assert.False(core.NoAdsMode);
        Assert.True(banner.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt("NoAdsMode"));
        // The counter still stands at 1 from BuyNoAds, which shows that GiveAds stays silent.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void ResetGameStats_zeroes_money_only()
    {
        Prefs.SetInt("money", 40);
        Prefs.SetInt("diamonds", 6);
        var core = NewCore();
        var money = new List<int>();
        core.OnMoneyUpdate += money.Add;

        core.ResetGameStats();

        // The reset goes through the same path as a normal change: listeners hear 0 once and the
        // store is updated.
        Assert.Equal(new[] { 0 }, money);
        Assert.Equal(0, Prefs.GetInt("money"));
        Assert.Equal(6, core.diamondAmount);
    }

    [Fact]
    public void A_later_core_replaces_the_earlier_one_and_announces_the_game_again()
    {
        var first = NewCore();
        var second = NewCore();
        // Here the newest core wins and the older one stays alive, unlike Inventory and
        // NotificationsManager, where a later instance destroys itself.
        Assert.Same(second, GameCore.instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(2, Events.Events.Count);
    }
}
