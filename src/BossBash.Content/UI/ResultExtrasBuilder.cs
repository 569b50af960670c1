/*
 * Collects the pieces of a finished result window into a ResultExtras component and adds the nodes
 * for the flying coins. It finds the texts by node name, so it must run after ResultWindow.Build
 * and relies on the names used there.
 */
using System.Numerics;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Feel;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>Wires the result window's extras (stats, bonus note, coins, tap guard) to the nodes the window built.</summary>
public static class ResultExtrasBuilder
{
    /// <summary>
    /// Returns null, with nothing added, when the window has no child called ResultCard.
    /// </summary>
    public static ResultExtras? Build(LevelUIParts ui, CashManager cash, CashUI cashUI)
    {
        var root = ui.Result.SceneObject;
        var card = root.Transform.Find("ResultCard");
        if (card is null)
        {
            return null;
        }
        // A missing box, Value node or Text gives null instead of an exception, so a renamed box
        // shows up only as an empty field in ResultExtras.
        Text? Value(string box) => card.Find(box)?.Find("Value")?.SceneObject.GetComponent<Text>();
        var coins = new RectTransform[12];
        var from = Widgets.Node("CoinFrom", card, Widgets.Top, ResultWindow.BonusAt, new Vector2(10f, 10f));
        var to = Widgets.Node("CoinTo", card, Widgets.Top, ResultWindow.TotalAt, new Vector2(10f, 10f));
        for (var i = 0; i < coins.Length; i++)
        {
            var c = Widgets.Node("FlyingCoin" + (i + 1), card, Widgets.Top, ResultWindow.BonusAt, new Vector2(64f, 64f));
            // Centres the pivot so that a coin's position means its middle, matching BonusAt and
            // TotalAt, which are centres.
            c.Pivot = Widgets.Centre;
            Icons.Coin(c.Transform, 64f);
            coins[i] = c;
        }
        return root.AddComponent(new ResultExtras
        {
            window = root.GetComponent<GameWindow>(),
            group = root.GetComponent<CanvasGroup>(),
            throws = Value("ThrowsBox"),
            hits = Value("HitsBox"),
            biggestHit = Value("BiggestHitBox"),
            time = Value("TimeBox"),
            bonusNote = card.Find("BonusNote")?.SceneObject.GetComponent<Text>(),
            money = ui.Result.money,
            money10x = ui.Result.money10x,
            coins = coins,
            coinFrom = from,
            coinTo = to,
            cash = cash,
            cashUI = cashUI,
        });
    }
}
