/*
 * Assembles the main menu's node tree in code and hands the moving pieces to a MainMenu component,
 * which then drives them. Build creates the backdrop, logo, sticker, settings button and button
 * column in that order, adds the component with references to them, and only then connects the
 * clicks, because most handlers are methods of that component. The logo, sticker, settings button
 * and column start displaced by MainMenu.HiddenOffset, while the constants here are passed along
 * as the places to come to rest. The backdrop's picture is computed per pixel rather than loaded.
 */
using System.Numerics;
using BossBash.Content.Textures;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Play;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>
/// The main menu (window 3): the logo drops in, a sticker and the settings button slide in from the right, and
/// the button column (Play, Locations, Credits, Quit) slides in over a darkened level.
/// </summary>
public static class MainMenuWindow
{
    /// <summary>
    /// Resting offset given to MainMenu, separate from the starting offset in Build. Changing it
    /// moves where the logo ends up, not where it comes from.
    /// </summary>
    public const float LogoY = 56f;
    public const float StickerX = -70f;
    public const float SettingsX = -40f;

    public static MainMenu Build(Transform canvas, GUIManager gui, SettingsWindow settings)
    {
        var root = Widgets.WindowRoot("MainMenuWindow", canvas);
        var t = root.Transform;

        // Takes the pointer so that clicks beside the buttons stop here. It starts transparent and
        // inactive, and MainMenu receives it as bg to bring it up.
        var bgImage = Widgets.Image(Widgets.Fill("Backdrop", t), Color.White, 0f, takesPointer: true);
        bgImage.Texture = Backdrop();
        bgImage.Opacity = 0f;
        bgImage.SceneObject.SetActive(false);

        var logo = Widgets.Node("MenuLogo", t, Widgets.Top, new Vector2(0f, -MainMenu.HiddenOffset), new Vector2(900f, 280f));
        Widgets.Image(logo, Theme.RibbonShade, 60f);
        var face = Widgets.Node("LogoFace", logo.Transform);
        // The inset of 18 on the last side leaves a strip of the darker ribbon visible, which
        // gives the logo its thickness.
        face.Stretch(0f, 0f, 0f, 18f);
        Widgets.Image(face, Theme.Ribbon, 56f);
        var shine = Widgets.Node("LogoShine", face.Transform);
        shine.AnchorMin = Vector2.Zero;
        shine.AnchorMax = new Vector2(1f, 0.45f);
        // The anchors cover the full width and 45% of the face, and the negative SizeDelta shrinks
        // that. With a face of 900 by 262 the shine is 866 wide and about 108 high.
        shine.SizeDelta = new Vector2(-34f, -10f);
        Widgets.Image(shine, new Color(1f, 1f, 1f, 0.22f), 46f);
        var title = Widgets.Label("LogoTitle", face.Transform, Widgets.Top, new Vector2(0f, 26f), new Vector2(840f, 160f), "BOSS BASH", 150f, Theme.White);
        title.OutlineWidth = 11f;
        Widgets.Label("LogoSubtitle", face.Transform, Widgets.Bottom, new Vector2(0f, -22f), new Vector2(800f, 60f), "THROW.  SMASH.  REPEAT.", 44f, Theme.Ink, TextAlignment.Center, outline: false);

        // The second logo: a tilted sticker on the right.
        var sticker = Widgets.Node("MenuSticker", t, new Vector2(1f, 0f), new Vector2(MainMenu.HiddenOffset, 380f), new Vector2(300f, 300f));
        sticker.Rotation = 12f;
        // A radius of 150 is half the side of 300, so the square becomes a disc. The face above it
        // uses 140 for the same reason.
        Widgets.Image(sticker, Theme.RedShade, 150f);
        var stickerFace = Widgets.Node("StickerFace", sticker.Transform);
        stickerFace.Stretch(10f, 10f, 10f, 16f);
        Widgets.Image(stickerFace, Theme.Red, 140f);
        Widgets.Label("StickerTop", stickerFace.Transform, Widgets.Top, new Vector2(0f, 62f), new Vector2(240f, 90f), "100%", 78f, Theme.Gold);
        Widgets.Label("StickerBottom", stickerFace.Transform, Widgets.Top, new Vector2(0f, 150f), new Vector2(240f, 60f), "RAGDOLL", 46f, Theme.White);

        var settingsButton = Widgets.IconButton("SettingsButton", t, Widgets.TopRight, new Vector2(MainMenu.HiddenOffset, 40f), new Vector2(130f, 130f), Theme.Orange, Theme.OrangeShade, Icons.Sliders, "");

        // Offsets in the column grow downwards. Play ends at 160 and Locations starts at 184, so
        // rows are 24 apart; keep that gap when changing a height.
        var column = Widgets.Node("MenuButtons", t, Widgets.Centre, new Vector2(MainMenu.HiddenOffset, 150f), new Vector2(600f, 520f));
        var play = Widgets.IconButton("PlayButton", column.Transform, Widgets.Top, Vector2.Zero, new Vector2(600f, 160f), Theme.Green, Theme.GreenShade, Icons.Go, "PLAY", 70f, iconLeft: true);
        var locations = Widgets.IconButton("LocationsButton", column.Transform, Widgets.Top, new Vector2(0f, 184f), new Vector2(560f, 120f), Theme.Blue, Theme.BlueShade, Icons.Pin, "LOCATIONS", 46f, iconLeft: true);
        // Icons.Info also needs a colour, so a lambda adapts it to the two-argument form
        // IconButton expects. At 276 wide and 142 off centre, this pair spans the same 560 as
        // Locations.
        var credits = Widgets.IconButton("MenuCreditsButton", column.Transform, Widgets.Top, new Vector2(-142f, 328f), new Vector2(276f, 110f), Theme.Purple, Theme.PurpleShade, (n, s) => Icons.Info(n, s, Theme.Purple), "CREDITS", 36f, iconLeft: true);
        var quit = Widgets.IconButton("QuitButton", column.Transform, Widgets.Top, new Vector2(142f, 328f), new Vector2(276f, 110f), Theme.Red, Theme.RedShade, Icons.Back, "QUIT", 40f, iconLeft: true);
        // Free play and back: the level starts again in the other mode.
        var mode = CompoundControls.TextButton("PlayModeButton", column.Transform, Widgets.Top, new Vector2(-142f, 462f), new Vector2(276f, 100f), Theme.Orange, Theme.OrangeShade, PlayMode.Free ? "BACK TO MATCH" : "FREE PLAY", 36f);
        // The caption above was picked from PlayMode.Free while building and is not refreshed
        // here, so it is right only for the mode the menu was built in.
        mode.OnClick.AddListener(static () => PlayMode.SwitchInLevel());

        // Small, in a corner: what a player quotes in a bug report.
        Widgets.Label("VersionLabel", t, Widgets.BottomRight, new Vector2(-28f, -18f), new Vector2(320f, 44f), BossBash.Game.Core.GameVersion.Caption, 28f, Theme.PanelText, TextAlignment.Right, outline: false);

        // The initializer fills the fields before AddComponent runs, so the component is never
        // attached half wired.
        var menu = root.SceneObject.AddComponent(new MainMenu
        {
            tran = root,
            animSpeed = 0.45f,
            logo = logo,
            logoPostion = LogoY,
            bg = bgImage,
            buttons = column,
            logoK = sticker,
            settingsB = settingsButton.RectTransform,
            logoKPos = StickerX,
            settingsPos = SettingsX,
            settings = settings,
        });
        play.OnClick.AddListener(menu.Play);
        locations.OnClick.AddListener(menu.Locations);
        credits.OnClick.AddListener(gui.SelectCredits);
        quit.OnClick.AddListener(menu.Quit);
        settingsButton.OnClick.AddListener(menu.Settings);
        return menu;
    }

    /// <summary>Deep night blue, lighter in the middle, so the column stands out over the dimmed level.</summary>
    private static Texture2D Backdrop() => TextureFactory.Cached("MenuBackdrop", 128, 72, (u, v) =>
    {
        var dx = (u - 0.5f) * 1.6f;
        var dy = v - 0.55f;
        // Falls from 1 at the centre to 0 at a distance of about 0.71 (1 / 1.4). The corner u = 0,
        // v = 0 lies about 0.97 away, so Max clamps it to 0.
        var glow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) * 1.4f);
        var dark = Color.FromHex(0x070B18);
        var mid = Color.FromHex(0x26336E);
        var c = Color.Lerp(dark, mid, glow * 0.8f);
        // Alpha runs against the glow: 0.55 in the centre, where the level shows through, and 1
        // where the glow has died out.
        return c.WithAlpha(0.55f + 0.45f * (1f - glow));
    });
}
