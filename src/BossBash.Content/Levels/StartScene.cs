using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Boss;
using BossBash.Content.Goals;
using BossBash.Content.Textures;
using BossBash.Content.UI;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Goals;
using BossBash.Game.Levels;
using BossBash.Game.Play;
using BossBash.Game.UI;

namespace BossBash.Content.Levels;

/// <summary>One location the start scene offers: its caption, the build index of its level and its card's picture.</summary>
/// <param name="Picture">Draws the card's little scene into a node of the given size; a skyline when unset.</param>
/// <param name="MapID">The map's catalogue id, whose ownership the card shows; below 0, a location that is always open.</param>
public readonly record struct Location(string Name, int BuildIndex, Action<Transform, Vector2>? Picture = null, int MapID = -1);

/// <summary>The start scene (build index 0): the logo, the warning panel, then one button per location.</summary>
public static class StartScene
{
    /// <summary>
    /// Builds the scene; buttons are named Location1, Location2, … in the order given. A map the player lacks opens
    /// the map shop of the level at <paramref name="shopLevel"/> at that map.
    /// </summary>
    public static MainLevelLoad Build(IReadOnlyList<Location> locations, int shopLevel = -1)
    {
        // Kept across loads: the cards show what the player owns, and the levels find the same inventory.
        new SceneObject("Inventory").AddComponent(new Inventory { itemsBD = ItemCatalogue.Data });
        var camera = new SceneObject("StartCamera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50f;
        camera.SceneObject.AddComponent(new CameraOrbit { centre = Rooftop.BossSpot + new Vector3(0f, 1f, 0f), radius = 9f, height = 3.2f, degreesPerSecond = 6f, startDegrees = 200f });
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.45f, -0.8f, 0.4f), Vector3.UnitY);
        sun.AddComponent<Light>();
        // Gravity is engine-wide: coming back from a low-gravity map, the backdrop's boss stands in the usual pull.
        sun.AddComponent<LevelGravitySetup>();
        Rooftop.BuildEnvironment();
        // The boss waits on the roof behind the menus; nothing can hit it here.
        BossFactory.Create(Rooftop.BossSpot, -Vector3.UnitZ, null);

        var canvasObject = new SceneObject("StartCanvas");
        canvasObject.AddComponent<Canvas>();
        var c = canvasObject.Transform;

        // A see-through twilight veil over the 3D roof, so the menus stay readable.
        var sky = Widgets.Image(Widgets.Fill("Backdrop", c), Color.White.WithAlpha(0.62f), 0f, takesPointer: true);
        sky.Texture = Backdrop();

        // The preloader prepares the first level behind the logo; its percentage fades with the logo.
        var preloadCaption = Widgets.Label("PreloadText", c, Widgets.Centre, new Vector2(0f, 250f), new Vector2(1000f, 70f), MainMenuSimple.CaptionPrefix + "0%", 44f, Theme.White);
        var logo = Logo(c, preloadCaption);
        var warning = Warning(c, out var consent, out var noConsent);
        var select = LocationPanel(c, locations);

        var loading = Widgets.Label("LoadingText", c, Widgets.Bottom, new Vector2(0f, -250f), new Vector2(900f, 120f), "LOADING...", 76f, Theme.White);
        var spinnerHolder = Widgets.Node("LoadingSpinner", c, Widgets.Centre, new Vector2(0f, -60f), new Vector2(150f, 150f));
        var spinner = LoadingScreen.Spinner(spinnerHolder.Transform);
        var tip = Widgets.Label("LoadingTip", c, Widgets.Bottom, new Vector2(0f, -120f), new Vector2(1500f, 80f), "TIP: heavier weapons hit harder. Finish the boss before it falls off!", 40f, Theme.PanelText, TextAlignment.Center, outline: false);
        OpacityLink.Attach(loading, 0f, [.. spinner, tip]);

