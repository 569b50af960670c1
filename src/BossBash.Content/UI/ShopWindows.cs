/*
 * Builds the weapon shop and the map shop from one shared layout. Each public method gets a
 * preview stage, passes it to Build for the window tree, adds its own shop component to the window
 * root, and lets Wire join the two before it adds and returns the menu component. Build creates
 * the ShopLook before any shop exists, so Wire has to supply the shop before ShopLook starts, the
 * one moment when it subscribes to the shop's events. The shop and the ShopLook share the main
 * button's caption text.
 */
using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Shop;
using BossBash.Content.Textures;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>
/// The weapon shop (window 0) and the map shop (window 4): a card around the spinning preview, arrows either
/// side, the item's name and state, the main button, the player's cash and the way back.
/// </summary>
public static class ShopWindows
{
    /// <summary>
    /// The frame adds 16 to both dimensions, which leaves a border of 8 on each side when the stage
    /// is centred in it.
    /// </summary>
    private static readonly Vector2 StageSize = new(1152f, 560f);

    /// <summary>The weapon shop; the level kit gives it the weapon manager and the overlay once they exist.</summary>
    public static WeaponShopMenu WeaponShop(Transform canvas, GUIManager gui)
    {
        var stage = ShopStage.Weapons(ShopCatalogue.Weapons);
        // The count sets the number of position dots. ShopLook lights the dot whose index equals
        // the shop's Position, so the catalogue and the previews have to agree in length and
        // order.
        var ui = Build(canvas, gui, "WeaponShopWindow", "WEAPON SHOP", "Weapon", stage, ShopCatalogue.Weapons.Count);
        // With no previews this is null, and the shop then starts with item ID 0 and no current
        // object instead of failing on index 0.
        var first = stage.Previews.Length > 0 ? stage.Previews[0] : null;
        var shop = ui.Root.SceneObject.AddComponent(new WeaponShop
        {
            weaponList = stage.Previews,
            currentItemID = first?.itemID ?? 0,
            currentObject = first?.Transform,
            camera = stage.CameraTransform,
            cam = stage.Camera,
            speed = 4f,
            rotateSpeed = 40f,
            selectText = ui.Caption,
        });
        // The last argument is the badge text for an item that is not owned and is marked ADS; the
        // map shop passes a different word.
        Wire(ui, shop, shop.PrevItem, shop.NextItem, shop.SelectItem, "VIDEO");
        var window = ui.Root.SceneObject.AddComponent(new WeaponShopMenu { shop = shop, tran = ui.Root, animSpeed = 0.35f });
        return window;
    }

