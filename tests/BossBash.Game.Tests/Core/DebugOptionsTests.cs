/*
 * Exercises the debug actions that grant cash and wipe the saves, both called directly and through
 * the debug console. The tests act on the static BossGame state and the Prefs store, then compare
 * memory, store and log lines. The wipe is a two-step action: a first call only asks, and a second
 * call within DebugOptions.ConfirmSeconds clears everything. The console part needs
 * DebugOptions.Enabled set before a GameCore is created, because the core does the registering.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;


namespace BossBash.Game.Tests.Core;

public sealed class DebugOptionsTests : GameFixture
{
    [Fact]
    public void ClearAllSaves_asks_first_and_the_confirming_second_call_wipes_the_store_and_what_is_shown()
    {
        var inventory = new SceneObject("Inventory").AddComponent(new Inventory { itemsBD = TestCatalogue() });
        Engine.RunFrames(1, Dt);
        inventory.AddItemToInventory(1);
        inventory.AddMapToInventory(1);
        BossGame.moneyCount = 300;
        BossGame.SaveResults();
        // This key is written by hand and not by SaveResults, so its absence later shows that the
        // wipe covers the whole store and not just the shared state's keys.
        Prefs.SetInt("money", 5);

        // The first call only asks.
        DebugOptions.Current.ClearAllSaves();
        Assert.Equal(300, Prefs.GetInt("moneyCount"));
        Assert.True(inventory.isHaveItem(1));
        Assert.Contains(InfoLines(), static l => l.Contains("again", StringComparison.Ordinal));

        DebugOptions.Current.ClearAllSaves();
        Assert.Equal(0, BossGame.moneyCount);
        Assert.False(Store.HasKey("money"));
        Assert.False(inventory.isHaveItem(1));
        Assert.False(inventory.isHaveMap(1));
        // Item 0 and map 0 are handed out again after the wipe, so the player falls back to the
        // starting set and not to empty lists.
        Assert.True(inventory.isHaveItem(0));
        Assert.True(inventory.isHaveMap(0));
        Assert.Contains("Clearing all saves", InfoLines());
        // The next save writes the fresh start, not the old progress.
        BossGame.SaveResults();
        Assert.Equal(0, Prefs.GetInt("moneyCount"));
        // The count of 1 is that single starting item; item 1, bought before the wipe, is no
        // longer counted.
        Assert.Equal(1, Prefs.GetInt(Inventory.ItemsCountKey));
    }

    [Fact]
    public void A_confirmation_that_comes_too_late_only_asks_again()
    {
        BossGame.moneyCount = 300;
        BossGame.SaveResults();
        DebugOptions.Current.ClearAllSaves();
        // Time passes only through frames, so the window is turned into a frame count. The extra
        // half second outweighs the fraction of a frame that the cast to int cuts off.
        Engine.RunFrames((int)((DebugOptions.ConfirmSeconds + 0.5f) / Dt), Dt);
        DebugOptions.Current.ClearAllSaves();
        Assert.Equal(300, Prefs.GetInt("moneyCount"));
        Assert.Equal(300, BossGame.moneyCount);
    }

    [Fact]
    public void Without_the_debug_option_F1_opens_no_console_and_nothing_is_registered_by_the_core()
    {
        new SceneObject("core").AddComponent<GameCore>();
        Engine.RunFrames(1, Dt);
        Input.InjectKey(Key.F1);
        Engine.RunFrames(2, Dt);
        Assert.False(DebugConsole.IsVisible);
        Assert.Null(SceneObject.Find("DebugConsole"));
    }

    private static ItemsDataBase TestCatalogue()
    {
        var db = new ItemsDataBase();
        db.itemsList.Add(new Item("Brick", 0, 0, false));
        db.itemsList.Add(new Item("Ball", 1, 100, false));
        db.mapsList.Add(new Item("Roof", 0, 0, false));
        db.mapsList.Add(new Item("Isle", 1, 100, false));
        return db;
    }

    /// <summary>
    /// The last row checks that the sum saturates: int.MaxValue - 10 plus 100000 would overflow an
    /// int, and the result must stay at int.MaxValue instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(nameof(DebugOptions.AddMoney10k), 5, 10_005)]
    [InlineData(nameof(DebugOptions.AddMoney100k), 5, 100_005)]
    [InlineData(nameof(DebugOptions.AddMoney100k), int.MaxValue - 10, int.MaxValue)]
    public void Money_actions_add_spendable_cash_without_saving(string action, int before, int after)
    {
        BossGame.moneyCount = before;
        Action run = action == nameof(DebugOptions.AddMoney10k) ? DebugOptions.Current.AddMoney10k : DebugOptions.Current.AddMoney100k;
        run();
        Assert.Equal(after, BossGame.moneyCount);
        Assert.Equal(0, Store.Count);
    }

    [Fact]
    public void A_game_core_registers_the_options_so_the_console_lists_exactly_the_three_actions()
    {
        // The flag has to be set before the core is added, since registration happens while the
        // component is created; no frame runs before the list is read.
        DebugOptions.Enabled = true;
        new SceneObject("core").AddComponent<GameCore>();

        var names = new List<string>();
        foreach (var a in DebugConsole.Actions)
        {
            // The console can list actions of other containers too, so only those belonging to the
            // current options object are collected.
            if (ReferenceEquals(a.Container, DebugOptions.Current))
            {
                names.Add(a.Name);
            }
        }
        // Ordinal order puts AddMoney100k before AddMoney10k, because after the shared
        // "AddMoney10" the character 0 sorts before k.
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "AddMoney100k", "AddMoney10k", "ClearAllSaves" }, names);

        BossGame.moneyCount = 5;
        Assert.True(DebugConsole.Invoke("AddMoney10k"));
        Assert.Equal(10_005, BossGame.moneyCount);
    }
}
