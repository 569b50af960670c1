/*
 * Checks the interface font from text to glyphs: how strings are read into codepoints, which
 * glyphs are asked for, and what is measured and drawn when one is missing. The first two tests
 * call static helpers, while the last loads the real font and works inside gpu.Run.
 */
using System.Numerics;
using BossBash.Desktop.Fonts;
using BossBash.Desktop.Tests.Support;
using Raylib_cs;

namespace BossBash.Desktop.Tests;

[Collection(GpuCollection.Name)]
public sealed class FontTests(GpuFixture gpu)
{
    [Fact]
    public void Surrogate_pairs_read_as_one_codepoint_and_lone_surrogates_as_the_replacement()
    {
        string s = "a\U0001F600b\uD800c";
        var cps = new List<int>();
        // NextCodepoint moves i onto the last char it used, and the loop's own step goes past it.
        // The six chars here thus give five codepoints.
        for (int i = 0; i < s.Length; i++) cps.Add(UIFont.NextCodepoint(s, ref i));
        Assert.Equal(['a', 0x1F600, 'b', 0xFFFD, 'c'], cps);
    }

    [Fact]
    public void The_glyph_set_covers_latin1_and_the_money_sign_once_each()
    {
        int[] set = UIFont.GlyphSet();
        Assert.Equal(set.Length, set.Distinct().Count());
        Assert.Contains('$', set);
        Assert.Contains(0xFFFD, set);
        for (int c = 0xA0; c <= 0xFF; c++) Assert.Contains(c, set);
    }

    [WindowFact]
    public void Characters_the_font_lacks_draw_the_replacement_glyph_and_never_throw()
    {
        string? path = FontFiles.FindUIFont();
        Assert.True(path != null, "the UI font was not found");
        gpu.Run(() =>
        {
            using UIFont font = UIFont.Load(path!);
            Assert.True(font.HasGlyph('$'));
            Assert.True(font.HasGlyph('é'));
            Assert.True(font.HasGlyph(0x20AC));
            Assert.False(font.HasGlyph(0x4E2D));
            Assert.Equal(font.GlyphIndex(0xFFFD), font.GlyphIndex(0x4E2D));
            Assert.Equal(font.GlyphIndex(0xFFFD), font.GlyphIndex(0x1F600));
            Assert.NotEqual(font.GlyphIndex('A'), font.GlyphIndex('B'));

            // Widths scale with size; an unknown character takes the replacement's width.
            float a = font.MeasureLine("AA", 20), b = font.MeasureLine("AA", 40);
            Assert.Equal(a * 2, b, 3);
            Assert.Equal(font.MeasureLine("\uFFFD", 30), font.MeasureLine("\u4E2D", 30), 3);
            // Measuring stops at the line break, so the longer second line adds nothing.
            Assert.Equal(font.MeasureLine("ab", 30), font.MeasureLine("ab\ncdef", 30), 3);
            Assert.Equal(0f, font.MeasureLine("", 30));

            Raylib.BeginDrawing();
            // Mixes an emoji, a lone surrogate, a null, a tab and a line break; it passes if
            // nothing throws.
            font.Draw("Boss \U0001F600 \uD800 \u0000 \t $1,000\n€ ½", new Vector2(5, 5), 24, Color.White);
            Raylib.EndDrawing();
        });
    }
}
