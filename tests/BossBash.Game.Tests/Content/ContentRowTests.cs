/*
 * Pins the weapon and map rows to their saved ids and checks that the item catalogue, the shop,
 * the templates and the build list agree with them. Many checks ask for the same instance, so a
 * reader holding an equal copy of a row's record fails. Most compare data in memory or build a
 * single weapon; the weapon bar and the ad cards are read from a loaded level after two frames.
 */
using System.Numerics;
using BossBash.Content;
using BossBash.Content.Levels;
using BossBash.Content.Shop;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Ads;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Content;

/// <summary>The weapon and map rows: each complete on its own, and every reader sees the same definition.</summary>
public sealed class ContentRowTests : GameFixture
{
    public ContentRowTests() : base(GameContent.CreateBuildList())
    {
    }

    // Saved progress stores these ids; a renumbering would hand a player someone else's weapons and maps.
    [Theory]
    [InlineData("Brick", 0)]
    [InlineData("Baseball", 1)]
    [InlineData("Bowling Ball", 2)]
    [InlineData("Pistol", 3)]
    [InlineData("Knife", 4)]
    [InlineData("Pipe", 5)]
    [InlineData("Toolbox", 6)]
    [InlineData("Toilet", 7)]
    [InlineData("Music Box", 8)]
    [InlineData("Fuel Can", 9)]
    public void A_weapon_keeps_the_id_earlier_saves_stored(string name, int savedId)
    {
        // Single also fails when two rows share the name.
        var row = WeaponCatalog.Rows.Single(r => r.Name == name);
        Assert.Equal(savedId, row.Id);
        Assert.Same(row.Item, ItemCatalogue.Data.getItemByID(savedId));
        Assert.Same(row.Template, WeaponCatalog.Templates[savedId]);
    }

    [Theory]
    [InlineData("Rooftop", 0, 1)]
    [InlineData("Island", 1, 2)]
    [InlineData("Harbour", 2, 3)]
    [InlineData("Mountain", 3, 4)]
    [InlineData("Helipad", 4, 5)]
    public void A_map_keeps_the_id_earlier_saves_stored_and_loads_its_own_level(string name, int savedId, int buildIndex)
    {
        var row = MapCatalog.Rows.Single(r => r.Name == name);
        Assert.Equal(savedId, row.Id);
        Assert.Equal(buildIndex, row.BuildIndex);
        Assert.Same(row.Item, ItemCatalogue.Data.getMapByID(savedId));
        var offer = ShopCatalogue.Maps.Single(m => m.Item.itemID == savedId);
        Assert.Equal(buildIndex, offer.BuildIndex);
        // The build index is a position in the build list and is not the saved id: Harbour is
        // saved as 2 but loads entry 3.
        Assert.Equal(name, GameContent.CreateBuildList()[buildIndex].Name);
        var caption = name.ToUpperInvariant();
        Assert.Contains(GameContent.Locations, l => l.BuildIndex == buildIndex && l.Name == caption && l.Picture is not null);
    }

    [Fact]
    public void Weapon_ids_are_the_launchers_table_indices_and_every_reader_follows_the_rows()
    {
        var ids = WeaponCatalog.Rows.Select(r => r.Id).Order();
        // An id doubles as an index into Templates and Names, so the sorted ids must run from zero
        // without a gap or a repeat: three rows would need 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, WeaponCatalog.Rows.Count), ids);
        Assert.Equal(WeaponCatalog.Rows.Count, WeaponCatalog.Rows.Select(r => r.Key).Distinct().Count());
        // The shop sells the rows' own records, in the rows' order.
        Assert.Equal(WeaponCatalog.Rows.Select(r => r.Item), ShopCatalogue.Weapons.Select(o => o.Item));
        // Compared as sequences, so a map listed in another order fails too.
        Assert.Equal(MapCatalog.Rows.Select(r => r.Item), ShopCatalogue.Maps.Select(o => o.Item));
        Assert.Equal(MapCatalog.Rows.Select(r => r.Diorama), ShopCatalogue.Maps.Select(o => o.Preview));
        Assert.All(WeaponCatalog.Rows, r => Assert.Equal(r.Name, WeaponCatalog.Names[r.Id]));
    }

