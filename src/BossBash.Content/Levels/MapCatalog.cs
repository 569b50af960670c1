using System.Numerics;
using BossBash.Content.Goals;
using BossBash.Content.UI;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Game.Core;

namespace BossBash.Content.Levels;

/// <summary>
/// One map, defined once: its name, the build index of its level and the builder that makes the level there,
/// its diorama for the map shop, the picture on its start-scene card, and its price or video unlock.
/// </summary>
public sealed record MapRow(string Name, int BuildIndex, Func<int, LevelRig> Build, ObjectTemplate Diorama, Action<Transform, Vector2> Picture, int Price, bool ForVideo)
{
    /// <summary>
    /// The id the inventory saves: the level's place among the maps, counted from the first level. Saved
    /// progress stores these (0 the rooftop … 4 the helipad), so a map keeps its id when maps are added after it.
    /// </summary>
    public int Id => BuildIndex - MapCatalog.RooftopLevel;

    /// <summary>The catalogue record the inventory owns and saves by <see cref="Id"/>.</summary>
    public Item Item { get; } = new(Name, BuildIndex - MapCatalog.RooftopLevel, Price, ForVideo);

    /// <summary>Its three challenges, its hazard and its rule for the end of a match, for the goals and the map shop.</summary>
    public MapGoal? Goal { get; init; }
}

/// <summary>
/// The maps, in build order: the start scene is build index 0, the first map 1, and so on. A match pays about
/// 1 500 to 2 500 cash; the harbour goes for a watched video. A new map is its scene file, its diorama, its card's
/// picture and one row here with the next build index.
/// </summary>
public static class MapCatalog
{
    public const int StartScene = 0;
    public const int RooftopLevel = 1;
    public const int IslandLevel = 2;
    public const int HarbourLevel = 3;
    public const int MountainLevel = 4;
    public const int HelipadLevel = 5;

    public static IReadOnlyList<MapRow> Rows { get; } =
    [
        new("Rooftop", RooftopLevel, RooftopScene.Build, MapDioramas.Rooftop, Icons.Skyline, 0, false) { Goal = MapGoals.Rooftop },
        new("Island", IslandLevel, IslandScene.Build, MapDioramas.Island, LocationPictures.Island, 10000, false) { Goal = MapGoals.Island },
        new("Harbour", HarbourLevel, HarbourScene.Build, MapDioramas.Harbour, LocationPictures.Harbour, 0, true) { Goal = MapGoals.Harbour },
        new("Mountain", MountainLevel, MountainScene.Build, MapDioramas.Mountain, LocationPictures.Mountain, 30000, false) { Goal = MapGoals.Mountain },
        new("Helipad", HelipadLevel, HelipadScene.Build, MapDioramas.Helipad, LocationPictures.Helipad, 50000, false) { Goal = MapGoals.Helipad },
    ];
}

/// <summary>The one catalogue every level's inventory reads: the weapons' and the maps' records, by id.</summary>
public static class ItemCatalogue
{
    public static ItemsDataBase Data { get; } = Build();

    private static ItemsDataBase Build()
    {
        var db = new ItemsDataBase();
        foreach (var w in WeaponCatalog.Rows)
        {
            db.itemsList.Add(w.Item);
        }
        foreach (var m in MapCatalog.Rows)
        {
            db.mapsList.Add(m.Item);
        }
        return db;
    }
}
