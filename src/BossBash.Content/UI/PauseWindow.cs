/*
 * Builds the pause panel as a veil, a card and four stacked buttons, then attaches a PauseMenu
 * that answers the clicks. The component has to exist before the listeners are added, since they
 * are bound to that instance. Settings are not built here: the caller passes in an existing
 * window, which PauseMenu keeps.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>The pause panel over a stopped match: Resume, Settings, Main menu, Quit.</summary>
public static class PauseWindow
{
    public static PauseMenu Build(Transform canvas, SettingsWindow settings)
    {
        var root = Widgets.WindowRoot("PauseWindow", canvas);
        Widgets.Veil(root.Transform);
        var card = Widgets.Card("PauseCard", root.Transform, new Vector2(760f, 740f), "PAUSED", 0f);
        // Shared by the three lower buttons. Resume is larger and ends at 270; the others start at
        // 294, 430 and 566, leaving gaps of 24, 22 and 22, and the last ends at 680 inside the 740
        // card.
        var size = new Vector2(560f, 114f);
        var resume = Widgets.IconButton("ResumeButton", card, Widgets.Top, new Vector2(0f, 130f), new Vector2(600f, 140f), Theme.Green, Theme.GreenShade, Icons.Go, "RESUME", 60f, iconLeft: true);
        var options = Widgets.IconButton("SettingsButton", card, Widgets.Top, new Vector2(0f, 294f), size, Theme.Orange, Theme.OrangeShade, Icons.Sliders, "SETTINGS", 46f, iconLeft: true);
        var menu = Widgets.IconButton("MenuButton", card, Widgets.Top, new Vector2(0f, 430f), size, Theme.Blue, Theme.BlueShade, Icons.Menu, "MAIN MENU", 46f, iconLeft: true);
        var quit = Widgets.IconButton("QuitButton", card, Widgets.Top, new Vector2(0f, 566f), size, Theme.Red, Theme.RedShade, Icons.Back, "QUIT", 46f, iconLeft: true);
        // Just under the card, so it never meets it on a short wide window.
        Widgets.Label("PauseHint", card, Widgets.Bottom, new Vector2(0f, 64f), new Vector2(700f, 54f), "ESC  TO RESUME", 36f, Theme.PanelText, TextAlignment.Center, outline: false);

        // The root is both the host of the component and the panel it controls.
        var pause = root.SceneObject.AddComponent(new PauseMenu { panel = root, settings = settings, animSpeed = 0.2f });
        resume.OnClick.AddListener(pause.Resume);
        options.OnClick.AddListener(pause.OpenSettings);
        menu.OnClick.AddListener(pause.ToMainMenu);
        quit.OnClick.AddListener(pause.Quit);
        return pause;
    }
}
