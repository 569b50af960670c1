using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.Core;


namespace BossBash.Game.Ads;

/// <summary>
/// The control that switches advertising off. There is no shop behind it in this build: pressing it is free,
/// and its caption says so. It sets both ad-free flags, the ad side's and the shared state's.
/// </summary>
public sealed class NoAdsPurchase : Behaviour
{
    public const string Caption = "REMOVE ADS (free: no real payment)";
    public const string OwnedCaption = "ADS REMOVED";

    public Button? button;
    public Text? caption;

    private bool _shownOwned;
    private bool _shownOnce;

    protected override void OnCreate()
    {
        button?.OnClick.AddListener(Buy);
    }

    protected override void OnUpdate()
    {
        var owned = BossGame.NO_ADS_MODE;
        if (_shownOnce && owned == _shownOwned)
        {
            return;
        }
        _shownOnce = true;
        _shownOwned = owned;
        if (button is not null)
        {
            button.Interactable = !owned;
        }
        if (caption is not null)
        {
            caption.Value = owned ? OwnedCaption : Caption;
        }
    }

    public void Buy()
    {
        if (GameCore.instance is { IsDestroyed: false } core)
        {
            core.BuyNoAds();
        }
        BossGame.BuyNoADS();
    }
}
