/*
 * Tests how CashManager turns hits on a boss into money. Level builds a label, a manager and one
 * bone, then runs a frame so the manager starts; Hit sets the bone's speed and posts OnHit with
 * that bone as sender. Results are read from the static BossGame.moneyCount and moneyEearn and
 * from the label. Two kinds of pay add up: one per hit, which builds on the previous payment up to
 * a cap, and a share of a fixed sum for health taken off.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;


namespace BossBash.Game.Tests.Core;

public sealed class CashManagerTests : GameFixture
{
    private CashManager _cash = null!;
    private Text _label = null!;
    private CollisionBroadcaster _bone = null!;

    private void Level(float multi = 0.1f, int max = 50, int start = 0)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var labelObj = new SceneObject("CashLabel", canvas.Transform);
        labelObj.AddComponent<RectTransform>();
        _label = labelObj.AddComponent<Text>();
        var ui = labelObj.AddComponent<CashUI>();
        ui.cashAmount = _label;
        _cash = new SceneObject("CashManager").AddComponent<CashManager>();
        (_cash.ui, _cash.dmgToCashMulti, _cash.maxCashPerHit, _cash.cashAmount) = (ui, multi, max, start);
        var bone = new SceneObject("Bone");
        bone.AddComponent(new Rigidbody { UseGravity = false, IsKinematic = true });
        _bone = bone.AddComponent<CollisionBroadcaster>();
        // This frame lets the manager start, which clears the match earnings, registers it for
        // OnHit and writes the label. Opening cash must therefore be set before calling Level.
        Engine.RunFrame(Dt);
    }

    private void Hit(float squaredSpeed)
    {
        // Must be set before posting, since the notification carries only the bone and the pay is
        // worked out from its speed.
        _bone.speed = squaredSpeed;
        NotificationsManager.Instance.PostNotification(_bone, "OnHit");
    }

    [Fact]
    public void Payments_grow_from_the_previous_one_until_the_cap_and_stay_there()
    {
        BossGame.moneyCount = 1000;
        Level();
        var paid = new List<int>();
        foreach (var impact in new[] { 120f, 80f, 400f, 1f })
        {
            var before = BossGame.moneyCount;
            Hit(impact);
            paid.Add(BossGame.moneyCount - before);
        }

        // Each payment is the rounded tenth of the impact plus the previous payment, capped at 50:
        // 12, then 8 + 12 = 20, then 40 + 20 cut to 50, then 0 + 50.
        Assert.Equal(new[] { 12, 20, 50, 50 }, paid);
        Assert.Equal(132, BossGame.moneyEearn);
        Assert.Equal("1132$", _label.Value);
        Assert.Equal(50, _cash.cashAmount);
    }

    /// <summary>
    /// The first two rows are ties: 2.5 goes down to 2 and 3.5 up to 4. Infinity ends at the cap,
    /// NaN pays nothing, and a cap of 0 switches hit pay off.
    /// </summary>
    [Theory]
    [InlineData(25f, 0.1f, 50, 2)]
    [InlineData(35f, 0.1f, 50, 4)]
    [InlineData(4f, 0.1f, 50, 0)]
    [InlineData(100_000f, 0.1f, 50, 50)]
    [InlineData(500f, 0.1f, 0, 0)]
    [InlineData(float.PositiveInfinity, 1f, 50, 50)]
    [InlineData(float.NaN, 1f, 50, 0)]
    public void One_payment_rounds_ties_to_even_and_respects_the_cap(float impact, float multi, int max, int expected)
    {
        Level(multi, max);
        Hit(impact);
        Assert.Equal(expected, BossGame.moneyEearn);
    }

    [Fact]
    public void A_hit_that_rounds_to_zero_pays_the_previous_payment_again()
    {
        Level(start: 7);
        Hit(1f);
        Hit(0f);
        // The impacts give 0.1 and 0, both rounded to 0, so each hit repeats the starting 7.
        Assert.Equal(14, BossGame.moneyEearn);
    }

    [Fact]
    public void A_negative_designer_start_pays_negative_and_the_display_shows_the_minus()
    {
        // The cap limits only the upper side, so -30 passes through unchanged.
        Level(start: -30);
        Hit(0f);
        Assert.Equal(-30, BossGame.moneyCount);
        Assert.Equal("-30$", _label.Value);
    }

    [Fact]
    public void Starting_a_level_clears_the_match_earnings_but_not_the_cash_and_shows_it()
    {
        BossGame.moneyCount = 640;
        BossGame.moneyEearn = 99;
        Level();
        Assert.Equal(0, BossGame.moneyEearn);
        Assert.Equal(640, BossGame.moneyCount);
        Assert.Equal("640$", _label.Value);
        Assert.Contains(_cash, NotificationsManager.Instance.Listeners["OnHit"]);
    }

    [Fact]
    public void Damage_pays_its_share_of_the_healths_worth_and_a_kill_has_paid_all_of_it()
    {
        // Hits cost him 100, 100, 200 and then 300 of his 450: the last is an overkill, paid only up to 450.
        Level(multi: 0f, max: 0);
        (_cash.cashForHealth, _cash.healthWorth) = (1000, 450f);
        var paid = new List<int>();
        foreach (var impact in new[] { 100f, 100f, 200f, 300f, 500f })
        {
            var before = BossGame.moneyEearn;
            Hit(impact);
            paid.Add(BossGame.moneyEearn - before);
        }

        // 222.2 rounds down, 444.4 up to 444, 888.9 to 889: the rounded running sum never drifts from the worth.
        Assert.Equal(new[] { 222, 222, 445, 111, 0 }, paid);
        Assert.Equal(1000, BossGame.moneyEearn);
    }

    [Fact]
    public void An_outright_kill_pays_the_health_still_owed_once_and_the_hit_pay_comes_on_top()
    {
        Level(multi: 0.1f, max: 50);
        (_cash.cashForHealth, _cash.healthWorth) = (900, 450f);
        Hit(150f);
        // The hit's own 15 and a third of 900.
        Assert.Equal(15 + 300, BossGame.moneyEearn);
        NotificationsManager.Instance.PostNotification(_bone, "KillPawn");
        Assert.Equal(15 + 900, BossGame.moneyEearn);
        // A second kill, or damage to a boss already paid for, pays no more worth; the hit's own pay still comes.
        NotificationsManager.Instance.PostNotification(_bone, "KillPawn");
        Hit(100f);
        // The last hit brings 10 plus the previous 15, which is 25. Hit pay remembers its last
        // payment across the kills.
        Assert.Equal(15 + 900 + 25, BossGame.moneyEearn);
    }

    [Fact]
    public void Cash_near_the_top_of_the_range_stops_there()
    {
        BossGame.moneyCount = int.MaxValue - 10;
        Level();
        // The hit is capped at 50 but only 10 fit. The sum stops at the maximum instead of
        // wrapping round to a negative balance.
        Hit(10_000f);
        Assert.Equal(int.MaxValue, BossGame.moneyCount);
    }
}
