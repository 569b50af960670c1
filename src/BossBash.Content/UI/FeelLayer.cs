using System.Numerics;
using BossBash.Content.Boss;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;

namespace BossBash.Content.UI;

/// <summary>
/// What makes hits land in every level: floating cash, bone flashes, camera shake, hit-stop, slow motion, the
/// knockout replay with its caption, the match's numbers for the result window and the first-match hints.
/// </summary>
public static class FeelLayer
{
    public const int PopupCount = 10;

    public static void Build(MatchParts match, BossParts boss, Camera camera, CashManager cash, CashUI cashUI)
    {
        camera.SceneObject.AddComponent<CameraShake>();
        camera.SceneObject.AddComponent(new BossFraming { target = boss.Pawn.pelvis?.Transform, head = boss.Root.Transform.Find("Head"), launcher = match.Shooter.Transform });
        HitFlashShells.AddTo(boss.Root);

        var feel = new SceneObject("MatchFeel");
        feel.AddComponent<HitFeedback>();
        feel.AddComponent<SlowMotion>();
        feel.AddComponent(new MatchStats { shooter = match.Shooter });

        // Floating cash sits under every window: the result window's veil covers it.
        var popupCanvasObject = new SceneObject("PopupCanvas");
        var popupCanvas = popupCanvasObject.AddComponent<Canvas>();
        popupCanvas.SortOrder = -1;
        var labels = new Text[PopupCount];
        for (var i = 0; i < labels.Length; i++)
        {
            var r = Widgets.Node("CashPopup" + (i + 1), popupCanvasObject.Transform);
            r.Place(Widgets.TopLeft, Widgets.Centre, Vector2.Zero, new Vector2(420f, 130f));
            var t = r.SceneObject.AddComponent<Text>();
            t.Value = "";
            t.FontSize = 60f;
            t.Color = Theme.Cash;
            t.Bold = true;
            t.WordWrap = false;
            t.OutlineColor = Theme.Ink;
            t.OutlineWidth = 6f;
            t.ShadowColor = Theme.InkSoft;
            t.ShadowOffset = new Vector2(0f, 5f);
            labels[i] = t;
        }
        popupCanvasObject.AddComponent(new CashPopups { canvas = popupCanvas, labels = labels });

        var overlay = ReplayOverlay();
        var bones = boss.Root.GetComponent<BossBonesHolder>()?.parts ?? Array.Empty<Rigidbody>();
        match.UI.Gui.resultPrelude = feel.AddComponent(new KnockoutReplay
        {
            bones = bones,
            pelvis = boss.Pawn.pelvis,
            shooter = match.Shooter,
            overlay = overlay.Group,
            recordDot = overlay.Dot,
            skipHint = overlay.Skip,
        });

        ResultExtrasBuilder.Build(match.UI, cash, cashUI);
        HintsBuilder.Build(match);
    }

    private static (CanvasGroup Group, Image Dot, Text Skip) ReplayOverlay()
    {
        var canvasObject = new SceneObject("ReplayCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 20;
        var root = Widgets.Fill("ReplayOverlay", canvasObject.Transform);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        // Takes every click, so nothing under the replay is pressed; the replay reads the click as "skip".
        Widgets.Image(Widgets.Fill("ClickCatcher", root.Transform), new Color(0f, 0f, 0f, 0f), 0f, takesPointer: true);

        var top = Widgets.Node("LetterboxTop", root.Transform);
        top.AnchorMin = Vector2.Zero;
        top.AnchorMax = new Vector2(1f, 0f);
        top.Pivot = new Vector2(0.5f, 0f);
        top.SizeDelta = new Vector2(0f, 110f);
        Widgets.Image(top, Color.Black);
        var bottom = Widgets.Node("LetterboxBottom", root.Transform);
        bottom.AnchorMin = new Vector2(0f, 1f);
        bottom.AnchorMax = Vector2.One;
        bottom.Pivot = new Vector2(0.5f, 1f);
        bottom.SizeDelta = new Vector2(0f, 110f);
        Widgets.Image(bottom, Color.Black);

        var tag = Widgets.Node("ReplayTag", root.Transform, Widgets.TopLeft, new Vector2(60f, 150f), new Vector2(330f, 96f));
        Widgets.Image(tag, new Color(0.05f, 0.06f, 0.12f, 0.75f), 20f);
        var dot = Widgets.Dot("RecordDot", tag.Transform, new Vector2(52f, 48f), 38f, Theme.Red);
        Widgets.Label("ReplayCaption", tag.Transform, new Vector2(0f, 0.5f), new Vector2(88f, 0f), new Vector2(230f, 80f), "REPLAY", 64f, Theme.White, TextAlignment.Left)
            .RectTransform!.Pivot = new Vector2(0f, 0.5f);
        var skip = Widgets.Label("SkipHint", bottom.Transform, Widgets.Centre, Vector2.Zero, new Vector2(700f, 70f), "CLICK TO SKIP", 44f, Theme.White, TextAlignment.Center, outline: false);
        return (group, dot, skip);
    }
}
