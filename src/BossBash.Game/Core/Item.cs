namespace BossBash.Game.Core;

/// <summary>One weapon or map of the catalogue. The inventory holds the catalogue's own records, never copies.</summary>
public sealed class Item
{
    public string itemName = "";
    public int itemID;

    /// <summary>Price in cash (<see cref="BossGame.moneyCount"/>).</summary>
    public int price;

    /// <summary>Unlocked by watching a rewarded advertisement instead of paying.</summary>
    public bool ADS;

    public Item()
    {
    }

    public Item(string itemName, int itemID, int price, bool ADS)
    {
        this.itemName = itemName;
        this.itemID = itemID;
        this.price = price;
        this.ADS = ADS;
    }

    public Item getCopy() => new(itemName, itemID, price, ADS);

    public override string ToString() => $"{itemName} (id {itemID}, {(ADS ? "ad" : price + "$")})";
}
