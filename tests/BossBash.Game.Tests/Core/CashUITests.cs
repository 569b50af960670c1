/*
 * Checks that the cash label shows BossGame.moneyCount as a plain decimal number with a dollar
 * sign. NewDisplay builds a canvas with one label, and the tests then change the amount by calling
 * UpdateValues or by setting the shared static field and running a frame. The frame path has the
 * last word, because each frame writes the label from the shared field again.
 */
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;


namespace BossBash.Game.Tests.Core;

[Collection(AllocationCounts.Name)]
public sealed class CashUITests : GameFixture
{
    private static (CashUI UI, Text Label) NewDisplay()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Cash", canvas.Transform);
        obj.AddComponent<RectTransform>();
        var label = obj.AddComponent<Text>();
        var ui = obj.AddComponent<CashUI>();
        ui.cashAmount = label;
        return (ui, label);
    }

    [Theory]
    [InlineData(1250, "1250$")]
    [InlineData(0, "0$")]
    [InlineData(-40, "-40$")]
    [InlineData(int.MaxValue, "2147483647$")]
    public void The_label_is_the_plain_decimal_amount_followed_by_a_dollar_sign(int cash, string shown)
    {
        var (ui, label) = NewDisplay();
        ui.UpdateValues(cash);
        Assert.Equal(shown, label.Value);
        BossGame.moneyCount = cash;
        Engine.RunFrame(Dt);
        Assert.Equal(shown, label.Value);
    }

    [Fact]
    public void Every_frame_shows_the_current_cash_so_a_debug_grant_appears_at_once()
    {
        var (ui, label) = NewDisplay();
        BossGame.moneyCount = 5;
        Engine.RunFrame(Dt);
        ui.UpdateValues(77);
        Assert.Equal("77$", label.Value);

        // The grant adds to the shared field, which still holds 5, and not to the 77 that was only
        // displayed, so the label reads 10005.
        DebugOptions.Current.AddMoney10k();
        Engine.RunFrame(Dt);

        Assert.Equal("10005$", label.Value);
    }

    [Fact]
    public void An_unchanged_amount_costs_no_allocation()
    {
        NewDisplay();
        BossGame.moneyCount = 12345;
        // These frames absorb the change to 12345 and any first-time work, so the measured frames
        // see only a steady amount.
        Engine.RunFrames(5, Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.RunFrames(100, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
