/*
 * Tests the player's owned items and maps: the starting set, adding, saving and loading back.
 * Spawn creates an Inventory over a small catalogue and runs one frame, after which the lists are
 * filled from Prefs. The store keeps a count plus one numbered key per entry, such as
 * Inventory_item_0, so the order of acquisition survives. A test that fakes saved data must write
 * those keys before calling Spawn. The static ThisInstance links tests' inventories: it has to be
 * cleared before a second one can take over.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Core;

public sealed class InventoryTests : GameFixture
{
    /// <summary>
    /// The ids have gaps, so mistaking an id for a list position shows up: id 7 sits at index 2.
    /// Prices are id x 100, and only item 8 has its last flag set.
    /// </summary>
    private static ItemsDataBase Catalogue()
    {
        var db = new ItemsDataBase();
        foreach (var id in new[] { 0, 3, 7, 8 })
        {
            db.itemsList.Add(new Item("Weapon" + id, id, id * 100, id == 8));
        }
        db.mapsList.Add(new Item("Roof", 0, 0, false));
        db.mapsList.Add(new Item("Isle", 1, 900, false));
        return db;
    }

    private static Inventory Spawn(ItemsDataBase? db = null)
    {
        // The catalogue is assigned before the component is attached, so it is already there when
        // loading turns saved ids into items.
        var inv = new SceneObject("Inventory").AddComponent(new Inventory { itemsBD = db ?? Catalogue() });
        EngineLoop.Current!.RunFrames(1, Dt);
        return inv;
    }

    private static int[] Ids(List<Item> items) => items.Select(i => i.itemID).ToArray();

    [Fact]
    public void An_empty_store_gives_the_first_weapon_and_the_first_map_and_saves_them()
    {
        var inv = Spawn();

        Assert.Equal([0], Ids(inv.items));
        Assert.Equal([0], Ids(inv.maps));
        Assert.Equal(1, Prefs.GetInt("Inventory_items_count"));
        Assert.Equal(1, Prefs.GetInt("Inventory_maps_count"));
        // Map 0 is stored as the value 0, so only the key's presence shows that it was saved.
        Assert.True(Prefs.HasKey("Inventory_map_0"));
    }

    [Fact]
    public void Acquisitions_are_saved_in_order_with_the_results_and_load_back_in_that_order()
    {
        var inv = Spawn();
        BossGame.moneyCount = 250;
        inv.AddItemToInventory(3);
        inv.AddItemToInventory(7);
        inv.AddMapToInventory(1);

        Assert.Equal(3, Prefs.GetInt("Inventory_items_count"));
        Assert.Equal([0, 3, 7], new[] { Prefs.GetInt("Inventory_item_0"), Prefs.GetInt("Inventory_item_1"), Prefs.GetInt("Inventory_item_2") });
        Assert.Equal(1, Prefs.GetInt("Inventory_map_1"));
        // SaveResults is not called here; adding an item or map saves the shared results as well.
        Assert.Equal(250, Prefs.GetInt("moneyCount"));

        SceneObject.DestroyImmediate(inv.SceneObject);
        // Clearing the static reference makes the next Spawn act as a restart; a second inventory
        // beside a live one would destroy itself.
        Inventory.ThisInstance = null;
        var again = Spawn();
        Assert.Equal([0, 3, 7], Ids(again.items));
        Assert.Equal([0, 1], Ids(again.maps));
        // Loaded entries are the catalogue's own objects and not copies, so a change to one is
        // seen through both.
        Assert.Same(again.itemsBD!.getItemByID(7), again.items[2]);
    }

    [Fact]
    public void Adding_an_owned_or_unknown_id_changes_nothing_and_writes_nothing()
    {
        var inv = Spawn();
        var saves = Logs.Count("Invetory was saved");
        var version = inv.Version;

        inv.AddItemToInventory(0);
        inv.AddItemToInventory(42);
        inv.AddMapToInventory(-1);

        Assert.Equal([0], Ids(inv.items));
        Assert.Equal(saves, Logs.Count("Invetory was saved"));
        Assert.Equal(version, inv.Version);
        Assert.False(inv.isHaveItem(42));
        // This lookup goes to the catalogue, not to the owned list: item 7 is found although the
        // player does not have it.
        Assert.NotNull(inv.GetItemByID(7));
    }

    [Fact]
    public void A_saved_id_the_catalogue_lacks_is_skipped_with_one_line_and_kept_through_later_saves()
    {
        Prefs.SetInt("Inventory_items_count", 3);
        Prefs.SetInt("Inventory_item_0", 0);
        Prefs.SetInt("Inventory_item_1", 99);
        Prefs.SetInt("Inventory_item_2", 3);
        Prefs.SetInt("Inventory_maps_count", 1);
        Prefs.SetInt("Inventory_map_0", 0);

        var inv = Spawn();
        Assert.Equal([0, 3], Ids(inv.items));
        Assert.Single(Logs.Lines, l => l.Message.Contains("99", StringComparison.Ordinal));
        Assert.Equal(99, Prefs.GetInt("Inventory_item_1"));

        inv.AddItemToInventory(7);
        Assert.Equal(4, Prefs.GetInt("Inventory_items_count"));
        // The unknown 99 keeps its slot between 0 and 3, and the new 7 goes to the end. The stored
        // count is therefore 4 while only three items are owned in play.
        Assert.Equal([0, 99, 3, 7], Enumerable.Range(0, 4).Select(i => Prefs.GetInt("Inventory_item_" + i)).ToArray());
    }

    /// <summary>
    /// Two entries exist in each case. Counts that are too high stop at the entries present and
    /// give 0 and 7; with -3 the 7 is not loaded and only weapon 0 remains.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 7 })]
    [InlineData(-3, new[] { 0 })]
    [InlineData(int.MaxValue, new[] { 0, 7 })]
    public void A_count_that_does_not_match_the_entries_loads_what_is_there(int count, int[] expected)
    {
        Prefs.SetInt("Inventory_items_count", count);
        Prefs.SetInt("Inventory_item_0", 0);
        Prefs.SetInt("Inventory_item_1", 7);

        var inv = Spawn();

        Assert.Equal(expected, Ids(inv.items));
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void A_later_inventory_destroys_itself_and_the_first_keeps_its_lists()
    {
        var first = Spawn();
        first.AddItemToInventory(3);
        // Spawn runs a frame, so the self-destruction is complete by the time the checks run.
        var second = Spawn();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, Inventory.Live);
        Assert.Equal([0, 3], Ids(first.items));
    }

    [Fact]
    public void The_lookup_by_name_ignores_case_and_returns_a_copy()
    {
        var db = Catalogue();
        var copy = db.getItemByName("wEaPoN3")!;
        copy.price = 1;

        Assert.Equal(3, copy.itemID);
        // The price is still 3 x 100, so editing the object returned by name did not reach the
        // catalogue.
        Assert.Equal(300, db.getItemByID(3)!.price);
        Assert.Null(db.getItemByName("nothing"));
    }
}
