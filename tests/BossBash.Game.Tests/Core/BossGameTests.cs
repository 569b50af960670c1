/*
 * Pins down how BossGame's static fields relate to the stored preferences. Initialise stands in
 * for an app start: it puts the fields back to their initial values and loads what was saved,
 * while SaveResults writes four fields and BuyNoADS stores its own key. The tests change fields,
 * store or both, call Initialise or LoadResult, and compare what survived.
 */
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;


namespace BossBash.Game.Tests.Core;

public sealed class BossGameTests : GameFixture
{
    [Fact]
    public void A_first_start_with_an_empty_store_begins_from_the_initial_values()
    {
        // Dirty values first, so the checks below prove a reset and not just untouched defaults.
        BossGame.moneyCount = 77;
        BossGame.soundLevel = 0.2f;
        BossGame.musicLevel = -80f;
        BossGame.bCanShoot = true;

        BossGame.Initialise();

        Assert.Equal((0, 0, 0, 0, 0), (BossGame.moneyCount, BossGame.moneyEearn, BossGame.falls, BossGame.lethalFalls, BossGame.currentWeaponID));
        Assert.Equal((1f, 0f), (BossGame.soundLevel, BossGame.musicLevel));
        Assert.False(BossGame.NO_ADS_MODE);
        Assert.False(BossGame.bCanShoot);
        // Starting only reads; nothing may be written to an empty store.
        Assert.Equal(0, Store.Count);
    }

    /// <summary>
    /// The stored number is compared with 1, not with zero, so 2 and -1 leave advertising on.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    public void Only_a_stored_one_switches_ad_free_mode_on(int stored, bool expected)
    {
        Prefs.SetInt("NO_ADS_MODE", stored);
        BossGame.LoadResult();
        Assert.Equal(expected, BossGame.NO_ADS_MODE);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Negative_stored_cash_loads_as_zero_with_one_log_line_over_both_loads_of_a_start(int stored)
    {
        Prefs.SetInt("moneyCount", stored);
        Prefs.SetInt("falls", 4);
        // Initialise already loads once, so the LoadResult after it is the second load and must
        // add no further warning.
        Logs.Clear();

        BossGame.Initialise();
        BossGame.LoadResult();

        Assert.Equal(0, BossGame.moneyCount);
        // One bad value must not stop the other fields from loading.
        Assert.Equal(4, BossGame.falls);
        var line = Assert.Single(Logs.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SaveResults_and_LoadResult_round_trip_the_four_saved_fields_and_nothing_else()
    {
        (BossGame.moneyCount, BossGame.lethalFalls, BossGame.falls, BossGame.currentWeaponID) = (1250, 3, 7, 4);
        BossGame.moneyEearn = 99;
        BossGame.NO_ADS_MODE = true;
        BossGame.SaveResults();

        Assert.Equal(4, Store.Count);
        Assert.False(Store.HasKey("NO_ADS_MODE"));

        BossGame.Initialise();
        Assert.Equal((1250, 3, 7, 4), (BossGame.moneyCount, BossGame.lethalFalls, BossGame.falls, BossGame.currentWeaponID));
        Assert.Equal(0, BossGame.moneyEearn);
        Assert.False(BossGame.NO_ADS_MODE);
    }

    [Fact]
    public void Cash_earned_after_the_last_save_is_gone_after_a_restart_of_the_app()
    {
        BossGame.moneyCount = 100;
        BossGame.SaveResults();
        BossGame.moneyCount += 40;

        BossGame.Initialise();

        Assert.Equal(100, BossGame.moneyCount);
    }

    [Fact]
    public void BuyNoADS_stores_raises_and_logs_every_time_even_when_already_on()
    {
        var raised = 0;
        BossGame.OnAds += () => raised++;

        BossGame.BuyNoADS();
        // Clears the stored key while the field stays true, so the final 1 can only have been
        // written by the second call.
        Prefs.SetInt("NO_ADS_MODE", 0);
        BossGame.BuyNoADS();

        Assert.True(BossGame.NO_ADS_MODE);
        Assert.Equal(1, Prefs.GetInt("NO_ADS_MODE"));
        Assert.Equal(2, raised);
        Assert.Equal(2, Logs.Count("BUYED NO ADS- STATUS=True"));
    }

    [Fact]
    public void OnAds_subscribers_are_removed_by_identity_and_called_in_order()
    {
        var calls = new List<string>();
        var a = new Recorder("a", calls);
        var b = new Recorder("b", calls);
        BossGame.OnAds += a.Heard;
        BossGame.OnAds += b.Heard;
        BossGame.OnAds += a.Heard;
        // Each a.Heard creates a new delegate, yet they are equal by target and method. Removal
        // takes out the last match, turning a, b, a into a, b; removing the first would give b, a.
        BossGame.OnAds -= a.Heard;

        BossGame.BuyNoADS();

        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void A_wipe_followed_by_SaveResults_leaves_advertising_on_at_the_next_start()
    {
        BossGame.BuyNoADS();
        // The field is still true in memory after the wipe. SaveResults does not write this key,
        // so the purchase does not return to the store.
        Prefs.DeleteAll();
        BossGame.SaveResults();

        BossGame.Initialise();

        Assert.False(BossGame.NO_ADS_MODE);
    }

    private sealed class Recorder(string label, List<string> calls)
    {
        public void Heard() => calls.Add(label);
    }
}
