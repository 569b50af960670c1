using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>The in-match overlay (window 2): shop and menu buttons, the cash display and the boss's health bar.</summary>
public static class GameHud
{
    public static GameHudParts Build(Transform canvas, GUIManager gui)
    {
        var root = Widgets.WindowRoot("GameWindow", canvas);
        var t = root.Transform;

        var strip = Widgets.Node("HudStrip", t);
        strip.Place(Widgets.TopLeft, Widgets.TopLeft, Vector2.Zero, new Vector2(Theme.Width, Theme.HudHeight));
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.SizeDelta = new Vector2(0f, Theme.HudHeight);

        var s = new Vector2(150f, 150f);
        Widgets.IconButton("WeaponShopButton", strip.Transform, Widgets.TopLeft, new Vector2(28f, 22f), s, Theme.Orange, Theme.OrangeShade, Icons.BatAndBall, "WEAPONS", 26f)
            .OnClick.AddListener(gui.SelectWeaponShop);
        Widgets.IconButton("MapShopButton", strip.Transform, Widgets.TopLeft, new Vector2(196f, 22f), s, Theme.Green, Theme.GreenShade, Icons.Pin, "MAPS", 26f)
            .OnClick.AddListener(gui.SelectMapShop);

        // Cash: a dark pill with a coin; the cash display component writes the label.
        var pill = Widgets.Node("CashDisplay", strip.Transform, Widgets.TopLeft, new Vector2(372f, 46f), new Vector2(300f, 100f));
        Widgets.Image(pill, Theme.Hud, 50f, takesPointer: true);
        var coin = Widgets.Node("Coin", pill.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(76f, 76f));
        Icons.Coin(coin.Transform, 76f);
        var cashBox = Widgets.Node("CashBox", pill.Transform);
        cashBox.Stretch(100f, 6f, 22f, 6f);
        var cash = Widgets.Label("CashText", cashBox.Transform, "0$", 56f, Theme.Cash, TextAlignment.Left);

        // The boss's health: caption, frame, trailing bar and bar.
        var health = Widgets.Node("BossHealth", strip.Transform, Widgets.Top, new Vector2(0f, 26f), new Vector2(560f, 130f));
        Widgets.Label("BossCaption", health.Transform, Widgets.Top, Vector2.Zero, new Vector2(560f, 50f), "BOSS", 42f, Theme.White);
        var frame = Widgets.Node("Frame", health.Transform, Widgets.Top, new Vector2(0f, 58f), new Vector2(560f, 62f));
        // The bar narrows and moves into the gap between the button groups on narrow windows.
        frame.AnchorMax = new Vector2(1f, 0f);
        frame.AnchorMin = Vector2.Zero;
        frame.SizeDelta = new Vector2(0f, 62f);
        strip.SceneObject.AddComponent(new HudFit { health = health, leftExtent = 672f, rightExtent = 428f });
        Widgets.Image(frame, Theme.Ink, 31f, takesPointer: true);
        var back = Widgets.Panel("Back", frame.Transform, Theme.HealthBack, 24f, 7f);
        var trail = Widgets.Panel("SlowEffect", frame.Transform, Theme.HealthTrail, 24f, 7f);
        var bar = Widgets.Panel("Bar", frame.Transform, Theme.Health, 24f, 7f);
        var gloss = Widgets.Node("Gloss", frame.Transform);
        gloss.AnchorMin = Vector2.Zero;
        gloss.AnchorMax = new Vector2(1f, 0.5f);
        gloss.SizeDelta = new Vector2(-34f, -8f);
        gloss.AnchoredPosition = new Vector2(0f, 6f);
        Widgets.Image(gloss, new Color(1f, 1f, 1f, 0.22f), 10f);
        _ = back;

        var r = new Vector2(120f, 120f);
        Widgets.IconButton("SoundSettingsButton", strip.Transform, Widgets.TopRight, new Vector2(-308f, 30f), r, Theme.Orange, Theme.OrangeShade, Icons.Sliders, "")
            .OnClick.AddListener(gui.SelectSoundSettings);
        Widgets.IconButton("CreditsButton", strip.Transform, Widgets.TopRight, new Vector2(-168f, 30f), r, Theme.Purple, Theme.PurpleShade, (n, s) => Icons.Info(n, s, Theme.Purple), "")
            .OnClick.AddListener(gui.SelectCredits);
        Widgets.IconButton("MainMenuButton", strip.Transform, Widgets.TopRight, new Vector2(-28f, 30f), r, Theme.Blue, Theme.BlueShade, Icons.Menu, "")
            .OnClick.AddListener(gui.SelectMainMenu);

        // Everything below the strip is where taps throw; it draws nothing and takes no pointer.
        var launch = Widgets.Node("LaunchArea", t);
        launch.Stretch(0f, Theme.HudHeight, 0f, 0f);

        var window = root.SceneObject.AddComponent<GameWindow>();
        window.tran = root;
        window.animSpeed = 0.35f;
        return new GameHudParts(window, launch, cash, bar, trail);
    }
}

/// <summary>What the level kit attaches to: the cash label (for the cash display) and the two health bars.</summary>
public readonly record struct GameHudParts(GameWindow Window, RectTransform LaunchArea, Text CashLabel, Image HealthBar, Image HealthBarSlow);
