using System.Numerics;
using BossBash.Game;

namespace BossBash.Content.UI;

/// <summary>The result window (window 1): result, cash, the two counters, the money bonus and restart.</summary>
public static class ResultWindow
{
    /// <summary>Centre of the bonus button and of the cash row's coin in the card (top-anchored), where bonus coins fly.</summary>
    public static readonly Vector2 BonusAt = new(-215f, 722f);
    public static readonly Vector2 TotalAt = new(-327f, 310f);

    public static ResultMenu Build(Transform canvas, GUIManager gui)
    {
        var root = Widgets.WindowRoot("ResultWindow", canvas);
        Widgets.Veil(root.Transform);
        var card = Widgets.Card("ResultCard", root.Transform, new Vector2(1040f, 880f), "MATCH OVER", 10f);

        var result = Widgets.Label("ResultText", card, Widgets.Top, new Vector2(0f, 104f), new Vector2(940f, 116f), "", 92f, Theme.White);
        result.OutlineWidth = 8f;

        // The line reads "total$  +(this match$)": the caption says which is which.
        Widgets.Label("CashCaption", card, Widgets.Top, new Vector2(40f, 222f), new Vector2(680f, 40f), "TOTAL CASH   +(THIS MATCH)", 30f, Theme.PanelText, TextAlignment.Center, outline: false);
        var cashRow = Widgets.Node("CashRow", card, Widgets.Top, new Vector2(0f, 262f), new Vector2(760f, 96f));
        Widgets.Image(cashRow, Theme.Hud, 50f);
        var coin = Widgets.Node("Coin", cashRow.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(78f, 78f));
        Icons.Coin(coin.Transform, 78f);
        var moneyBox = Widgets.Node("MoneyBox", cashRow.Transform);
        moneyBox.Stretch(100f, 4f, 24f, 4f);
        var money = Widgets.Label("MoneyText", moneyBox.Transform, "", 60f, Theme.Cash);

        var small = new Vector2(230f, 112f);
        Stat(card, "ThrowsBox", new Vector2(-375f, 378f), "THROWS", small);
        Stat(card, "HitsBox", new Vector2(-125f, 378f), "HITS", small);
        Stat(card, "BiggestHitBox", new Vector2(125f, 378f), "BIGGEST HIT", small);
        Stat(card, "TimeBox", new Vector2(375f, 378f), "TIME", small);
        var wide = new Vector2(360f, 112f);
        var falls = Stat(card, "FallsBox", new Vector2(-200f, 508f), "MATCHES", wide);
        var lethal = Stat(card, "LethalFallsBox", new Vector2(200f, 508f), "KNOCKOUTS", wide);

        var bonus = Widgets.Button("MoneyBonusButton", card, Widgets.Top, new Vector2(-215f, 648f), new Vector2(400f, 150f), Theme.Purple, Theme.PurpleShade);
        var video = Widgets.Node("Icon", bonus.Content, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(96f, 96f));
        video.Pivot = new Vector2(0f, 0.5f);
        Icons.Video(video.Transform, 96f, Theme.Purple);
        var bonusText = Widgets.Node("CaptionBox", bonus.Content);
        bonusText.Stretch(130f, 10f, 16f, 10f);
        Widgets.Label("Times", bonusText.Transform, Widgets.Top, Vector2.Zero, new Vector2(250f, 76f), "x10", 70f, Theme.Gold);
        Widgets.Label("Caption", bonusText.Transform, Widgets.Bottom, Vector2.Zero, new Vector2(250f, 44f), "BONUS", 36f, Theme.White);

        var restart = Widgets.IconButton("RestartButton", card, Widgets.Top, new Vector2(215f, 648f), new Vector2(400f, 150f), Theme.Green, Theme.GreenShade,
            (n, s) => Icons.Restart(n, s, Theme.Green), "RESTART", 48f, iconLeft: true);
        restart.OnClick.AddListener(gui.RestartLevel);
        Widgets.Label("BonusNote", card, Widgets.Top, new Vector2(-215f, 804f), new Vector2(400f, 52f), "", 40f, Theme.Gold);

        // Ad-free mode without any payment: the caption says so.
        CoreServices.AddNoAdsButton(root.Transform, Widgets.Bottom, new Vector2(0f, -12f), new Vector2(600f, 68f));

        var menu = root.SceneObject.AddComponent(new ResultMenu
        {
            money = money,
            missionResult = result,
            falls = falls,
            lethalFalls = lethal,
            money10x = bonus.Button,
        });
        var window = root.SceneObject.AddComponent<GameWindow>();
        window.tran = root;
        window.animSpeed = 0.4f;
        return menu;
    }

    private static Text Stat(Transform card, string name, Vector2 position, string caption, Vector2 size)
    {
        var box = Widgets.Node(name, card, Widgets.Top, position, size);
        Widgets.Image(box, Theme.PanelEdge, 26f);
        Widgets.Label("Caption", box.Transform, Widgets.Top, new Vector2(0f, 8f), new Vector2(size.X - 16f, 36f), caption, 28f, Theme.PanelText, TextAlignment.Center, outline: false);
        return Widgets.Label("Value", box.Transform, Widgets.Top, new Vector2(0f, 42f), new Vector2(size.X - 16f, 64f), "0", 58f, Theme.White);
    }
}
