using System.Numerics;
using Raylib_cs;
using FillMethod = BossBash.Engine.UI.FillMethod;

namespace BossBash.Desktop.UI;

/// <summary>
/// Drawing of interface images: textured or plain, with opacity, fill and rounded corners, in whatever
/// space the current rlgl matrix maps to the screen.
/// </summary>
public static class ImagePainter
{
    private const int RadialSegments = 48;

    /// <summary>Draws what follows in a local space: <paramref name="localToScreen"/> maps it to screen pixels. Pair with <see cref="EndLocal"/>.</summary>
    public static void BeginLocal(in Matrix3x2 localToScreen)
    {
        Rlgl.PushMatrix();
        var m = new Matrix4x4(
            localToScreen.M11, localToScreen.M12, 0, 0,
            localToScreen.M21, localToScreen.M22, 0, 0,
            0, 0, 1, 0,
            localToScreen.M31, localToScreen.M32, 0, 1);
        // rlgl takes raylib's column-vector layout.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
    }

    public static void EndLocal() => Rlgl.PopMatrix();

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

        if (method == FillMethod.Radial && fill < 1f)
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

    /// <summary>What a camera drew into a render target, stretched over the rectangle; nothing until it has drawn.</summary>
    public static void RenderedView(Rectangle rect, Color color, Texture2D texture)
    {
        if (color.A == 0 || texture.Id == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        // Framebuffer rows run bottom up: flip the source.
        var src = new Rectangle(0, 0, texture.Width, -texture.Height);
        Raylib.DrawTexturePro(texture, src, rect, Vector2.Zero, 0f, color);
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
}
