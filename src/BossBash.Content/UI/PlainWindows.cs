/*
 * Builds simple card windows whose way out is a back button to the game window. Placeholder and
 * Credits follow the same path: root, veil, card, content, BackButton, and finally Window, which
 * turns the finished root into a GameWindow for the caller.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>The credits and the placeholder windows (shops, main menu, settings): a card, a title, a back button.</summary>
public static class PlainWindows
{
    /// <summary>
    /// The name also names the card (name + "Card"), so lookups by node name depend on it.
    /// </summary>
    public static GameWindow Placeholder(Transform canvas, GUIManager gui, string name, string title, string line, Action<Transform>? extra = null)
    {
        var root = Widgets.WindowRoot(name, canvas);
        Widgets.Veil(root.Transform);
        var card = Widgets.Card(name + "Card", root.Transform, new Vector2(960f, 640f), title, 10f);
        var message = Widgets.Label("Message", card, Widgets.Top, new Vector2(0f, 150f), new Vector2(820f, 200f), line, 46f, Theme.PanelText, TextAlignment.Center, outline: false);
        message.WordWrap = true;
        // Runs after the message and before the back button, and receives the card, so added nodes
        // are placed in card coordinates.
        extra?.Invoke(card);
        BackButton(card, gui);
        return Window(root);
    }

    public static GameWindow Credits(Transform canvas, GUIManager gui)
    {
        var root = Widgets.WindowRoot("CreditsWindow", canvas);
        Widgets.Veil(root.Transform);
        var card = Widgets.Card("CreditsCard", root.Transform, new Vector2(1040f, 820f), "CREDITS", 10f);
        Widgets.Label("GameName", card, Widgets.Top, new Vector2(0f, 120f), new Vector2(900f, 110f), "BOSS BASH", 92f, Theme.Gold);
        (string Role, string Who)[] lines =
        {
            ("GAME & CODE", "The Boss Bash team"),
            ("PHYSICS", "Jitter2"),
            ("WINDOW, GRAPHICS & AUDIO", "Raylib"),
            ("FONT", "DejaVu Sans"),
            ("SOUNDS & MUSIC", "Made for this game"),
        };
        for (var i = 0; i < lines.Length; i++)
        {
            // Rows are 70 apart, from 258 to 538, and the last ends at 598. The back button begins
            // at 646 (820 - 44 - 130), so a sixth row, ending at 668, would run into it without a
            // taller card.
            var y = 258f + i * 70f;
            Widgets.Label("Role" + i, card, Widgets.Top, new Vector2(-230f, y), new Vector2(440f, 60f), lines[i].Role, 32f, Theme.PanelText, TextAlignment.Right, outline: false);
            Widgets.Label("Who" + i, card, Widgets.Top, new Vector2(230f, y), new Vector2(440f, 60f), lines[i].Who, 38f, Theme.White, TextAlignment.Left);
        }
        BackButton(card, gui);
        return Window(root);
    }

    /// <summary>Back to the game window.</summary>
    public static Button BackButton(Transform card, GUIManager gui)
    {
        var b = Widgets.IconButton("BackButton", card, Widgets.Bottom, new Vector2(0f, -44f), new Vector2(360f, 130f), Theme.Red, Theme.RedShade, Icons.Back, "BACK", 48f, iconLeft: true);
        b.OnClick.AddListener(gui.SelectGameGUI);
        return b;
    }

    /// <summary>
    /// Both fields are set after AddComponent, so code that runs during attachment does not see
    /// them yet.
    /// </summary>
    private static GameWindow Window(RectTransform root)
    {
        var w = root.SceneObject.AddComponent<GameWindow>();
        w.tran = root;
        w.animSpeed = 0.35f;
        return w;
    }
}
