using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using BossBash.Desktop.Fonts;
using BossBash.Desktop.Rendering;
using Raylib_cs;

namespace BossBash.Desktop.UI;

/// <summary>
/// Draws the interface the engine lays out: every graphic in its canvas order, in its own reference units under
/// its draw matrix, so scale and rotation apply to images and text alike.
/// </summary>
public sealed class UIDrawer(UIFont regular, UIFont bold, GpuCache cache)
{
    private static readonly Vector2[] OutlineDirections = BuildOutlineDirections();

    private readonly ConditionalWeakTable<BossBash.Engine.UI.Text, FitCache> _fits = new();

    /// <summary>
    /// Time the last frame spent laying the interface out and filling its batch, before the batch went to the GPU,
    /// in stopwatch ticks.
    /// </summary>
    public long LastBatchTicks { get; private set; }

    public void Draw(BossBash.Engine.UI.UISystem ui)
    {
        long start = Stopwatch.GetTimestamp();
        IReadOnlyList<BossBash.Engine.UI.Graphic> list = ui.BuildDrawList();
        // One shader for images and text alike keeps the whole interface in as few batches as its textures allow.
        Raylib.BeginShaderMode(regular.Shader);
        DrawList(list);
        LastBatchTicks = Stopwatch.GetTimestamp() - start;
        Raylib.EndShaderMode();
    }

    private void DrawList(IReadOnlyList<BossBash.Engine.UI.Graphic> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            BossBash.Engine.UI.Graphic g = list[i];
            Color color = GpuCache.ToRaylib(g.DrawColor);
            if (color.A == 0) continue;
            ImagePainter.BeginLocal(g.DrawMatrix);
            var rect = new Rectangle(0, 0, g.DrawSize.X, g.DrawSize.Y);
            if (g is BossBash.Engine.UI.Image image)
            {
                ImagePainter.Image(rect, color, cache.TextureFor(image.Texture), image.FillAmount, image.FillMethod, image.CornerRadius);
            }
            else if (g is BossBash.Engine.UI.CameraImage view)
            {
                ImagePainter.RenderedView(rect, color, cache.Targets.TextureOf(view.Texture));
            }
            else if (g is BossBash.Engine.UI.Text text && text.Value.Length > 0)
            {
                DrawText(text, rect, color, g.DrawGroupAlpha);
            }
            ImagePainter.EndLocal();
        }
    }

    private void DrawText(BossBash.Engine.UI.Text t, Rectangle rect, Color color, float groupAlpha)
    {
        UIFont font = t.Bold ? bold : regular;
        var (ax, ay) = Align(t.Alignment);
        float size = t.AutoSize ? FittedSize(t, font, rect) : t.FontSize;
        string s = t.Value;

        // Laid out once, drawn as shadow, outline and text in that order.
        Span<TextCopy> copies = stackalloc TextCopy[OutlineDirections.Length + 2];
        int n = 0;
        if (t.ShadowColor is BossBash.Engine.Rendering.Color shadow)
        {
            copies[n++] = new TextCopy(t.ShadowOffset, Faded(shadow, groupAlpha));
        }
        if (t.OutlineColor is BossBash.Engine.Rendering.Color outline && t.OutlineWidth > 0)
        {
            Color oc = Faded(outline, groupAlpha);
            foreach (Vector2 d in OutlineDirections) copies[n++] = new TextCopy(d * t.OutlineWidth, oc);
        }
        copies[n++] = new TextCopy(Vector2.Zero, color);
        font.DrawInRect(s, rect, size, ax, ay, t.WordWrap, copies[..n], shaderHeld: true);
    }

    // The largest size from the label's own down to its minimum at which the text fits the box; cached until the
    // text, its box or its sizes change.
    private float FittedSize(BossBash.Engine.UI.Text t, UIFont font, Rectangle rect)
    {
        FitCache c = _fits.GetOrCreateValue(t);
        if (c.Version == t.Version && c.Width == rect.Width && c.Height == rect.Height && c.Max == t.FontSize
            && c.Min == t.MinFontSize && c.Font == font && c.Wrap == t.WordWrap)
        {
            return c.Size;
        }
        float lo = MathF.Min(t.MinFontSize, t.FontSize), hi = t.FontSize;
        float size = Fits(font, t.Value, hi, rect, t.WordWrap) ? hi : lo;
        if (size != hi)
        {
            for (int i = 0; i < 12; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Fits(font, t.Value, mid, rect, t.WordWrap)) lo = mid;
                else hi = mid;
            }
            size = lo;
        }
        (c.Version, c.Width, c.Height, c.Max, c.Min, c.Font, c.Wrap, c.Size) =
            (t.Version, rect.Width, rect.Height, t.FontSize, t.MinFontSize, font, t.WordWrap, size);
        return size;
    }

    private static bool Fits(UIFont font, string text, float size, Rectangle rect, bool wrap)
    {
        int lines = font.Layout(text, size, rect.Width, wrap);
        if ((lines - 1) * UIFont.LineHeight(size) + size > rect.Height + 0.01f) return false;
        for (int l = 0; l < lines; l++)
        {
            if (font.LineAt(l).Width > rect.Width + 0.01f) return false;
        }
        return true;
    }

    private static (float X, float Y) Align(BossBash.Engine.UI.TextAlignment a) => a switch
    {
        BossBash.Engine.UI.TextAlignment.TopLeft => (0f, 0f),
        BossBash.Engine.UI.TextAlignment.Top => (0.5f, 0f),
        BossBash.Engine.UI.TextAlignment.TopRight => (1f, 0f),
        BossBash.Engine.UI.TextAlignment.Left => (0f, 0.5f),
        BossBash.Engine.UI.TextAlignment.Right => (1f, 0.5f),
        BossBash.Engine.UI.TextAlignment.BottomLeft => (0f, 1f),
        BossBash.Engine.UI.TextAlignment.Bottom => (0.5f, 1f),
        BossBash.Engine.UI.TextAlignment.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    private static Color Faded(BossBash.Engine.Rendering.Color c, float groupAlpha) => GpuCache.ToRaylib(c with { A = c.A * groupAlpha });

    private static Vector2[] BuildOutlineDirections()
    {
        var d = new Vector2[8];
        for (int i = 0; i < d.Length; i++) d[i] = new Vector2(MathF.Cos(i * MathF.Tau / 8), MathF.Sin(i * MathF.Tau / 8));
        return d;
    }

    private sealed class FitCache
    {
        public int Version = -1;
        public float Width, Height, Max, Min, Size;
        public UIFont? Font;
        public bool Wrap;
    }
}