    /// <summary>
    /// Follows the same steps as the weapon shop, with one addition: the shop also needs the level
    /// that belongs to each map.
    /// </summary>
    public static MapShopMenu MapShop(Transform canvas, GUIManager gui)
    {
        var stage = ShopStage.Maps(ShopCatalogue.Maps);
        var ui = Build(canvas, gui, "MapShopWindow", "MAP SHOP", "Map", stage, ShopCatalogue.Maps.Count);
        var first = stage.Previews.Length > 0 ? stage.Previews[0] : null;
        // Runs parallel to the previews: entry i is the build index of catalogue map i. Sorting or
        // filtering only one of the two lists would pair a map with the wrong level.
        var levels = new int[ShopCatalogue.Maps.Count];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = ShopCatalogue.Maps[i].BuildIndex;
        }
        var shop = ui.Root.SceneObject.AddComponent(new MapShop
        {
            mapList = stage.Previews,
            levelForLoadID = levels,
            currentItemID = first?.itemID ?? 0,
            currentObject = first?.Transform,
            camera = stage.CameraTransform,
            cam = stage.Camera,
            speed = 4f,
            rotateSpeed = 18f,
            selectText = ui.Caption,
        });
        Wire(ui, shop, shop.PrevItem, shop.NextItem, shop.SelectItem, "ADS");
        var window = ui.Root.SceneObject.AddComponent(new MapShopMenu { shop = shop, tran = ui.Root, animSpeed = 0.35f });
        return window;
    }

    /// <summary>
    /// Connects a finished layout to its shop. The arrows get the shop's step first and the whoosh
    /// second, while the main button gets no sound here.
    /// </summary>
    private static void Wire(ShopUI ui, IShopState shop, Action prev, Action next, Action select, string videoBadge)
    {
        ui.Prev.OnClick.AddListener(prev);
        ui.Next.OnClick.AddListener(next);
        ui.Select.OnClick.AddListener(select);
        ui.Prev.OnClick.AddListener(UISounds.Whoosh);
        ui.Next.OnClick.AddListener(UISounds.Whoosh);
        // If this were still null when ShopLook starts, it would subscribe to nothing and its
        // Refresh would return at once, leaving the name, badge and dots at their placeholders.
        ui.Look.shop = shop;
        ui.Look.videoBadge = videoBadge;
    }

    /// <summary>
    /// Makes everything the two shops have in common. The prefix keeps the names of the arrows and
    /// the main button distinct between the windows, and gui is needed only for the way back.
    /// </summary>
    private static ShopUI Build(Transform canvas, GUIManager gui, string name, string title, string prefix, ShopStageParts stage, int count)
    {
        var root = Widgets.WindowRoot(name, canvas);
        Widgets.Veil(root.Transform);
        var card = Widgets.Card(name + "Card", root.Transform, new Vector2(1480f, 990f), title, 30f);

        // The stage: a lit studio backdrop and the preview camera's picture over it.
        var frame = Widgets.Node("StageFrame", card, Widgets.Top, new Vector2(0f, 118f), StageSize + new Vector2(16f, 16f));
        Widgets.Image(frame, Theme.PanelEdge, 34f);
        var stageRect = Widgets.Node("Stage", frame.Transform, Widgets.Centre, Vector2.Zero, StageSize);
        var backdrop = Widgets.Image(stageRect, Color.White, 0f);
        // Both windows request this picture under one cache key, so its pixels must not depend on
        // which shop is being built.
        backdrop.Texture = Studio();
        var view = Widgets.Node("Preview", stageRect.Transform);
        view.Stretch(0f, 0f, 0f, 0f);
        // Shows the render target of the stage's camera, so the camera must already have one when
        // Build runs.
        view.SceneObject.AddComponent(new CameraImage { Texture = stage.Camera.TargetTexture });

        // The empty name and the green badge below are placeholders; ShopLook.Refresh sets the
        // real text and colour from the item on show.
        var itemName = Widgets.Label("ItemName", stageRect.Transform, Widgets.Bottom, new Vector2(0f, -20f), new Vector2(800f, 96f), "", 80f, Theme.White);
        itemName.OutlineWidth = 7f;

        var badgeNode = Widgets.Node("StateBadge", stageRect.Transform, Widgets.TopRight, new Vector2(-22f, 22f), new Vector2(250f, 70f));
        var badge = Widgets.Image(badgeNode, Theme.Green, 35f);
        var badgeText = Widgets.Label("StateText", badgeNode.Transform, "", 38f, Theme.White);

        var prev = Arrow(prefix + "PrevButton", stageRect.Transform, left: true);
        var next = Arrow(prefix + "NextButton", stageRect.Transform, left: false);

        var dots = new Image[count];
        const float dotGap = 40f;
        for (var i = 0; i < count; i++)
        {
            // Centres the row on 740, half the card's width of 1480. Four dots get offsets -60,
            // -20, 20 and 60. Dividing by 2f matters: integer division would turn 3 / 2 into 1 and
            // push an even row off centre.
            var x = (i - (count - 1) / 2f) * dotGap;
            dots[i] = Widgets.Dot("Dot" + i, card, new Vector2(740f + x, 720f), 20f, Theme.PanelEdge);
        }

        // The main button: select (green, go arrow), buy (orange, coin and price) or watch a video (purple).
        var main = Widgets.Button(prefix + "SelectButton", card, Widgets.Bottom, new Vector2(0f, -52f), new Vector2(520f, 160f), Theme.Orange, Theme.OrangeShade);
        // The coin, video and go icons are stacked in this box, and ShopLook.Refresh leaves
        // exactly one active. An owned item shows the go arrow even when it is marked ADS, because
        // ownership is tested first.
        var iconBox = Widgets.Node("Icon", main.Content, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(96f, 96f));
        iconBox.Pivot = new Vector2(0f, 0.5f);
        var coin = Widgets.Node("Coin", iconBox.Transform);
        coin.Stretch(0f, 0f, 0f, 0f);
        Icons.Coin(coin.Transform, 96f);
        var video = Widgets.Node("Video", iconBox.Transform);
        video.Stretch(0f, 0f, 0f, 0f);
        Icons.Video(video.Transform, 96f, Theme.Purple);
        var go = Widgets.Node("Go", iconBox.Transform);
        go.Stretch(0f, 0f, 0f, 0f);
        Icons.Go(go.Transform, 96f);
        var captionBox = Widgets.Node("CaptionBox", main.Content);
        // The icon box ends at 30 + 96 = 126, so a left margin of 136 keeps the caption 10 clear
        // of it.
        captionBox.Stretch(136f, 8f, 24f, 8f);
        var caption = Widgets.Label("Caption", captionBox.Transform, "", 66f, Theme.White);

        var back = Widgets.IconButton("BackButton", card, Widgets.BottomLeft, new Vector2(44f, -58f), new Vector2(300f, 130f), Theme.Red, Theme.RedShade, Icons.Back, "BACK", 46f, iconLeft: true);
        // Goes straight to the GUI manager, so this button needs neither the shop nor the menu
        // component.
        back.OnClick.AddListener(gui.SelectGameGUI);

        var pill = Widgets.Node("ShopCash", card, Widgets.BottomRight, new Vector2(-44f, -70f), new Vector2(330f, 104f));
        Widgets.Image(pill, Theme.Hud, 52f);
        var coinNode = Widgets.Node("Coin", pill.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(78f, 78f));
        Icons.Coin(coinNode.Transform, 78f);
        var cashBox = Widgets.Node("CashBox", pill.Transform);
        cashBox.Stretch(102f, 6f, 22f, 6f);
        // The text is replaced on ShopLook's first update, because its remembered amount starts at
        // int.MinValue and so differs from any ordinary balance.
        var cash = Widgets.Label("CashText", cashBox.Transform, "0$", 54f, Theme.Cash, TextAlignment.Left);

        // The shop is left unset for Wire to fill in. If the button's target graphic is not an
        // Image, the cast gives null and ShopLook skips that colour.
        var look = root.SceneObject.AddComponent(new ShopLook
        {
            itemName = itemName,
            badge = badge,
            badgeText = badgeText,
            buttonFace = main.Button.TargetGraphic as Image,
            buttonShade = main.Root.SceneObject.GetComponent<Image>(),
            caption = caption,
            priceIcon = coin.SceneObject,
            videoIcon = video.SceneObject,
            selectIcon = go.SceneObject,
            dots = dots,
            cash = cash,
            mainButton = main.Root,
        });
        return new ShopUI(root, caption, prev, next, main.Button, look);
    }

    private static Button Arrow(string name, Transform stage, bool left)
    {
        var anchor = left ? new Vector2(0f, 0.5f) : new Vector2(1f, 0.5f);
        var parts = Widgets.Button(name, stage, anchor, new Vector2(left ? 24f : -24f, 0f), new Vector2(130f, 150f), Theme.Blue, Theme.BlueShade, 40f);
        var icon = Widgets.Node("Icon", parts.Content, Widgets.Centre, Vector2.Zero, new Vector2(80f, 80f));
        if (left)
        {
            Icons.Back(icon.Transform, 80f);
        }
        else
        {
            // The same back arrow is drawn for both sides; half a turn makes it point right.
            icon.Rotation = 180f;
            Icons.Back(icon.Transform, 80f);
        }
        return parts.Button;
    }

    // Soft light in the middle fading to a deep blue at the edges: the studio the previews stand in.
    private static Texture2D Studio() => TextureFactory.Cached("ShopStudio", 128, 64, (u, v) =>
    {
        // Distance is measured from a point slightly above the middle, as v grows downwards. The
        // glow is 1 there and reaches 0 at about 0.74 (1 / 1.35), so at the left and right edges,
        // where dx is 0.8, only the dark blue remains.
        var dx = (u - 0.5f) * 1.6f;
        var dy = v - 0.45f;
        var glow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) * 1.35f);
        // Brightens the rows below v = 0.72 by a fixed step, which draws a hard floor line across
        // the backdrop.
        var floor = v > 0.72f ? 0.12f : 0f;
        // Squaring the glow tightens the bright spot: a glow of 0.5 mixes in only a quarter of the
        // light colour.
        var c = Color.Lerp(Color.FromHex(0x1B2656), Color.FromHex(0x8FB6F0), glow * glow);
        return new Color(MathUtil.Clamp01(c.R + floor), MathUtil.Clamp01(c.G + floor), MathUtil.Clamp01(c.B + floor * 1.2f));
    });

    /// <summary>
    /// Carries the parts that the shop methods and Wire still need once Build has returned.
    /// </summary>
    private sealed record ShopUI(RectTransform Root, Text Caption, Button Prev, Button Next, Button Select, ShopLook Look);
}
