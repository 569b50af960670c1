/*
 * Lays out the result card from top to bottom and attaches two components to its root: ResultMenu,
 * which holds the texts and the bonus button, and GameWindow, which holds the root and its
 * animation speed. Some nodes are not passed on but are found later by name in
 * ResultExtrasBuilder, so their names are part of the contract. The two public points repeat
 * positions from the layout and must move with it.
 */
using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>The result window (window 1): result, cash, the match's numbers, the two counters, the money bonus and restart.</summary>
public static class ResultWindow
{
    /// <summary>Centre of the bonus button and of the cash row's coin in the card (top-anchored), where bonus coins fly.</summary>
    public static readonly Vector2 BonusAt = new(-215f, 628f);
    /// <summary>
    /// Derived from the cash row: its left edge is -380, plus 14 of inset and half of the 70 coin
    /// gives -331; 236 plus half of 84 gives 278. BonusAt likewise is the bonus button's 558 plus
    /// half of 140.
    /// </summary>
    public static readonly Vector2 TotalAt = new(-331f, 278f);

    public static ResultMenu Build(Transform canvas, GUIManager gui)
    {
        var root = Widgets.WindowRoot("ResultWindow", canvas);
        Widgets.Veil(root.Transform);
        var card = Widgets.Card("ResultCard", root.Transform, new Vector2(1040f, 800f), "MATCH OVER", -12f);

        // Starts empty; the text node goes to ResultMenu as missionResult.
        var result = Widgets.Label("ResultText", card, Widgets.Top, new Vector2(0f, 104f), new Vector2(940f, 96f), "", 84f, Theme.White);
        result.OutlineWidth = 8f;

        // The line reads "total$  +(this match$)": the caption says which is which.
        Widgets.Label("CashCaption", card, Widgets.Top, new Vector2(40f, 202f), new Vector2(680f, 32f), "TOTAL CASH   +(THIS MATCH)", 28f, Theme.PanelText, TextAlignment.Center, outline: false);
        var cashRow = Widgets.Node("CashRow", card, Widgets.Top, new Vector2(0f, 236f), new Vector2(760f, 84f));
        Widgets.Image(cashRow, Theme.Hud, 42f);
        var coin = Widgets.Node("Coin", cashRow.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(70f, 70f));
        Icons.Coin(coin.Transform, 70f);
        var moneyBox = Widgets.Node("MoneyBox", cashRow.Transform);
        // The coin ends at 84 (14 + 70), so a left inset of 100 keeps the amount 16 clear of it.
        moneyBox.Stretch(100f, 4f, 24f, 4f);
        var money = Widgets.Label("MoneyText", moneyBox.Transform, "", 56f, Theme.Cash);

        var small = new Vector2(230f, 100f);
        // The returned texts of these four boxes are dropped on purpose: ResultExtrasBuilder looks
        // them up by box name. Boxes of 230 at steps of 250 leave gaps of 20 and span -490 to 490
        // in a card that reaches 520 either way.
        Stat(card, "ThrowsBox", new Vector2(-375f, 332f), "THROWS", small);
        Stat(card, "HitsBox", new Vector2(-125f, 332f), "HITS", small);
        Stat(card, "BiggestHitBox", new Vector2(125f, 332f), "BIGGEST HIT", small);
        Stat(card, "TimeBox", new Vector2(375f, 332f), "TIME", small);
        var wide = new Vector2(360f, 100f);
        // These two values are kept because ResultMenu takes them directly. The node and field
        // names speak of falls, while the player reads MATCHES and KNOCKOUTS.
        var falls = Stat(card, "FallsBox", new Vector2(-200f, 444f), "MATCHES", wide);
        var lethal = Stat(card, "LethalFallsBox", new Vector2(200f, 444f), "KNOCKOUTS", wide);

        // No listener is added here; the button is handed over as ResultMenu.money10x, and
        // ResultExtras later gets it from there.
        var bonus = Widgets.Button("MoneyBonusButton", card, Widgets.Top, new Vector2(-215f, 558f), new Vector2(400f, 140f), Theme.Purple, Theme.PurpleShade);
        var video = Widgets.Node("Icon", bonus.Content, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(90f, 90f));
        video.Pivot = new Vector2(0f, 0.5f);
        Icons.Video(video.Transform, 90f, Theme.Purple);
        var bonusText = Widgets.Node("CaptionBox", bonus.Content);
        bonusText.Stretch(130f, 8f, 16f, 8f);
        Widgets.Label("Times", bonusText.Transform, Widgets.Top, Vector2.Zero, new Vector2(250f, 72f), "x10", 66f, Theme.Gold);
        Widgets.Label("Caption", bonusText.Transform, Widgets.Bottom, Vector2.Zero, new Vector2(250f, 42f), "BONUS", 34f, Theme.White);

        var restart = Widgets.IconButton("RestartButton", card, Widgets.Top, new Vector2(215f, 558f), new Vector2(400f, 140f), Theme.Green, Theme.GreenShade,
            (n, s) => Icons.Restart(n, s, Theme.Green), "RESTART", 46f, iconLeft: true);
        restart.OnClick.AddListener(gui.RestartLevel);
        // "x10 BONUS!" or "No reward" under the bonus button after a video.
        Widgets.Label("BonusNote", card, Widgets.Top, new Vector2(-215f, 702f), new Vector2(400f, 44f), "", 36f, Theme.Gold);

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
        // ResultExtrasBuilder fetches this component from the same scene object, so it has to stay
        // on the root.
        var window = root.SceneObject.AddComponent<GameWindow>();
        // Lives on a scene object of its own, so deactivating the window's root does not
        // deactivate it.
        new SceneObject("ResultSounds").AddComponent<ResultSounds>();
        window.tran = root;
        window.animSpeed = 0.4f;
        return menu;
    }

    /// <summary>
    /// Makes a captioned number box and returns the number's Text, which shows "0" until it is
    /// written. The inner name "Value" is what ResultExtrasBuilder searches for. Caption (6 to 38)
    /// and value (38 to 96) fill the height of 100 used by the callers, so a lower box would need
    /// new offsets.
    /// </summary>
    private static Text Stat(Transform card, string name, Vector2 position, string caption, Vector2 size)
    {
        var box = Widgets.Node(name, card, Widgets.Top, position, size);
        Widgets.Image(box, Theme.PanelEdge, 24f);
        Widgets.Label("Caption", box.Transform, Widgets.Top, new Vector2(0f, 6f), new Vector2(size.X - 16f, 32f), caption, 26f, Theme.PanelText, TextAlignment.Center, outline: false);
        return Widgets.Label("Value", box.Transform, Widgets.Top, new Vector2(0f, 38f), new Vector2(size.X - 16f, 58f), "0", 52f, Theme.White);
    }
}
