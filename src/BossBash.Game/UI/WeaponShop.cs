using BossBash.Game.Ads;
using BossBash.Game.Core;
using BossBash.Game.Weapons;

namespace BossBash.Game.UI;

/// <summary>The weapon shop: selecting an owned weapon loads it into the launcher and goes back to the match.</summary>
public sealed class WeaponShop : ItemShop
{
    public const string AdsCaption = "WATCH VIDEO";

    public ItemID[] weaponList = Array.Empty<ItemID>();
    public WeaponManager? manager;

    protected override ItemID[] Previews => weaponList;

    protected override string VideoCaption => AdsCaption;

    protected override GameAdsManager.Reward RewardKind => GameAdsManager.Reward.RewardForItem;

    protected override Item? Record(Inventory inv, int id) => inv.GetItemByID(id);

    protected override bool Owns(Inventory inv, int id) => inv.isHaveItem(id);

    protected override void Add(Inventory inv, int id) => inv.AddItemToInventory(id);

    public void BuyItem() => Buy();

    protected override void SelectOwned()
    {
        manager?.SetWeapon(currentItemID);
        GUIManager.Instance?.SelectGameGUI();
    }

    // A new weapon is the one in the player's hand.
    protected override void Granted(bool byReward) => manager?.SetWeapon(currentItemID);
}
