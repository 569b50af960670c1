using System.Numerics;
using BossBash.Game;

namespace BossBash.Content.UI;

/// <summary>The result window (window 1): result, cash, the two counters, the money bonus and restart.</summary>
public static class ResultWindow
{
    public static ResultMenu Build(Transform canvas, GUIManager gui)
    {
        var root = Widgets.WindowRoot("ResultWindow", canvas);
        Widgets.Veil(root.Transform);
        var card = Widgets.Card("ResultCard", root.Transform, new Vector2(1040f, 800f), "MATCH OVER", -12f);

        var result = Widgets.Label("ResultText", card, Widgets.Top, new Vector2(0f, 120f), new Vector2(940f, 130f), "", 100f, Theme.White);
        result.OutlineWidth = 8f;

        var cashRow = Widgets.Node("CashRow", card, Widgets.Top, new Vector2(0f, 262f), new Vector2(760f, 100f));
        Widgets.Image(cashRow, Theme.Hud, 50f);
        var coin = Widgets.Node("Coin", cashRow.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(78f, 78f));
        Icons.Coin(coin.Transform, 78f);
        var moneyBox = Widgets.Node("MoneyBox", cashRow.Transform);
        moneyBox.Stretch(100f, 4f, 24f, 4f);
        var money = Widgets.Label("MoneyText", moneyBox.Transform, "", 60f, Theme.Cash);

        var falls = Stat(card, "FallsBox", new Vector2(-200f, 400f), "MATCHES");
        var lethal = Stat(card, "LethalFallsBox", new Vector2(200f, 400f), "KNOCKOUTS");

        var bonus = Widgets.Button("MoneyBonusButton", card, Widgets.Top, new Vector2(-215f, 598f), new Vector2(400f, 150f), Theme.Purple, Theme.PurpleShade);
        var video = Widgets.Node("Icon", bonus.Content, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(96f, 96f));
        video.Pivot = new Vector2(0f, 0.5f);
        Icons.Video(video.Transform, 96f, Theme.Purple);
        var bonusText = Widgets.Node("CaptionBox", bonus.Content);
        bonusText.Stretch(130f, 10f, 16f, 10f);
        Widgets.Label("Times", bonusText.Transform, Widgets.Top, Vector2.Zero, new Vector2(250f, 76f), "x10", 70f, Theme.Gold);
        Widgets.Label("Caption", bonusText.Transform, Widgets.Bottom, Vector2.Zero, new Vector2(250f, 44f), "BONUS", 36f, Theme.White);

        var restart = Widgets.IconButton("RestartButton", card, Widgets.Top, new Vector2(215f, 598f), new Vector2(400f, 150f), Theme.Green, Theme.GreenShade,
            (n, s) => Icons.Restart(n, s, Theme.Green), "RESTART", 48f, iconLeft: true);
        restart.OnClick.AddListener(gui.RestartLevel);

        // Ad-free mode without any payment: the caption says so.
        // Clear of the card even on a short 21:9 window.
        CoreServices.AddNoAdsButton(root.Transform, Widgets.Bottom, new Vector2(0f, -6f), new Vector2(600f, 64f));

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

    private static Text Stat(Transform card, string name, Vector2 position, string caption)
    {
        var box = Widgets.Node(name, card, Widgets.Top, position, new Vector2(360f, 150f));
        Widgets.Image(box, Theme.PanelEdge, 28f);
        Widgets.Label("Caption", box.Transform, Widgets.Top, new Vector2(0f, 12f), new Vector2(340f, 44f), caption, 34f, Theme.PanelText, TextAlignment.Center, outline: false);
        return Widgets.Label("Value", box.Transform, Widgets.Top, new Vector2(0f, 54f), new Vector2(340f, 86f), "0", 74f, Theme.White);
    }
}
