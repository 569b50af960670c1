using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;

namespace BossBash.Game.Core;

/// <summary>
/// What the player owns: weapons and maps, in order of acquisition. One lives across scene loads (a later one
/// destroys itself); it saves on every addition and loads when it first becomes active.
/// </summary>
public sealed class Inventory : Behaviour
{
    public const string ItemsCountKey = "Inventory_items_count";
    public const string MapsCountKey = "Inventory_maps_count";
    public const string ItemKeyPrefix = "Inventory_item_";
    public const string MapKeyPrefix = "Inventory_map_";

    /// <summary>More saved entries than this is a damaged count, not a collection: the rest is not read.</summary>
    public const int MaxSavedEntries = 4096;

    public static Inventory? ThisInstance { get => LoopSingleton.Get<Inventory>(); set => LoopSingleton.Set(value); }

    public ItemsDataBase? itemsBD;
    public bool bClearSaves;
    public List<Item> items = new();
    public List<Item> maps = new();

    // The ids as saved, in order, including those this catalogue lacks (a newer or older game's): a save writes
    // them back, so running this build never drops what another build sold.
    private readonly List<int> _savedItems = new();
    private readonly List<int> _savedMaps = new();
    private readonly List<KeyValuePair<string, int>> _batch = new();

    public static Inventory? instance => ThisInstance;

    /// <summary>Goes up on every change of the owned lists, so views can refresh without polling the lists.</summary>
    public int Version { get; private set; }

    /// <summary>The live inventory of the running engine, or null.</summary>
    public static Inventory? Live =>
        ThisInstance is { IsDestroyed: false } inv && ReferenceEquals(inv.SceneObject.Engine, EngineLoop.Current) ? inv : null;

    protected override void OnCreate()
    {
        if (Live is { } other && !ReferenceEquals(other, this))
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        ThisInstance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        if (bClearSaves)
        {
            Prefs.DeleteAll();
        }
        BossGame.LoadResult();
        Load();
        // A player always holds the first weapon and stands on the first map: never sell those back to them.
        if (items.Count == 0)
        {
            SetDefaultItems();
        }
        if (maps.Count == 0)
        {
            SetDefaultMaps();
        }
    }

    public void AddItemToInventory(int id) => Add(itemsBD?.getItemByID(id), id, items, _savedItems, "weapon");

    public void AddMapToInventory(int id) => Add(itemsBD?.getMapByID(id), id, maps, _savedMaps, "map");

    public bool isHaveItem(int id) => Owns(items, id);

    public bool isHaveMap(int id) => Owns(maps, id);

    public Item? GetItemByID(int id) => itemsBD?.getItemByID(id);

    public Item? GetMapByID(int id) => itemsBD?.getMapByID(id);

    /// <summary>The first weapon (id 0).</summary>
    public void SetDefaultItems() => AddItemToInventory(0);

    /// <summary>The first map (id 0).</summary>
    public void SetDefaultMaps() => AddMapToInventory(0);

    /// <summary>Forgets everything owned but the first weapon and the first map, and saves that (a wiped save).</summary>
    public void ResetToDefaults()
    {
        items.Clear();
        maps.Clear();
        _savedItems.Clear();
        _savedMaps.Clear();
        Version++;
        SetDefaultItems();
        SetDefaultMaps();
    }

    /// <summary>The owned lists and the shared results, in one store transaction.</summary>
    public void Save()
    {
        _batch.Clear();
        _batch.Add(new(ItemsCountKey, _savedItems.Count));
        _batch.Add(new(MapsCountKey, _savedMaps.Count));
        for (var i = 0; i < _savedItems.Count; i++)
        {
            _batch.Add(new(ItemKeyPrefix + i, _savedItems[i]));
        }
        for (var i = 0; i < _savedMaps.Count; i++)
        {
            _batch.Add(new(MapKeyPrefix + i, _savedMaps[i]));
        }
        BossGame.AddResults(_batch);
        Prefs.SetMany(_batch);
        Log.Info("Invetory was saved");
    }

    /// <summary>
    /// Reads the saved lists. Loading writes nothing: the stored data is what was just read. Entries the catalogue
    /// lacks are kept aside (one log line each), absent entries below the count are skipped.
    /// </summary>
    public void Load()
    {
        LoadList(ItemsCountKey, ItemKeyPrefix, items, _savedItems, "weapon", itemsBD is null ? null : itemsBD.getItemByID);
        LoadList(MapsCountKey, MapKeyPrefix, maps, _savedMaps, "map", itemsBD is null ? null : itemsBD.getMapByID);
        Version++;
        Log.Info("Invetory was loaded");
    }

    private void Add(Item? record, int id, List<Item> owned, List<int> saved, string kind)
    {
        if (record is null)
        {
            Log.Info($"Inventory: the catalogue has no {kind} with id {id}; nothing added.");
            return;
        }
        if (Owns(owned, id))
        {
            return;
        }
        owned.Add(record);
        if (!saved.Contains(id))
        {
            saved.Add(id);
        }
        Version++;
        Save();
    }

    private static void LoadList(string countKey, string prefix, List<Item> owned, List<int> saved, string kind, Func<int, Item?>? lookup)
    {
        var count = Prefs.GetInt(countKey);
        if (count > MaxSavedEntries)
        {
            Log.Warning($"Inventory: \"{countKey}\" holds {count}; only the first {MaxSavedEntries} entries are read.");
            count = MaxSavedEntries;
        }
        for (var i = 0; i < count; i++)
        {
            var key = prefix + i;
            // An absent key would read as 0, a real id: an entry that is not there is not an entry.
            if (!Prefs.HasKey(key))
            {
                continue;
            }
            var id = Prefs.GetInt(key);
            if (saved.Contains(id))
            {
                continue;
            }
            saved.Add(id);
            var record = lookup?.Invoke(id);
            if (record is null)
            {
                Log.Info($"Inventory: saved {kind} id {id} is not in this catalogue; skipped and kept in the store.");
                continue;
            }
            owned.Add(record);
        }
    }

    private static bool Owns(List<Item> owned, int id)
    {
        for (var i = 0; i < owned.Count; i++)
        {
            if (owned[i].itemID == id)
            {
                return true;
            }
        }
        return false;
    }
}
