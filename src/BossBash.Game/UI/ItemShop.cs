using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Ads;
using BossBash.Game.Core;

namespace BossBash.Game.UI;

/// <summary>
/// What the weapon shop and the map shop share: browsing the preview models with wrap-around, the main button's
/// caption, and its three answers (select an owned item, ask for a rewarded advertisement, or buy with cash).
/// Each shop says which catalogue list it sells from and what selecting or being granted an item does.
/// </summary>
public abstract class ItemShop : Behaviour, IAdRewardTarget, IShopState
{
    public const string SelectCaption = "Select";

    public int currentID;
    public int currentItemID;
    public Transform? currentObject;
    public Transform? camera;

    /// <summary>The preview camera; it draws while the shop's window shows.</summary>
    public Camera? cam;

    /// <summary>Per second: how fast the camera closes in on the shown model.</summary>
    public float speed;

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed;

    public Text? selectText;
    public WeaponBuyEffect? buyingEffect;

    private int _inventorySeen = -1;

    /// <summary>After every caption refresh; the window's look follows the shown item's state.</summary>
    public event Action? Refreshed;

    /// <summary>A purchase was refused for too little cash: the window shows it.</summary>
    public event Action? Refused;

    /// <summary>The catalogue record on show, or null.</summary>
    public Item? Shown => Inventory.Live is { } inv ? Record(inv, currentItemID) : null;

    public bool ShownOwned => Inventory.Live is { } inv && Owns(inv, currentItemID);

    public int Position => currentID;

    public int Count => Previews.Length;

    /// <summary>The shop's previews, in shop order.</summary>
    protected abstract ItemID[] Previews { get; }

    /// <summary>The main button's caption for an item that is unlocked by a video.</summary>
    protected abstract string VideoCaption { get; }

    protected abstract GameAdsManager.Reward RewardKind { get; }

    protected abstract Item? Record(Inventory inv, int id);

    protected abstract bool Owns(Inventory inv, int id);

    protected abstract void Add(Inventory inv, int id);

    /// <summary>The main button on an owned item.</summary>
    protected abstract void SelectOwned();

    /// <summary>After a purchase or a reward has added the shown item.</summary>
    protected virtual void Granted(bool byReward)
    {
    }

    protected override void OnStart() => UpdateSelectButton();

    protected override void OnUpdate()
    {
        PreviewMotion.Step(camera, currentObject, speed, rotateSpeed, Time.DeltaTime);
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
        var previews = Previews;
        if (previews.Length == 0)
        {
            return;
        }
        currentID = PreviewMotion.Wrap(currentID, previews.Length);
        var shown = previews[currentID];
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
            var record = inv is null ? null : Record(inv, currentItemID);
            selectText.Value = inv is not null && Owns(inv, currentItemID) ? SelectCaption
                : record is null ? ""
                : record.ADS ? VideoCaption
                : record.price + "$";
        }
        Refreshed?.Invoke();
    }

    public void SelectItem()
    {
        var inv = Inventory.Live;
        if (inv is null)
        {
            Log.Warning($"{GetType().Name}: no inventory in this game; the shop cannot sell.");
            return;
        }
        if (Owns(inv, currentItemID))
        {
            SelectOwned();
            return;
        }
        var record = Record(inv, currentItemID);
        if (record is null)
        {
            return;
        }
        if (record.ADS)
        {
            GameAdsManager.instance?.ShowRewardVideo(RewardKind);
            return;
        }
        Buy();
    }

    public void WatchAdsForItem()
    {
        if (Inventory.Live is { } inv)
        {
            Grant(inv, byReward: true);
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

    /// <summary>Buys the shown item with cash; too little cash changes nothing but says so.</summary>
    protected void Buy()
    {
        var inv = Inventory.Live;
        var record = inv is null ? null : Record(inv, currentItemID);
        // Owned already: charging again would buy it twice.
        if (inv is null || record is null || Owns(inv, currentItemID))
        {
            return;
        }
        if (BossGame.moneyCount < record.price)
        {
            Refused?.Invoke();
            return;
        }
        BossGame.moneyCount -= record.price;
        Grant(inv, byReward: false);
    }

    private void Grant(Inventory inv, bool byReward)
    {
        // A reward that lands on an item already owned (browsed on while the video ran) has nothing to celebrate.
        if (!Owns(inv, currentItemID))
        {
            buyingEffect?.PlayEffect();
        }
        Add(inv, currentItemID);
        Granted(byReward);
        UpdateSelectButton();
    }
}
