/*
 * Builds the node tree of the settings window under a canvas and connects its controls to the
 * behaviour that serves them. Build lays out two volume rows through VolumeRow, then the choice
 * and action buttons, and only then adds the SettingsWindow component, because that component is
 * handed the sliders and caption texts as it is created. The click listeners come last, since they
 * are methods of that component. The aim arc stands apart: its own small component handles both
 * the click and the caption, and SettingsWindow never receives it.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Ads;
using BossBash.Game.Play;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>The settings window (window 6): sound and music, graphics, display, camera shake and the aim arc, privacy, no ads, back.</summary>
public static class SettingsPanel
{
    public static SettingsWindow Build(Transform canvas)
    {
        var root = Widgets.WindowRoot("SoundSettingsWindow", canvas);
        Widgets.Veil(root.Transform);
        var card = Widgets.Card("SettingsCard", root.Transform, new Vector2(1360f, 820f), "SETTINGS", 20f);

        // The row offsets differ by 112 and each row is 96 tall, which leaves a gap of 16.
        // Changing the height in VolumeRow means changing these offsets too.
        var sound = VolumeRow(card, "SoundRow", 150f, "SOUND", "SoundSlider", Theme.Green, Theme.GreenShade);
        var music = VolumeRow(card, "MusicRow", 262f, "MUSIC", "MusicSlider", Theme.Purple, Theme.PurpleShade);

        // The four choices below share the width of the three buttons below them; the five above fit in the same width.
        var v = new Vector2(292f, 124f);
        // Five buttons 236 wide at steps of 250 leave gaps of 14 and span 4 * 250 + 236 = 1236 of
        // the card's 1360. The row below uses steps of 304 for a width of 292, so it spans 1204.
        var top = new Vector2(236f, 124f);
        var quality = CompoundControls.ValueButton("QualityButton", card, Widgets.Top, new Vector2(-500f, 372f), top, Theme.Blue, Theme.BlueShade, "GRAPHICS");
        var fullscreen = CompoundControls.ValueButton("FullscreenButton", card, Widgets.Top, new Vector2(-250f, 372f), top, Theme.Blue, Theme.BlueShade, "FULLSCREEN");
        var vsync = CompoundControls.ValueButton("VSyncButton", card, Widgets.Top, new Vector2(0f, 372f), top, Theme.Blue, Theme.BlueShade, "VSYNC");
        var shake = CompoundControls.ValueButton("CameraShakeButton", card, Widgets.Top, new Vector2(250f, 372f), top, Theme.Blue, Theme.BlueShade, "CAMERA SHAKE");
        var arc = CompoundControls.ValueButton("AimArcButton", card, Widgets.Top, new Vector2(500f, 372f), top, Theme.Blue, Theme.BlueShade, "AIM ARC");
        // The toggle sits on the button's own scene object and holds its value text, so this
        // setting needs no field in SettingsWindow.
        arc.Button.OnClick.AddListener(arc.Button.SceneObject.AddComponent(new AimArcToggle { value = arc.Value }).Toggle);

        var saver = CompoundControls.TextButton("BatterySaverButton", card, Widgets.Top, new Vector2(-456f, 520f), v, Theme.Green, Theme.GreenShade, "BATTERY SAVER", 34f);
        var background = CompoundControls.ValueButton("BackgroundSoundButton", card, Widgets.Top, new Vector2(-152f, 520f), v, Theme.Green, Theme.GreenShade, "IN BACKGROUND");
        var privacy = CompoundControls.TextButton("PrivacyButton", card, Widgets.Top, new Vector2(152f, 520f), v, Theme.Purple, Theme.PurpleShade, "PRIVACY", 42f);
        var noAds = CompoundControls.TextButton("NoAdsButton", card, Widgets.Top, new Vector2(456f, 520f), v, Theme.Orange, Theme.OrangeShade, "NO ADS", 42f);
        // The purchase control switches ad-free mode on (free; its result-window twin says so) and greys itself.
        var purchase = noAds.SceneObject.AddComponent<NoAdsPurchase>();
        // The component is added without an initializer, so it gets its button here. The click
        // itself is routed further down to window.BuyNoAds, and the window holds the same button
        // as no_ads.
        purchase.button = noAds;

        Widgets.Label("VersionLabel", card, Widgets.BottomLeft, new Vector2(40f, -36f), new Vector2(300f, 44f), BossBash.Game.Core.GameVersion.Caption, 28f, Theme.PanelText, TextAlignment.Left, outline: false);

        var back = Widgets.IconButton("BackButton", card, Widgets.Bottom, new Vector2(0f, -40f), new Vector2(360f, 120f), Theme.Red, Theme.RedShade, Icons.Back, "BACK", 46f, iconLeft: true);

        // The captions passed here are the same Text objects the buttons display, so whatever the
        // window writes to them appears on the buttons directly.
        var window = root.SceneObject.AddComponent(new SettingsWindow
        {
            soundSlider = sound,
            musicSlider = music,
            no_ads = noAds,
            qualityCaption = quality.Value,
            fullscreenCaption = fullscreen.Value,
            vsyncCaption = vsync.Value,
            cameraShakeCaption = shake.Value,
            backgroundCaption = background.Value,
            tran = root,
            animSpeed = 0.35f,
        });
        quality.Button.OnClick.AddListener(window.CycleQuality);
        fullscreen.Button.OnClick.AddListener(window.ToggleFullscreen);
        vsync.Button.OnClick.AddListener(window.ToggleVSync);
        shake.Button.OnClick.AddListener(window.ToggleCameraShake);
        background.Button.OnClick.AddListener(window.ToggleMuteInBackground);
        saver.OnClick.AddListener(window.BatterySaver);
        privacy.OnClick.AddListener(window.Privacy);
        noAds.OnClick.AddListener(window.BuyNoAds);
        back.OnClick.AddListener(window.Back);
        return window;
    }

    /// <summary>
    /// Builds one caption, slider and percentage line and returns only the slider; the other nodes
    /// live on as children of the row.
    /// </summary>
    private static Slider VolumeRow(Transform card, string name, float y, string caption, string sliderName, Color fill, Color shade)
    {
        var row = Widgets.Node(name, card, Widgets.Top, new Vector2(0f, y), new Vector2(1220f, 96f));
        Widgets.Image(row, Theme.PanelEdge.WithAlpha(0.55f), 30f);
        Widgets.Label("Caption", row.Transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(230f, 70f), caption, 46f, Theme.White, TextAlignment.Left);
        var slider = CompoundControls.Slider(sliderName, row.Transform, new Vector2(0f, 0.5f), new Vector2(290f, 0f), new Vector2(740f, 72f), fill, shade);
        // With the pivot at the left middle, the slider runs from 290 to 1030 in the 1220 wide
        // row. A centred pivot would start it at -80, across the caption.
        slider.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        var value = Widgets.Label("Value", row.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(150f, 70f), "", 44f, Theme.Cash, TextAlignment.Right);
        // The value label is created empty; this call pairs it with the slider whose percentage it
        // shows.
        CompoundControls.Percentage(slider, value);
        return slider;
    }
}
