using System.Numerics;
using Raylib_cs;

namespace BossBash.Desktop.Ui;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

public enum ButtonVisual
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// Screen-space drawing of interface elements: images (textured or plain, with opacity, fill and rounded
/// corners), rotation about a pivot, and the tints that show a button's state.
/// </summary>
public static class UiPainter
{
    private const int RadialSegments = 48;

    /// <summary>The tint multiplied into a button's colour for its state.</summary>
    public static Color Tint(Color c, ButtonVisual state) => state switch
    {
        ButtonVisual.Hover => Scale(c, 1.08f, 1f),
        ButtonVisual.Pressed => Scale(c, 0.78f, 1f),
        ButtonVisual.Disabled => Scale(Desaturate(c), 0.8f, 0.55f),
        _ => c,
    };

    /// <summary>Starts drawing rotated by <paramref name="degrees"/> about <paramref name="pivot"/>; pair with <see cref="EndRotation"/>.</summary>
    public static void BeginRotation(Vector2 pivot, float degrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
        Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
    }

    public static void EndRotation() => Rlgl.PopMatrix();

    /// <summary>
    /// Draws an image: <paramref name="texture"/> (id 0 = plain colour) tinted by <paramref name="color"/>, cut to
    /// <paramref name="fill"/> (0..1) from the left, the bottom, or clockwise from the top.
    /// </summary>
    public static void Image(Rectangle rect, Color color, Texture2D texture = default, float fill = 1f,
        FillMethod method = FillMethod.Horizontal, float cornerRadius = 0f)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        fill = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 1f;
        if (fill <= 0f) return;

        if (method == FillMethod.Radial360 && fill < 1f)
        {
            Radial(rect, color, texture, fill);
            return;
        }

        Rectangle dst = rect;
        Rectangle src = texture.Id != 0 ? new Rectangle(0, 0, texture.Width, texture.Height) : default;
        if (fill < 1f)
        {
            if (method == FillMethod.Horizontal)
            {
                dst.Width *= fill;
                src.Width *= fill;
            }
            else
            {
                float cut = rect.Height * (1f - fill);
                dst.Y += cut;
                dst.Height -= cut;
                src.Y += src.Height * (1f - fill);
                src.Height *= fill;
            }
        }

        if (texture.Id != 0)
        {
            Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, color);
        }
        else if (cornerRadius > 0.5f)
        {
            float r = MathF.Min(cornerRadius, MathF.Min(dst.Width, dst.Height) * 0.5f);
            Raylib.DrawRectangleRounded(dst, r / (MathF.Min(dst.Width, dst.Height) * 0.5f), 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(dst, color);
        }
    }

    /// <summary>A rectangle outline, e.g. a focus ring or a slider track's edge.</summary>
    public static void Outline(Rectangle rect, float thickness, Color color, float cornerRadius = 0f)
    {
        if (cornerRadius > 0.5f)
        {
            float half = MathF.Min(rect.Width, rect.Height) * 0.5f;
            Raylib.DrawRectangleRoundedLinesEx(rect, MathF.Min(1f, cornerRadius / half), 8, thickness, color);
        }
        else
        {
            Raylib.DrawRectangleLinesEx(rect, thickness, color);
        }
    }

    // A clockwise pie from twelve o'clock, as a fan of triangles with texture coordinates from the rectangle.
    private static void Radial(Rectangle rect, Color color, Texture2D texture, float fill)
    {
        Vector2 c = new(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
        int segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
        float end = fill * MathF.Tau;
        Rlgl.SetTexture(texture.Id != 0 ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.CheckRenderBatchLimit(segments * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int s = 0; s < segments; s++)
        {
            float a0 = end * s / segments, a1 = end * (s + 1) / segments;
            // Square-ish edges: points on the ellipse pushed out to the rectangle's border.
            Vector2 p0 = Edge(a0), p1 = Edge(a1);
            // Counter-clockwise on screen, the front face for raylib's 2D culling.
            Corner(c, rect);
            Corner(c + new Vector2(p1.X * rx, p1.Y * ry), rect);
            Corner(c + new Vector2(p0.X * rx, p0.Y * ry), rect);
            Corner(c, rect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Edge(float angle)
    {
        // Angle 0 points up; clockwise on screen (y down).
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d * k;
    }

    private static void Corner(Vector2 p, Rectangle rect)
    {
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Color Scale(Color c, float k, float alpha) => new(
        (byte)Math.Clamp((int)(c.R * k), 0, 255), (byte)Math.Clamp((int)(c.G * k), 0, 255),
        (byte)Math.Clamp((int)(c.B * k), 0, 255), (byte)Math.Clamp((int)(c.A * alpha), 0, 255));

    private static Color Desaturate(Color c)
    {
        byte l = (byte)(0.3f * c.R + 0.59f * c.G + 0.11f * c.B);
        return new Color((byte)((c.R + l * 2) / 3), (byte)((c.G + l * 2) / 3), (byte)((c.B + l * 2) / 3), c.A);
    }
}
