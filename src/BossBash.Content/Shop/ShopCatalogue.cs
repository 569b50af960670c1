namespace BossBash.Content.Shop;

/// <summary>A weapon on sale: its catalogue record (id = the launcher's table index) and its preview.</summary>
public sealed record WeaponOffer(Item Item, ObjectTemplate Preview);

/// <summary>A map on sale: its catalogue record, the build index of its level and its diorama.</summary>
public sealed record MapOffer(Item Item, int BuildIndex, ObjectTemplate Preview);

/// <summary>
/// The catalogue asset: every weapon and map the shops sell, in shop order (cheapest first, so prices climb as
/// the player browses on). Adding one is a row here and a preview template. A match pays about 1 500 to 2 500
/// cash, so prices climb from two matches' pay to about a dozen's; one weapon in each stretch goes for a watched
/// video instead (the bowling ball early, the dancing music box among the specials), and so will one map once
/// there are more. The knife, which kills at a touch of the pelvis, is the dearest.
/// Suggested slots for the maps still to come: island 5 000, harbour by video, mountain 15 000, helipad 25 000.
/// </summary>
public static class ShopCatalogue
{
    public static IReadOnlyList<WeaponOffer> Weapons { get; } =
    [
        new(new Item("Brick", WeaponCatalog.Brick, 0, false), WeaponPreviews.Brick),
        new(new Item("Baseball", WeaponCatalog.Baseball, 4000, false), WeaponPreviews.Baseball),
        new(new Item("Bowling Ball", WeaponCatalog.BowlingBall, 0, true), WeaponPreviews.BowlingBall),
        new(new Item("Pipe", WeaponCatalog.Pipe, 6000, false), WeaponPreviews.Pipe),
        new(new Item("Pistol", WeaponCatalog.Pistol, 9000, false), WeaponPreviews.Pistol),
        new(new Item("Music Box", WeaponCatalog.MusicBox, 0, true), WeaponPreviews.MusicBox),
        new(new Item("Toolbox", WeaponCatalog.Toolbox, 12000, false), WeaponPreviews.Toolbox),
        new(new Item("Toilet", WeaponCatalog.Toilet, 16000, false), WeaponPreviews.Toilet),
        new(new Item("Fuel Can", WeaponCatalog.FuelCan, 20000, false), WeaponPreviews.FuelCan),
        new(new Item("Knife", WeaponCatalog.Knife, 25000, false), WeaponPreviews.Knife),
    ];

    public static IReadOnlyList<MapOffer> Maps { get; } =
    [
        new(new Item("Rooftop", 0, 0, false), GameContent.RooftopLevel, MapPreviews.Rooftop),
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
