using BossBash.Content.Levels;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Game.Core;

namespace BossBash.Content.Shop;

/// <summary>A weapon on sale: its catalogue record (id = the launcher's table index) and its preview.</summary>
public sealed record WeaponOffer(Item Item, ObjectTemplate Preview);

/// <summary>A map on sale: its catalogue record, the build index of its level and its diorama.</summary>
public sealed record MapOffer(Item Item, int BuildIndex, ObjectTemplate Preview);

/// <summary>What the shops sell, in shop order, each weapon and map with its preview; the rows say the rest.</summary>
public static class ShopCatalogue
{
    public static IReadOnlyList<WeaponOffer> Weapons { get; } = WeaponCatalog.Rows.Select(w => new WeaponOffer(w.Item, WeaponPreviews.For(w))).ToArray();

    public static IReadOnlyList<MapOffer> Maps { get; } = MapCatalog.Rows.Select(m => new MapOffer(m.Item, m.BuildIndex, m.Diorama)).ToArray();
}
