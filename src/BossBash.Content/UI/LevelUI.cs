using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>
/// The interface every level shares: the canvas, the seven windows in window-id order with the two shops and
/// their celebration overlays, the window manager, the level loader with its loading screen, and the fade that
/// opens the level.
/// </summary>
public static class LevelUI
{
    /// <summary>
    /// Builds it all for the level with this build index. Call inside the scene build; the returned parts
    /// are what the rest of the level wires to (launch area, cash label, health bars).
    /// </summary>
    public static LevelUIParts Build(int buildIndex)
    {
        var canvasObject = new SceneObject("LevelCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 0;
        var c = canvasObject.Transform;

        var gui = canvasObject.AddComponent<GUIManager>();
        var hud = GameHud.Build(c, gui);
        var result = ResultWindow.Build(c, gui);
        var windows = new GameWindow?[7];
        var weaponShop = ShopWindows.WeaponShop(c, gui);
        windows[GUIManager.WeaponShopId] = weaponShop;
        windows[GUIManager.ResultId] = result.GetComponent<GameWindow>();
        windows[GUIManager.GameId] = hud.Window;
        var settings = SettingsPanel.Build(c);
        windows[GUIManager.MainMenuId] = MainMenuWindow.Build(c, gui, settings);
        var mapShop = ShopWindows.MapShop(c, gui);
        windows[GUIManager.MapShopId] = mapShop;
        windows[GUIManager.CreditsId] = PlainWindows.Credits(c, gui);
        windows[GUIManager.SoundSettingsId] = settings;
        foreach (var w in windows)
        {
            Hide(w!);
        }
        gui.windowMenus = windows;
        // Above every window, below the fade and the loading screen.
        PauseWindow.Build(c, settings);

        // Over every window: the celebrations of a new weapon or map.
        weaponShop.shop!.buyingEffect = NewItemOverlay.Build(c, "NewWeaponOverlay", "NEW WEAPON!", weaponShop.shop.cam?.TargetTexture, out var weaponName);
        mapShop.shop!.buyingEffect = NewItemOverlay.Build(c, "NewMapOverlay", "NEW MAP!", mapShop.shop.cam?.TargetTexture, out var mapName);
        weaponShop.SceneObject.GetComponent<ShopLook>()!.overlayName = weaponName;
        mapShop.SceneObject.GetComponent<ShopLook>()!.overlayName = mapName;

        var fade = Widgets.Image(Widgets.Fill("Fade", c), Color.FromHex(0x0B1020), 0f);
        gui.fade = fade;
        gui.fadeSpeed = 0.8f;

        var loader = LoadingScreen.Build(c, buildIndex);
        return new LevelUIParts(canvas, gui, loader, hud, result, windows!, weaponShop.shop, mapShop.shop);
    }

    // Windows start off screen and see-through; the manager shows the game window when the level starts.
    private static void Hide(GameWindow w)
    {
        var r = w.tran!;
        r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, GameWindow.HiddenY);
        var group = r.SceneObject.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksPointer = false;
        }
    }
}

/// <summary>The level interface: its canvas, managers, the game window's parts, the result menu and all windows by id.</summary>
public sealed record LevelUIParts(Canvas Canvas, GUIManager Gui, LevelManager Loader, GameHudParts Hud, ResultMenu Result, GameWindow[] Windows, WeaponShop WeaponShop, MapShop MapShop);
