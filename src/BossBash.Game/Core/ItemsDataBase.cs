namespace BossBash.Game.Core;

/// <summary>The catalogue: the weapons and the maps the shops sell. Designer data; the game never changes it.</summary>
public sealed class ItemsDataBase
{
    public List<Item> itemsList = new();
    public List<Item> mapsList = new();

    public Item? getItemByID(int id) => Find(itemsList, id);

    public Item? getMapByID(int id) => Find(mapsList, id);

    /// <summary>A copy of the first weapon whose name matches ignoring case, or null.</summary>
    public Item? getItemByName(string name)
    {
        foreach (var item in itemsList)
        {
            if (string.Equals(item.itemName.ToLowerInvariant(), name.ToLowerInvariant(), StringComparison.Ordinal))
            {
                return item.getCopy();
            }
        }
        return null;
    }

    private static Item? Find(List<Item> list, int id)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].itemID == id)
            {
                return list[i];
            }
        }
        return null;
    }
}
