using System.Numerics;
using BossBash.Desktop.Rendering;
using Raylib_cs;

namespace BossBash.Desktop.Fonts;

/// <summary>
/// A TTF rendered once into a signed-distance atlas, so text stays crisp from small labels to big headlines.
/// Characters the font lacks draw its replacement glyph; nothing here throws on odd text.
/// </summary>
public sealed unsafe class UIFont : IDisposable
{
    public const int AtlasSize = 64;
    private const float LineSpacing = 1.2f;

    private Font _font;
    private readonly Shader _sdf;
    private readonly Dictionary<int, int> _glyphOf = [];
    private readonly int[] _asciiGlyph = new int[256];
    private readonly int _replacement;

    private UIFont(Font font, Shader sdf)
    {
        _font = font;
        _sdf = sdf;
        Array.Fill(_asciiGlyph, -1);
        int question = -1, fffd = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            // A codepoint the TTF lacks comes back empty and without advance.
            bool present = g.Value == ' ' || g.Value == 0xA0 || g.AdvanceX > 0 || g.Image.Width > 0;
            if (!present) continue;
            if (g.Value < _asciiGlyph.Length) _asciiGlyph[g.Value] = i;
            else _glyphOf[g.Value] = i;
            if (g.Value == '?') question = i;
            if (g.Value == 0xFFFD) fffd = i;
        }
        _replacement = fffd >= 0 ? fffd : question >= 0 ? question : 0;
    }

    /// <summary>Codepoints baked into the atlas: Latin-1, common typography, "$" and friends, and U+FFFD.</summary>
    public static int[] GlyphSet()
    {
        var set = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        set.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2020, 0x2021, 0x2022,
            0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x20BD, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212,
            0x2605, 0x2713, 0x2715, 0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E, 0x0192, 0xFFFD]);
        return [.. set];
    }

    /// <summary>Loads a TTF file. Needs an open window (it uploads a texture and compiles a shader).</summary>
    public static UIFont Load(string ttfPath)
    {
        byte[] data = File.ReadAllBytes(ttfPath);
        int[] codepoints = GlyphSet();
        Font font = default;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, cps, codepoints.Length, FontType.Sdf);
            if (glyphs == null) throw new InvalidDataException($"'{ttfPath}' is not a font raylib can read");
            Rectangle* recs = null;
            // The SDF glyph images carry their own padding; packing 1 = skyline.
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, 0, 1);
            font.BaseSize = AtlasSize;
            font.GlyphCount = codepoints.Length;
            font.GlyphPadding = 0;
            font.Glyphs = glyphs;
            font.Recs = recs;
            font.Texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Shader sdf = Raylib.LoadShaderFromMemory((string?)null, Shaders.InterfaceFragment);
        return new UIFont(font, sdf);
    }

    /// <summary>Height of one line at <paramref name="size"/> pixels.</summary>
    public static float LineHeight(float size) => size * LineSpacing;

    /// <summary>The glyph drawn for a codepoint (its own, or the replacement).</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < (uint)_asciiGlyph.Length)
        {
            int i = _asciiGlyph[codepoint];
            return i >= 0 ? i : _replacement;
        }
        return _glyphOf.TryGetValue(codepoint, out int g) ? g : _replacement;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != _replacement || codepoint == 0xFFFD;

    /// <summary>Width of one line of text (stops at the first newline).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        float scale = size / _font.BaseSize;
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') break;
            w += Advance(GlyphIndex(cp), scale) + spacing;
        }
        return text.Length > 0 ? w - spacing : 0;
    }

    /// <summary>
    /// The shader text is drawn with, which also draws images as raylib's own does: a caller that has it (or another
    /// font's) in use for everything it draws passes <c>shaderHeld</c>, and text joins the caller's batch instead of
    /// setting the shader, and so sending the batch, for each line.
    /// </summary>
    public Shader Shader => _sdf;

    /// <summary>Draws one line with its top-left at <paramref name="position"/>; newlines start a new line.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0f, bool shaderHeld = false)
    {
        float scale = size / _font.BaseSize;
        if (!shaderHeld)
        {
            Raylib.BeginShaderMode(_sdf);
        }
        float x = position.X, y = position.Y;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                x = position.X;
                y += LineHeight(size);
                continue;
            }
            int g = GlyphIndex(cp);
            if (cp != ' ' && cp != '\t' && cp != 0xA0) DrawGlyph(g, x, y, scale, color);
            x += Advance(g, scale) + spacing;
        }
        if (!shaderHeld)
        {
            Raylib.EndShaderMode();
        }
    }

    /// <summary>
    /// Lays text out in a box: lines break at newlines and, when <paramref name="wrap"/> is set, between words that
    /// would overflow the width (a word longer than the line breaks where it must). Returns the number of lines.
    /// </summary>
    public int Layout(ReadOnlySpan<char> text, float size, float maxWidth, bool wrap)
    {
        _lines.Clear();
        float scale = size / _font.BaseSize;
        int lineStart = 0;
        int lastBreak = -1;          // index of the space we may break at
        float width = 0, widthAtBreak = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int start = i;
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                _lines.Add(new Line(lineStart, start, width));
                lineStart = i + 1;
                lastBreak = -1;
                width = 0;
                continue;
            }
            float adv = Advance(GlyphIndex(cp), scale);
            if (wrap && width + adv > maxWidth && width > 0 && cp != ' ')
            {
                if (lastBreak >= lineStart)
                {
                    _lines.Add(new Line(lineStart, lastBreak, widthAtBreak));
                    width -= widthAtBreak + SpaceWidth(scale);
                    lineStart = lastBreak + 1;
                }
                else
                {
                    _lines.Add(new Line(lineStart, start, width));
                    lineStart = start;
                    width = 0;
                }
                lastBreak = -1;
            }
            if (cp == ' ')
            {
                lastBreak = start;
                widthAtBreak = width;
            }
            width += adv;
        }
        _lines.Add(new Line(lineStart, text.Length, width));
        return _lines.Count;
    }

    /// <summary>Start, end and width of a line from the last <see cref="Layout"/>.</summary>
    public (int Start, int End, float Width) LineAt(int index) => (_lines[index].Start, _lines[index].End, _lines[index].Width);

    /// <summary>
    /// Draws text inside a rectangle with the given alignment (0 = left/top, 0.5 = centre, 1 = right/bottom),
    /// wrapped to its width when asked. Trailing spaces do not push a right-aligned line.
    /// </summary>
    public void DrawInRect(ReadOnlySpan<char> text, Rectangle rect, float size, Color color, float alignX, float alignY, bool wrap = true, bool shaderHeld = false)
    {
        var copy = new TextCopy(Vector2.Zero, color);
        DrawInRect(text, rect, size, alignX, alignY, wrap, new ReadOnlySpan<TextCopy>(in copy), shaderHeld);
    }

    /// <summary>
    /// Draws text laid out once in a box (as the other <see cref="DrawInRect(ReadOnlySpan{char}, Rectangle, float, Color, float, float, bool, bool)"/>)
    /// in several copies, one after another, each moved and coloured on its own: a label's shadow, the copies of its
    /// outline, the text itself.
    /// </summary>
    public void DrawInRect(ReadOnlySpan<char> text, Rectangle rect, float size, float alignX, float alignY, bool wrap, ReadOnlySpan<TextCopy> copies, bool shaderHeld = false)
    {
        int lines = Layout(text, size, rect.Width, wrap);
        float lineHeight = LineHeight(size);
        // The first line's box starts at the top; the glyphs sit in the atlas with the font's ascent.
        float blockHeight = lines * lineHeight - (lineHeight - size);
        float top = rect.Y + (rect.Height - blockHeight) * alignY;
        foreach (TextCopy copy in copies)
        {
            float y = top + copy.Offset.Y;
            for (int l = 0; l < lines; l++)
            {
                var (start, end, width) = LineAt(l);
                float x = rect.X + (rect.Width - width) * alignX + copy.Offset.X;
                Draw(text[start..end], new Vector2(x, y), size, copy.Color, shaderHeld: shaderHeld);
                y += lineHeight;
            }
        }
    }

    private float SpaceWidth(float scale) => Advance(GlyphIndex(' '), scale);

    private readonly List<Line> _lines = new(8);

    private readonly record struct Line(int Start, int End, float Width);

    private void DrawGlyph(int g, float x, float y, float scale, Color color)
    {
        GlyphInfo info = _font.Glyphs[g];
        Rectangle src = _font.Recs[g];
        if (src.Width <= 0 || src.Height <= 0) return;
        var dst = new Rectangle(x + info.OffsetX * scale, y + info.OffsetY * scale, src.Width * scale, src.Height * scale);
        // The shader tells a glyph by its u past 2 (see Shaders.InterfaceFragment).
        src.X += 2f * _font.Texture.Width;
        Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    private float Advance(int g, float scale)
    {
        int adv = _font.Glyphs[g].AdvanceX;
        return (adv != 0 ? adv : _font.Recs[g].Width) * scale;
    }

    /// <summary>Reads the codepoint at <paramref name="i"/>, stepping over a surrogate pair; a lone surrogate is U+FFFD.</summary>
    internal static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    public void Dispose()
    {
        if (_font.Texture.Id != 0)
        {
            // UnloadFont frees the glyph images, the recs and the texture together.
            Raylib.UnloadFont(_font);
            _font = default;
        }
        Raylib.UnloadShader(_sdf);
    }
}

/// <summary>One copy of a text drawn in several: moved by <see cref="Offset"/> (pixels) and drawn in <see cref="Color"/>.</summary>
public readonly record struct TextCopy(Vector2 Offset, Color Color);