        warning.SetActive(false);
        select.SceneObject.SetActive(false);
        var preloader = canvasObject.AddComponent(new MainMenuSimple { loadingText = preloadCaption, bWaitForChoice = true });
        var flow = canvasObject.AddComponent(new MainLevelLoad
        {
            qxLogo = logo,
            loading = loading,
            warningWin = warning,
            selectLoc = select.SceneObject,
            preloader = preloader,
            consent = consent,
            noConsentNeeded = noConsent,
            shopLevel = shopLevel,
        });
        select.SceneObject.AddComponent(new LocationBadges { cards = select.Badges });
        consent.Transform.FindDeep("PlayButton")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(flow.StartPlay);
        consent.Transform.FindDeep("PrivacyButton")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(static () => SettingsWindow.OpenAddress(SettingsWindow.PrivacyAddress));
        noConsent.Transform.FindDeep("PlayButton")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(flow.StartPlay);
        for (var i = 0; i < select.Buttons.Length; i++)
        {
            var index = locations[i].BuildIndex;
            var map = locations[i].MapID;
            select.Buttons[i].OnClick.AddListener(() => flow.ChooseLocation(index, map));
            select.Buttons[i].OnClick.AddListener(UISounds.Sting);
        }
        return flow;
    }

    /// <summary>A vertical twilight gradient with soft light spots.</summary>
    private static Texture2D Backdrop() => TextureFactory.Cached("StartBackdrop", 64, 256, (u, v) =>
    {
        var top = Color.FromHex(0x2B3C8F);
        var bottom = Color.FromHex(0x8A4FD1);
        var c = Color.Lerp(top, bottom, v);
        var dx = u - 0.5f;
        var dy = v - 0.35f;
        var glow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx * 0.6f + dy * dy) * 2.2f) * 0.25f;
        return new Color(MathUtil.Clamp01(c.R + glow), MathUtil.Clamp01(c.G + glow), MathUtil.Clamp01(c.B + glow));
    });

    private static Image Logo(Transform c, Text caption)
    {
        var node = Widgets.Node("Logo", c, Widgets.Centre, new Vector2(0f, -30f), new Vector2(1180f, 420f));
        var badge = Widgets.Image(node, Theme.RibbonShade, 80f);
        var face = Widgets.Panel("LogoFace", node.Transform, Theme.Ribbon, 74f);
        face.RectTransform!.Stretch(0f, 0f, 0f, 22f);
        var shine = Widgets.Node("LogoShine", face.Transform);
        shine.AnchorMin = Vector2.Zero;
        shine.AnchorMax = new Vector2(1f, 0.45f);
        shine.SizeDelta = new Vector2(-40f, -10f);
        var shineImg = Widgets.Image(shine, new Color(1f, 1f, 1f, 0.22f), 60f);
        var title = Widgets.Label("LogoTitle", face.Transform, Widgets.Top, new Vector2(0f, 40f), new Vector2(1100f, 230f), "BOSS BASH", 200f, Theme.White);
        title.OutlineWidth = 14f;
        title.ShadowOffset = new Vector2(0f, 14f);
        var sub = Widgets.Label("LogoSubtitle", face.Transform, Widgets.Bottom, new Vector2(0f, -34f), new Vector2(1000f, 80f), "THROW.  SMASH.  REPEAT.", 58f, Theme.Ink, TextAlignment.Center, outline: false);
        OpacityLink.Attach(badge, 0f, face, shineImg, title, sub, caption);
        return badge;
    }

    /// <summary>
    /// The warning panel. On a first start it also asks for consent: the privacy link and Accept (the
    /// <paramref name="consent"/> part); afterwards only its plain button shows (<paramref name="plain"/>).
    /// </summary>
    private static SceneObject Warning(Transform c, out SceneObject consent, out SceneObject plain)
    {
        var panel = Widgets.Fill("WarningPanel", c);
        var card = Widgets.Card("WarningCard", panel.Transform, new Vector2(1240f, 780f), "WARNING", 20f);
        var text = Widgets.Label("WarningText", card, Widgets.Top, new Vector2(0f, 140f), new Vector2(1080f, 250f),
            "This game is full of cartoon violence\nagainst a ragdoll boss. No real bosses were harmed.\n\nTake breaks, and never throw bricks at real people!",
            42f, Theme.White, TextAlignment.Center, outline: false);
        text.WordWrap = true;
        text.AutoSize = true;

        var ask = Widgets.Fill("Consent", card);
        var line = Widgets.Label("ConsentText", ask.Transform, Widgets.Top, new Vector2(0f, 410f), new Vector2(1080f, 120f),
            "Your progress stays on this computer. Please read our privacy policy and terms, then accept to play.",
            36f, Theme.PanelText, TextAlignment.Center, outline: false);
        line.WordWrap = true;
        CompoundControls.TextButton("PrivacyButton", ask.Transform, Widgets.Bottom, new Vector2(-300f, -50f), new Vector2(420f, 150f), Theme.Purple, Theme.PurpleShade, "PRIVACY POLICY", 38f);
        Widgets.IconButton("PlayButton", ask.Transform, Widgets.Bottom, new Vector2(230f, -50f), new Vector2(540f, 150f), Theme.Green, Theme.GreenShade, Icons.Go, "ACCEPT & PLAY", 50f, iconLeft: true);

        var done = Widgets.Fill("NoConsentNeeded", card);
        Widgets.Label("KeysText", done.Transform, Widgets.Top, new Vector2(0f, 430f), new Vector2(1100f, 60f),
            "ESC pauses a match  ·  M mutes the sound  ·  F12 takes a screenshot",
            34f, Theme.PanelText, TextAlignment.Center, outline: false);
        Widgets.IconButton("PlayButton", done.Transform, Widgets.Bottom, new Vector2(0f, -50f), new Vector2(520f, 150f), Theme.Green, Theme.GreenShade, Icons.Go, "GOT IT!", 56f, iconLeft: true);
        consent = ask.SceneObject;
        plain = done.SceneObject;
        return panel.SceneObject;
    }

    private static (SceneObject SceneObject, Button[] Buttons, LocationBadge[] Badges) LocationPanel(Transform c, IReadOnlyList<Location> locations)
    {
        var badges = new LocationBadge[locations.Count];
        var panel = Widgets.Fill("LocationPanel", c);
        Widgets.Label("ChooseTitle", panel.Transform, Widgets.Top, new Vector2(0f, 110f), new Vector2(1400f, 150f), "CHOOSE A LOCATION", 110f, Theme.White);
        var buttons = new Button[locations.Count];
        // Cards shrink to fit every location across the screen.
        const float gap = 40f;
        var width = MathF.Min(480f, (1840f - gap * (locations.Count - 1)) / Math.Max(1, locations.Count));
        var cardSize = new Vector2(width, 470f);
        var total = locations.Count * cardSize.X + (locations.Count - 1) * gap;
        for (var i = 0; i < locations.Count; i++)
        {
            var x = -total / 2f + cardSize.X / 2f + i * (cardSize.X + gap);
            var parts = Widgets.Button("Location" + (i + 1), panel.Transform, Widgets.Centre, new Vector2(x, 70f), cardSize, Theme.Blue, Theme.BlueShade, 40f);
            var picture = Widgets.Node("Picture", parts.Content, Widgets.Top, new Vector2(0f, 22f), new Vector2(cardSize.X - 44f, 300f));
            (locations[i].Picture ?? Icons.Skyline)(picture.Transform, new Vector2(cardSize.X - 44f, 300f));
            Widgets.Label("Caption", parts.Content, Widgets.Bottom, new Vector2(0f, -28f), new Vector2(cardSize.X - 30f, 100f), locations[i].Name.ToUpperInvariant(), MathF.Min(64f, width / 5.2f), Theme.White);
            badges[i] = LocationBadges.Build(parts.Content, locations[i].MapID, new Vector2(cardSize.X - 44f, 300f));
            var starSize = MathF.Min(64f, width / 6f);
            var stars = GoalsLayer.Stars(picture.Transform, Widgets.Bottom, new Vector2(0f, -starSize * 0.75f), starSize);
            picture.SceneObject.AddComponent(new StarRow { mapID = locations[i].MapID >= 0 ? locations[i].MapID : MapGoals.MapOfLevel(locations[i].BuildIndex), stars = stars });
            buttons[i] = parts.Button;
        }
        // Under the cards: whether the chosen location starts as a match or in free play.
        var toggle = CompoundControls.TextButton("PlayModeToggle", panel.Transform, Widgets.Centre, new Vector2(0f, 400f), new Vector2(520f, 100f), Theme.Orange, Theme.OrangeShade, PlayModeToggle.MatchCaption, 40f);
        var modeCaption = toggle.SceneObject.GetComponentInChildren<Text>();
        toggle.OnClick.AddListener(toggle.SceneObject.AddComponent(new PlayModeToggle { caption = modeCaption }).Toggle);
        return (panel.SceneObject, buttons, badges);
    }
}
