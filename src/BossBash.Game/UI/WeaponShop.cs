namespace BossBash.Game.UI;

/// <summary>
/// The weapon shop's logic: browses the preview models with wrap-around, and its main button selects an owned
/// weapon, asks for a rewarded advertisement, or buys with cash.
/// </summary>
public sealed class WeaponShop : Behaviour, IAdRewardTarget, IShopState
{
    public const string SelectCaption = "Select";
    public const string AdsCaption = "WATCH VIDEO";

    public ItemID[] weaponList = Array.Empty<ItemID>();
    public int currentID;
    public int currentItemID;
    public Transform? currentObject;
    public Transform? camera;
    public Camera? cam;

    /// <summary>Per second: how fast the camera closes in on the shown model.</summary>
    public float speed;

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed;

    public Text? selectText;
    public WeaponBuyEffect? buyingEffect;
    public WeaponManager? manager;

    private int _inventorySeen = -1;

    /// <summary>After every caption refresh; the window's look follows the shown item's state.</summary>
    public event Action? Refreshed;

    /// <summary>A purchase was refused for too little cash: the window shows it.</summary>
    public event Action? Refused;

    /// <summary>The catalogue record of the shown weapon, or null.</summary>
    public Item? Shown => Inventory.Live?.GetItemByID(currentItemID);

    public bool ShownOwned => Inventory.Live is { } inv && inv.isHaveItem(currentItemID);

    public int Position => currentID;

    public int Count => weaponList.Length;

    protected override void OnStart() => UpdateSelectButton();

    protected override void OnUpdate()
    {
        ShopPreview.Step(camera, currentObject, speed, rotateSpeed, Time.DeltaTime);
        // The inventory may load after this shop starts, or change elsewhere (the weapon bar, a reward).
        if (Inventory.Live is { } inv && inv.Version != _inventorySeen)
        {
            UpdateSelectButton();
        }
    }

    public void NextItem()
    {
        currentID++;
        SetItem();
    }

    public void PrevItem()
    {
        currentID--;
        SetItem();
    }

    public void SetItem()
    {
        if (weaponList.Length == 0)
        {
            return;
        }
        currentID = ShopPreview.Wrap(currentID, weaponList.Length);
        var shown = weaponList[currentID];
        currentObject = shown.Transform;
        currentItemID = shown.itemID;
        UpdateSelectButton();
    }

    public void UpdateSelectButton()
    {
        var inv = Inventory.Live;
        _inventorySeen = inv?.Version ?? -1;
        if (selectText is not null)
        {
            var record = inv?.GetItemByID(currentItemID);
            selectText.Value = inv is not null && inv.isHaveItem(currentItemID) ? SelectCaption
                : record is null ? ""
                : record.ADS ? AdsCaption
                : record.price + "$";
        }
        Refreshed?.Invoke();
    }

    public void SelectItem()
    {
        var inv = Inventory.Live;
        if (inv is null)
        {
            Log.Warning("WeaponShop: no inventory in this game; the shop cannot sell.");
            return;
        }
        if (inv.isHaveItem(currentItemID))
        {
            manager?.SetWeapon(currentItemID);
            GUIManager.Instance?.SelectGameGUI();
            return;
        }
        var record = inv.GetItemByID(currentItemID);
        if (record is null)
        {
            return;
        }
        if (record.ADS)
        {
            GameAdsManager.instance?.ShowRewardVideo(GameAdsManager.Reward.RewardForItem);
            return;
        }
        BuyItem();
    }

    public void BuyItem()
    {
        var inv = Inventory.Live;
        var record = inv?.GetItemByID(currentItemID);
        // Owned already: charging again would buy it twice.
        if (inv is null || record is null || inv.isHaveItem(currentItemID))
        {
            return;
        }
        if (BossGame.moneyCount < record.price)
        {
            Refused?.Invoke();
            return;
        }
        BossGame.moneyCount -= record.price;
        Grant(inv);
    }

    public void WatchAdsForItem()
    {
        if (Inventory.Live is { } inv)
        {
            Grant(inv);
        }
    }

    public void EnableRender()
    {
        if (cam is not null)
        {
            cam.Enabled = true;
        }
    }

    public void DisableRender()
    {
        if (cam is not null)
        {
            cam.Enabled = false;
        }
    }

    private void Grant(Inventory inv)
    {
        // A reward that lands on a weapon already owned (browsed on while the video ran) selects it, nothing to celebrate.
        if (!inv.isHaveItem(currentItemID))
        {
            buyingEffect?.PlayEffect();
        }
        inv.AddItemToInventory(currentItemID);
        manager?.SetWeapon(currentItemID);
        UpdateSelectButton();
    }
}
