using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Game.Goals;

/// <summary>
/// Three stars for a map's challenges, gold when earned. On a location card the map is fixed; in the map shop
/// it follows the map on show.
/// </summary>
public sealed class StarRow : Behaviour
{
    public static readonly Color Earned = new(1f, 0.82f, 0.25f, 1f);
    public static readonly Color Missing = new(0.78f, 0.84f, 1f, 0.45f);

    public int mapID;
    public Text[] stars = Array.Empty<Text>();

    /// <summary>When set, the row shows the map this shop has on show (its item ID is the map's).</summary>
    public IShopState? shop;

    protected override void OnStart()
    {
        if (shop is not null)
        {
            shop.Refreshed += Refresh;
        }
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroyed()
    {
        if (shop is not null)
        {
            shop.Refreshed -= Refresh;
        }
    }

    public void Refresh()
    {
        if (shop?.Shown is { } item)
        {
            mapID = item.itemID;
        }
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i].Color = GoalsStore.HasStar(mapID, i) ? Earned : Missing;
        }
    }
}
