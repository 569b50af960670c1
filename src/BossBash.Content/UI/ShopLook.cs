using System.Collections;
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>
/// A shop window's face: the item's name, its owned / locked / video badge, the main button's colour and icon,
/// the position dots, the player's cash, and a shake with a red flash when the cash is short.
/// </summary>
public sealed class ShopLook : Behaviour
{
    public IShopState? shop;
    public Text? itemName;
    public Image? badge;
    public Text? badgeText;
    public Image? buttonFace;
    public Image? buttonShade;
    public Text? caption;
    public SceneObject? priceIcon;
    public SceneObject? videoIcon;
    public SceneObject? selectIcon;
    public Image[] dots = Array.Empty<Image>();
    public Text? cash;
    public RectTransform? mainButton;
    public string videoBadge = "VIDEO";

    /// <summary>The celebration's item line: it names whatever is on show, which is what a purchase gains.</summary>
    public Text? overlayName;

    private int _cashShown = int.MinValue;
    private Sequence? _shake;
    private Vector2 _buttonHome;
    private bool _homeKnown;

    protected override void OnStart()
    {
        if (shop is not null)
        {
            shop.Refreshed += Refresh;
            shop.Refused += Refuse;
        }
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (shop is not null)
        {
            shop.Refreshed -= Refresh;
            shop.Refused -= Refuse;
        }
    }

    protected override void OnUpdate()
    {
        if (cash is not null && BossGame.moneyCount != _cashShown)
        {
            _cashShown = BossGame.moneyCount;
            cash.Value = _cashShown + "$";
        }
    }

    private void Refresh()
    {
        if (shop is null)
        {
            return;
        }
        var item = shop.Shown;
        var owned = shop.ShownOwned;
        var ad = !owned && item is { ADS: true };
        if (itemName is not null)
        {
            itemName.Value = item?.itemName.ToUpperInvariant() ?? "";
        }
        if (overlayName is not null)
        {
            overlayName.Value = item?.itemName.ToUpperInvariant() ?? "";
        }
        if (badge is not null && badgeText is not null)
        {
            badge.Color = owned ? Theme.Green : ad ? Theme.Purple : Theme.Red;
            badgeText.Value = owned ? "OWNED" : ad ? videoBadge : "LOCKED";
        }
        var (face, shade) = owned ? (Theme.Green, Theme.GreenShade) : ad ? (Theme.Purple, Theme.PurpleShade) : (Theme.Orange, Theme.OrangeShade);
        if (buttonFace is not null)
        {
            buttonFace.Color = face;
        }
        if (buttonShade is not null)
        {
            buttonShade.Color = shade;
        }
        if (caption is not null && (_shake is null || !_shake.IsRunning))
        {
            caption.Color = Theme.White;
        }
        priceIcon?.SetActive(!owned && !ad);
        videoIcon?.SetActive(ad);
        selectIcon?.SetActive(owned);
        for (var i = 0; i < dots.Length; i++)
        {
            var on = i == shop.Position;
            dots[i].Color = on ? Theme.Gold : Theme.PanelEdge;
            dots[i].RectTransform!.LocalScale = on ? 1.3f : 1f;
        }
    }

    private void Refuse()
    {
        if (mainButton is null)
        {
            return;
        }
        if (!_homeKnown)
        {
            _buttonHome = mainButton.AnchoredPosition;
            _homeKnown = true;
        }
        _shake?.Stop();
        _shake = StartSequence(shake());
    }

    /// <summary>Real seconds the main button says how much cash is missing after a refused purchase.</summary>
    public const float ShortfallSeconds = 1.6f;

    // A short sideways shake that dies out, the button saying meanwhile how much more cash the item needs.
    private IEnumerator shake()
    {
        const float seconds = 0.45f;
        string? price = null;
        string? shortfall = null;
        if (caption is not null)
        {
            caption.Color = Theme.Red;
            if (shop?.Shown is { } item && item.price > BossGame.moneyCount)
            {
                price = caption.Value;
                shortfall = "NEED " + (item.price - BossGame.moneyCount) + "$ MORE";
                caption.Value = shortfall;
            }
        }
        var t = 0f;
        while (t < seconds)
        {
            var k = 1f - t / seconds;
            mainButton!.AnchoredPosition = _buttonHome + new Vector2(MathF.Sin(t * 55f) * 22f * k, 0f);
            t += Time.UnscaledDeltaTime;
            yield return null;
        }
        mainButton!.AnchoredPosition = _buttonHome;
        if (caption is not null)
        {
            caption.Color = Theme.White;
        }
        for (var held = seconds; held < ShortfallSeconds && shortfall is not null && caption?.Value == shortfall; held += Time.UnscaledDeltaTime)
        {
            yield return null;
        }
        // Back to the price, unless the shop has put up another caption meanwhile (browsed on, bought).
        if (caption is not null && shortfall is not null && caption.Value == shortfall)
        {
            caption.Value = price!;
        }
        _shake = null;
        Refresh();
    }
}
