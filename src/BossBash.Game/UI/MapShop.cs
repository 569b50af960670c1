namespace BossBash.Game.UI;

/// <summary>
/// The map shop's logic: like the weapon shop, over the map previews; selecting an owned map loads its level
/// through the level loader.
/// </summary>
public sealed class MapShop : Behaviour, IAdRewardTarget, IShopState
{
    public const string SelectCaption = "Select";
    public const string AdsCaption = "ADS";

    public ItemID[] mapList = Array.Empty<ItemID>();

    /// <summary>Build index of each map's level, parallel to <see cref="mapList"/>.</summary>
    public int[] levelForLoadID = Array.Empty<int>();

    public int currentID;
    public int currentItemID;
    public Transform? currentObject;
    public Transform? camera;

    /// <summary>The preview camera; it draws while the shop's window shows.</summary>
    public Camera? cam;

    public float speed;
    public float rotateSpeed;
    public Text? selectText;
    public WeaponBuyEffect? buyingEffect;

    private int _inventorySeen = -1;

    public event Action? Refreshed;

    public event Action? Refused;

    public Item? Shown => Inventory.Live?.GetMapByID(currentItemID);

    public bool ShownOwned => Inventory.Live is { } inv && inv.isHaveMap(currentItemID);

    /// <summary>Build index of the shown map, or -1 when the scene gave none for its position.</summary>
    public int ShownBuildIndex => currentID >= 0 && currentID < levelForLoadID.Length ? levelForLoadID[currentID] : -1;

    public int Position => currentID;

    public int Count => mapList.Length;

    protected override void OnStart() => UpdateSelectButton();

    protected override void OnUpdate()
    {
        ShopPreview.Step(camera, currentObject, speed, rotateSpeed, Time.DeltaTime);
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
        if (mapList.Length == 0)
        {
            return;
        }
        currentID = ShopPreview.Wrap(currentID, mapList.Length);
        var shown = mapList[currentID];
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
            var record = inv?.GetMapByID(currentItemID);
            selectText.Value = inv is not null && inv.isHaveMap(currentItemID) ? SelectCaption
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
            Log.Warning("MapShop: no inventory in this game; the shop cannot sell.");
            return;
        }
        if (inv.isHaveMap(currentItemID))
        {
            var index = ShownBuildIndex;
            if (index < 0)
            {
                Log.Error($"MapShop: no level is paired with map {currentItemID} at position {currentID}; nothing loaded.");
                return;
            }
            if (LevelManager.Instance is { IsDestroyed: false } loader)
            {
                loader.LoadLevel(index);
            }
            return;
        }
        var record = inv.GetMapByID(currentItemID);
        if (record is null)
        {
            return;
        }
        if (record.ADS)
        {
            GameAdsManager.instance?.ShowRewardVideo(GameAdsManager.Reward.RewardForMap);
            return;
        }
        BuyMap();
    }

    public void BuyMap()
    {
        var inv = Inventory.Live;
        var record = inv?.GetMapByID(currentItemID);
        if (inv is null || record is null || inv.isHaveMap(currentItemID))
        {
            return;
        }
        if (BossGame.moneyCount < record.price)
        {
            Refused?.Invoke();
            return;
        }
        BossGame.moneyCount -= record.price;
        buyingEffect?.PlayEffect();
        inv.AddMapToInventory(currentItemID);
        UpdateSelectButton();
    }

    public void WatchAdsForItem()
    {
        if (Inventory.Live is not { } inv)
        {
            return;
        }
        if (!inv.isHaveMap(currentItemID))
        {
            buyingEffect?.PlayEffect();
        }
        inv.AddMapToInventory(currentItemID);
        UpdateSelectButton();
        GUIManager.Instance?.SelectGameGUI();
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
}
