using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Shop;
using BossBash.Content.Textures;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>The celebration of a new weapon or map over everything: beams, the item's spinning preview, a caption and OK.</summary>
public static class NewItemOverlay
{
    /// <summary>
    /// Builds an overlay whose picture shows <paramref name="preview"/> (the shop's preview camera); <paramref name="itemName"/>
    /// is the label under the caption that the shop window keeps on the item on show.
    /// </summary>
    public static WeaponBuyEffect Build(Transform canvas, string name, string caption, RenderTexture? preview, out Text itemName)
    {
        // The effect sits on a holder that stays active; the backdrop and everything on it switch on and off.
        var holder = Widgets.Fill(name, canvas);
        var bg = Widgets.Image(Widgets.Fill("Backdrop", holder.Transform), Color.FromHex(0x05070F, 0f), 0f, takesPointer: true);
        var t = bg.Transform;
        var centre = Widgets.Node("Centre", t, Widgets.Centre, new Vector2(0f, -20f), Vector2.Zero);

        var beams = Widgets.Node("Beams", centre.Transform, Widgets.Centre, Vector2.Zero, Vector2.Zero);
        beams.Pivot = Widgets.Centre;
        var rays = Widgets.Node("Rays", beams.Transform);
        rays.AnchorMin = new Vector2(-0.9f, -0.9f);
        rays.AnchorMax = new Vector2(1.9f, 1.9f);
        rays.SizeDelta = Vector2.Zero;
        Widgets.Image(rays, Color.White, 0f).Texture = Rays();

        var captionSlot = Widgets.Node("CaptionSlot", centre.Transform, Widgets.Centre, new Vector2(0f, -330f), new Vector2(1400f, 10f));
        var text = Widgets.Node("Caption", captionSlot.Transform, Widgets.Top, new Vector2(0f, WeaponBuyEffect.CaptionClosedY), new Vector2(1400f, 210f));
        text.Pivot = Widgets.Centre;
        var label = Widgets.Label("CaptionText", text.Transform, Widgets.Top, Vector2.Zero, new Vector2(1400f, 130f), caption, 120f, Theme.Gold);
        label.OutlineWidth = 10f;
        itemName = Widgets.Label("ItemName", text.Transform, Widgets.Bottom, Vector2.Zero, new Vector2(1200f, 80f), "", 64f, Theme.White);

        var okSlot = Widgets.Node("OkSlot", centre.Transform, Widgets.Centre, new Vector2(0f, 300f), new Vector2(400f, 10f));
        var ok = Widgets.IconButton("NewItemOkButton", okSlot.Transform, Widgets.Top, new Vector2(0f, WeaponBuyEffect.OkClosedY), new Vector2(380f, 140f), Theme.Green, Theme.GreenShade, Icons.Go, "OK", 60f, iconLeft: true);
        var okRect = ok.SceneObject.GetComponent<RectTransform>()!;
        okRect.Pivot = Widgets.Centre;

        var picture = Widgets.Node("Picture", centre.Transform, Widgets.Centre, Vector2.Zero, Vector2.Zero);
        picture.Pivot = Widgets.Centre;
        var view = Widgets.Node("View", picture.Transform);
        // The preview keeps its own width to height; the tweened size is the picture's height.
        var half = ShopStage.TextureWidth / (float)ShopStage.TextureHeight / 2f;
        view.AnchorMin = new Vector2(0.5f - half, 0f);
        view.AnchorMax = new Vector2(0.5f + half, 1f);
        view.SizeDelta = Vector2.Zero;
        view.SceneObject.AddComponent(new CameraImage { Texture = preview });

        var source = holder.SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        source.PlayOnStart = false;
        var effect = holder.SceneObject.AddComponent(new WeaponBuyEffect
        {
            blackBG = bg,
            beams = beams,
            weaponImg = picture,
            weaponText = text,
            buttonOk = okRect,
            source = source,
            beginSound = GameAudio.Get("ui_whoosh"),
            endSound = GameAudio.Get("loading_sting"),
            rotateSpeed = 24f,
        });
        ok.OnClick.AddListener(effect.CloseEffect);
        return effect;
    }

    // Gold rays around a warm glow, fading out towards the edge.
    private static Texture2D Rays() => TextureFactory.Cached("NewItemRays", 256, 256, (u, v) =>
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        var r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        var a = MathF.Atan2(dy, dx);
        var ray = MathF.Pow(0.5f + 0.5f * MathF.Cos(a * 12f), 6f);
        var fade = MathUtil.Clamp01(1f - r);
        var glow = MathF.Pow(fade, 2.5f);
        var alpha = MathUtil.Clamp01((ray * 0.75f + glow * 0.9f) * fade);
        return Color.Lerp(Color.FromHex(0xFFB627), Color.FromHex(0xFFF3C4), glow).WithAlpha(alpha);
    });
}
