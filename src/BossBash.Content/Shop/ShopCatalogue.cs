namespace BossBash.Content.Shop;

/// <summary>A weapon on sale: its catalogue record (id = the launcher's table index) and its preview.</summary>
public sealed record WeaponOffer(Item Item, ObjectTemplate Preview);

/// <summary>A map on sale: its catalogue record, the build index of its level and its diorama.</summary>
public sealed record MapOffer(Item Item, int BuildIndex, ObjectTemplate Preview);

/// <summary>
/// The catalogue asset: every weapon and map the shops sell, in shop order (cheapest first, so prices climb as
/// the player browses on), and dearer is stronger: each priced weapon kills in fewer throws than the one before.
/// A match pays about 1 200 to 1 700 cash and a watched ×10 about ten times that, so the first buy is one or two
/// plain matches, and even a player who takes every ×10 needs four or five matches for the dearest; one weapon in
/// each stretch goes for a watched video instead (the bowling ball early, the dancing music box among the
/// specials, the harbour among the maps). The knife, which kills at a touch of the pelvis, is the dearest.
/// </summary>
public static class ShopCatalogue
{
    public static IReadOnlyList<WeaponOffer> Weapons { get; } =
    [
        new(new Item("Brick", WeaponCatalog.Brick, 0, false), WeaponPreviews.Brick),
        new(new Item("Baseball", WeaponCatalog.Baseball, 3000, false), WeaponPreviews.Baseball),
        new(new Item("Bowling Ball", WeaponCatalog.BowlingBall, 0, true), WeaponPreviews.BowlingBall),
        new(new Item("Pipe", WeaponCatalog.Pipe, 8000, false), WeaponPreviews.Pipe),
        new(new Item("Pistol", WeaponCatalog.Pistol, 14000, false), WeaponPreviews.Pistol),
        new(new Item("Music Box", WeaponCatalog.MusicBox, 0, true), WeaponPreviews.MusicBox),
        new(new Item("Toolbox", WeaponCatalog.Toolbox, 22000, false), WeaponPreviews.Toolbox),
        new(new Item("Toilet", WeaponCatalog.Toilet, 32000, false), WeaponPreviews.Toilet),
        new(new Item("Fuel Can", WeaponCatalog.FuelCan, 45000, false), WeaponPreviews.FuelCan),
        new(new Item("Knife", WeaponCatalog.Knife, 60000, false), WeaponPreviews.Knife),
    ];

    public static IReadOnlyList<MapOffer> Maps { get; } =
    [
        new(new Item("Rooftop", 0, 0, false), GameContent.RooftopLevel, MapPreviews.Rooftop),
        new(new Item("Island", 1, 10000, false), GameContent.IslandLevel, LevelDioramas.Island),
        new(new Item("Harbour", 2, 0, true), GameContent.HarbourLevel, LevelDioramas.Harbour),
        new(new Item("Mountain", 3, 30000, false), GameContent.MountainLevel, LevelDioramas.Mountain),
        new(new Item("Helipad", 4, 50000, false), GameContent.HelipadLevel, LevelDioramas.Helipad),
    ];

    /// <summary>The one catalogue every scene's inventory and shops read; its records are the owned entries.</summary>
    public static ItemsDataBase Data { get; } = Build();

    private static ItemsDataBase Build()
    {
        var db = new ItemsDataBase();
        foreach (var w in Weapons)
        {
            db.itemsList.Add(w.Item);
        }
        foreach (var m in Maps)
        {
            db.mapsList.Add(m.Item);
        }
        return db;
    }
}
