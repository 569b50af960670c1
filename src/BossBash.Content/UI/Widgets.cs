using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;

namespace BossBash.Content.UI;

/// <summary>Small builders for interface elements in the game's style: panels, labels, chunky buttons.</summary>
public static class Widgets
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>An empty rectangle (a layout node).</summary>
    public static RectTransform Node(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>A rectangle anchored at a point of its parent, its pivot at the same relative point.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = Node(name, parent);
        r.Place(anchor, anchor, position, size);
        return r;
    }

    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var r = Node(name, parent);
        r.Stretch(inset, inset, inset, inset);
        return r;
    }

    public static Image Image(RectTransform rect, Color color, float radius = 0f, bool takesPointer = false)
    {
        var img = rect.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = takesPointer;
        return img;
    }

    public static Image Panel(string name, Transform parent, Color color, float radius, float inset = 0f)
    {
        var r = Fill(name, parent, inset);
        return Image(r, color, radius);
    }

    /// <summary>A circle of the given diameter centred at a point of the parent.</summary>
    public static Image Dot(string name, Transform parent, Vector2 centre, float diameter, Color color)
    {
        var r = Node(name, parent);
        r.Place(TopLeft, Centre, centre, new Vector2(diameter, diameter));
        return Image(r, color, diameter / 2f);
    }

    /// <summary>A rounded bar centred at a point of the parent, turned clockwise by degrees.</summary>
    public static Image Bar(string name, Transform parent, Vector2 centre, Vector2 size, Color color, float degrees = 0f, float radius = -1f)
    {
        var r = Node(name, parent);
        r.Place(TopLeft, Centre, centre, size);
        r.Rotation = degrees;
        return Image(r, color, radius < 0f ? MathF.Min(size.X, size.Y) / 2f : radius);
    }

    /// <summary>Bold text with the game's ink outline and drop shadow.</summary>
    public static Text Label(string name, Transform parent, string value, float size, Color color, TextAlignment align = TextAlignment.Center, bool outline = true)
    {
        var r = Fill(name, parent);
        return Style(r.SceneObject.AddComponent<Text>(), value, size, color, align, outline);
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 box, string value, float size, Color color, TextAlignment align = TextAlignment.Center, bool outline = true)
    {
        var r = Node(name, parent, anchor, position, box);
        return Style(r.SceneObject.AddComponent<Text>(), value, size, color, align, outline);
    }

    private static Text Style(Text t, string value, float size, Color color, TextAlignment align, bool outline)
    {
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Bold = true;
        t.Alignment = align;
        t.WordWrap = false;
        t.AutoSize = true;
        t.MinFontSize = size * 0.5f;
        if (outline)
        {
            t.OutlineColor = Theme.Ink;
            t.OutlineWidth = MathF.Max(2f, size * 0.07f);
            t.ShadowColor = Theme.InkSoft;
            t.ShadowOffset = new Vector2(0f, MathF.Max(2f, size * 0.08f));
        }
        return t;
    }

    /// <summary>
    /// A chunky button: a darker base that shows as a thick bottom edge, the coloured face, a soft shine,
    /// and a content node (icon and caption go there). The object carries the name scripts click by.
    /// </summary>
    public static ButtonParts Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color shade, float radius = -1f)
    {
        var rr = radius < 0f ? MathF.Min(size.X, size.Y) * 0.22f : radius;
        var root = Node(name, parent, anchor, position, size);
        var baseImg = Image(root, shade, rr, takesPointer: true);
        var faceRect = Node("Face", root.Transform);
        faceRect.Stretch(0f, 0f, 0f, 10f);
        var faceImg = Image(faceRect, face, rr);
        var shine = Node("Shine", faceRect.Transform);
        shine.AnchorMin = new Vector2(0f, 0f);
        shine.AnchorMax = new Vector2(1f, 0.5f);
        shine.Pivot = Centre;
        shine.AnchoredPosition = Vector2.Zero;
        shine.SizeDelta = new Vector2(-16f, -8f);
        Image(shine, new Color(1f, 1f, 1f, 0.2f), MathF.Max(0f, rr - 6f));
        var content = Fill("Content", faceRect.Transform);
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImg;
        // A clear grey-out: the default half-transparent tint would let the darker base show through.
        button.DisabledColor = new Color(0.58f, 0.58f, 0.64f, 1f);
        _ = baseImg;
        button.OnClick.AddListener(UISounds.Click);
        return new ButtonParts(button, root, content.Transform);
    }

    /// <summary>A button with an icon above or beside a caption.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color shade, Action<Transform, float> icon, string caption, float captionSize = 34f, bool iconLeft = false)
    {
        var parts = Button(name, parent, anchor, position, size, face, shade);
        if (caption.Length == 0)
        {
            var iconNode = Node("Icon", parts.Content, Centre, Vector2.Zero, new Vector2(size.Y * 0.62f, size.Y * 0.62f));
            icon(iconNode.Transform, size.Y * 0.62f);
        }
        else if (iconLeft)
        {
            var s = size.Y * 0.56f;
            var iconNode = Node("Icon", parts.Content, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.22f, 0f), new Vector2(s, s));
            iconNode.Pivot = new Vector2(0f, 0.5f);
            icon(iconNode.Transform, s);
            var text = Node("CaptionBox", parts.Content);
            text.Stretch(size.Y * 0.22f + s, 0f, 16f, 0f);
            Label("Caption", text.Transform, caption, captionSize, Theme.White);
        }
        else
        {
            var s = size.Y * 0.6f;
            var iconNode = Node("Icon", parts.Content, Top, new Vector2(0f, size.Y * 0.04f), new Vector2(s, s));
            icon(iconNode.Transform, s);
            Label("Caption", parts.Content, Bottom, new Vector2(0f, -size.Y * 0.04f), new Vector2(size.X - 12f, captionSize * 1.3f), caption, captionSize, Theme.White);
        }
        return parts.Button;
    }

    /// <summary>A dialog card: shadow, dark edge, coloured fill, and a ribbon with the title across the top.</summary>
    public static Transform Card(string name, Transform parent, Vector2 size, string title, float offsetY = 0f)
    {
        var root = Node(name, parent, Centre, new Vector2(0f, offsetY), size);
        var shadow = Node("Shadow", root.Transform);
        shadow.Stretch(-6f, 6f, -6f, -22f);
        Image(shadow, new Color(0f, 0f, 0f, 0.35f), 46f);
        Image(root, Theme.PanelEdge, 44f, takesPointer: true);
        Panel("Fill", root.Transform, Theme.PanelFill, 38f, 8f);
        var inset = Node("Inset", root.Transform);
        inset.Stretch(30f, 110f, 30f, 30f);
        Image(inset, Theme.PanelInset, 28f);
        if (title.Length > 0)
        {
            Ribbon(root.Transform, title, size.X * 0.62f);
        }
        root.SceneObject.AddComponent(new FitToCanvas { card = root });
        return root.Transform;
    }

    /// <summary>The amber title ribbon that overlaps a card's top edge.</summary>
    public static void Ribbon(Transform card, string title, float width)
    {
        var ribbon = Node("Ribbon", card, Top, new Vector2(0f, -38f), new Vector2(width, 112f));
        Image(ribbon, Theme.RibbonShade, 30f);
        var face = Node("RibbonFace", ribbon.Transform);
        face.Stretch(0f, 0f, 0f, 10f);
        Image(face, Theme.Ribbon, 30f);
        Label("Title", face.Transform, title, 64f, Theme.White);
    }

    /// <summary>A full-screen window root (the sliding panel) with a canvas group for fading and input.</summary>
    public static RectTransform WindowRoot(string name, Transform canvas)
    {
        var r = Fill(name, canvas);
        r.SceneObject.AddComponent<CanvasGroup>();
        return r;
    }

    /// <summary>The dark veil behind a dialog; it takes the pointer so no tap reaches the launcher.</summary>
    public static Image Veil(Transform window) => Image(Fill("Veil", window), Theme.Dim, 0f, takesPointer: true);
}

/// <summary>A button and the node where its icon and caption go.</summary>
public readonly record struct ButtonParts(Button Button, RectTransform Root, Transform Content);
