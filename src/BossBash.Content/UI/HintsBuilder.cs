using System.Numerics;
using BossBash.Game.Core;
using BossBash.Game.Feel;

namespace BossBash.Content.UI;

/// <summary>The first-match hints on the game window.</summary>
public static class HintsBuilder
{
    public static FirstMatchHints Build(MatchParts match)
    {
        var window = match.UI.Hud.Window.tran!.Transform;
        var throwHint = Widgets.Label("ThrowHint", window, Widgets.Bottom, new Vector2(0f, -210f), new Vector2(900f, 90f), FirstMatchHints.ThrowHint, 70f, Theme.White);
        var shopHint = Widgets.Label("ShopHint", window, Widgets.Top, new Vector2(0f, 230f), new Vector2(1300f, 70f), FirstMatchHints.ShopHint, 46f, Theme.Gold);
        var hints = match.UI.Hud.Window.SceneObject.AddComponent(new FirstMatchHints { shooter = match.Shooter, throwHint = throwHint, shopHint = shopHint });
        FirstMatchHints.CheapestShopPrice = CheapestForCash;
        return hints;
    }

    /// <summary>The cheapest weapon or map on sale for cash that the player does not own yet; 0 when there is none.</summary>
    public static int CheapestForCash()
    {
        var inventory = Inventory.Live;
        var cheapest = 0;
        // Asked every frame until the hint shows: index loops, no enumerator.
        var weapons = Shop.ShopCatalogue.Weapons;
        for (var i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (!w.Item.ADS && w.Item.price > 0 && inventory?.isHaveItem(w.Item.itemID) != true && (cheapest == 0 || w.Item.price < cheapest))
            {
                cheapest = w.Item.price;
            }
        }
        var maps = Shop.ShopCatalogue.Maps;
        for (var i = 0; i < maps.Count; i++)
        {
            var m = maps[i];
            if (!m.Item.ADS && m.Item.price > 0 && inventory?.isHaveMap(m.Item.itemID) != true && (cheapest == 0 || m.Item.price < cheapest))
            {
                cheapest = m.Item.price;
            }
        }
        return cheapest;
    }
}