    [Theory]
    [MemberData(nameof(ContentRows.WeaponNames), MemberType = typeof(ContentRows))]
    public void A_weapon_row_builds_a_throwable_its_own_preview_and_an_icon_on_the_bars_canvas(string name)
    {
        var row = WeaponCatalog.Rows.Single(r => r.Name == name);
        // Holds in both directions: the brick must be free and not ForVideo, and no other weapon
        // may be both.
        Assert.Equal(row.Price == 0 && !row.ForVideo, row.Id == WeaponCatalog.Brick);

        // A weapon needs a body to be thrown and a collider to hit with; the collider may sit on a
        // child.
        var thrown = row.Template.Instantiate(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        Assert.NotNull(thrown.GetComponent<Rigidbody>());
        Assert.NotNull(thrown.GetComponentInChildren<Collider>());
        var preview = WeaponPreviews.For(row).Instantiate(Vector3.Zero, Quaternion.Identity, null);
        Assert.Equal(row.Key + "Preview", preview.Name);
        // Inactive children are searched as well, so a switched-off body cannot hide in the
        // preview.
        Assert.Null(preview.GetComponentInChildren<Rigidbody>(includeInactive: true));

        // The bar draws exactly the row's icon, inside its 78 × 78 frame.
        Assert.NotEmpty(row.Icon);
        foreach (var part in row.Icon)
        {
            Assert.InRange(part.Centre.X, 0f, 78f);
            Assert.InRange(part.Centre.Y, 0f, 78f);
            Assert.True(part.Size.X > 0f && part.Size.Y > 0f, $"{name}: {part.Name} has no size");
        }
    }

    [Fact]
    public void No_two_weapons_share_an_icon()
    {
        // Each icon becomes one string of its parts' centres, sizes and colours. Part names are
        // left out, so two icons that differ only in those count as the same.
        var icons = WeaponCatalog.Rows.Select(r => string.Join(";", r.Icon.Select(p => $"{p.Centre} {p.Size} {p.Color}"))).ToArray();
        Assert.Equal(icons.Length, icons.Distinct().Count());
    }

    [Fact]
    public void The_weapon_bar_draws_each_weapon_with_its_own_rows_icon()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Frames(2);
        var bar = SceneObject.Find("WeaponBar")!.Transform;
        foreach (var row in WeaponCatalog.Rows)
        {
            // Slots are numbered from one and ids from zero: id 0 is drawn in Slot1.
            var icon = bar.FindDeep("Slot" + (row.Id + 1))!.FindDeep("Icon")!;
            var drawn = Enumerable.Range(0, icon.ChildCount).Select(i => icon.GetChild(i).SceneObject.Name);
            // Child order is compared with part order, so a missing, extra or swapped part fails.
            Assert.Equal(row.Icon.Select(p => p.Name), drawn);
        }
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(ContentRows.MapNames), MemberType = typeof(ContentRows))]
    public void Every_map_has_a_house_ad_card_and_a_level_hands_the_cards_to_the_network(string map)
    {
        var cards = BossBash.Content.Ads.HouseAds.Entries;
        // The space after the name makes it match as a whole word, not as the start of a longer
        // one.
        Assert.Contains(cards, c => c.Title.StartsWith(map + " ", StringComparison.Ordinal));
        Engine.Scenes.LoadSceneNow(MapCatalog.Rows.Single(r => r.Name == map).BuildIndex);
        Frames(2);
        // The manager must hold the very list checked above, so what was found there is what the
        // level offers.
        Assert.Same(cards, SceneObject.Find("ZelvoAdsManager")!.GetComponent<ZelvoAdsManager>()!.houseAds);
    }
}
