using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Game.Goals;

/// <summary>What a shop card says of the item on show: a line or two and up to three bars (0..1 each).</summary>
public readonly record struct ShopNoteFacts(string Line, string SecondLine, float[] Bars, string[] BarNames);

/// <summary>
/// The explaining part of a shop card: on every refresh of the shop it asks for the facts of the item on show
/// and writes its lines and bars.
/// </summary>
public sealed class ShopNote : Behaviour
{
    public IShopState? shop;
    public Func<int, ShopNoteFacts?>? facts;
    public Text? line;
    public Text? secondLine;
    public Image[] bars = Array.Empty<Image>();
    public Text[] barNames = Array.Empty<Text>();

    protected override void OnStart()
    {
        if (shop is not null)
        {
            shop.Refreshed += Refresh;
        }
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (shop is not null)
        {
            shop.Refreshed -= Refresh;
        }
    }

    public void Refresh()
    {
        var f = shop?.Shown is { } item && facts is not null ? facts(item.itemID) : null;
        if (line is not null)
        {
            line.Value = f?.Line ?? "";
        }
        if (secondLine is not null)
        {
            secondLine.Value = f?.SecondLine ?? "";
        }
        for (var i = 0; i < bars.Length; i++)
        {
            var has = f is { } v && i < v.Bars.Length;
            bars[i].FillAmount = has ? Math.Clamp(f!.Value.Bars[i], 0f, 1f) : 0f;
            if (i < barNames.Length)
            {
                barNames[i].Value = has && i < f!.Value.BarNames.Length ? f.Value.BarNames[i] : "";
            }
        }
    }
}
