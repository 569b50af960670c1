using System.Numerics;
using BossBash.Desktop.Fonts;
using BossBash.Desktop.Tests.Support;
using BossBash.Desktop.UI;
using Raylib_cs;
using FillMethod = BossBash.Engine.UI.FillMethod;

namespace BossBash.Desktop.Tests;

[Collection(GpuCollection.Name)]
public sealed class ImagePainterTests(GpuFixture gpu)
{
    private static readonly Color Red = new(230, 20, 20, 255);

    [WindowTheory]
    [InlineData(FillMethod.Horizontal, 0.5f, new[] { 0 }, new[] { 1 })]
    [InlineData(FillMethod.Vertical, 0.5f, new[] { 2 }, new[] { 3 })]
    [InlineData(FillMethod.Radial, 0.25f, new[] { 4 }, new[] { 5, 6, 7 })]
    [InlineData(FillMethod.Radial, 0.75f, new[] { 4, 5, 6 }, new[] { 7 })]
    [InlineData(FillMethod.Horizontal, 0f, new int[0], new[] { 0, 1, 2, 3 })]
    public void Fill_cuts_the_image_from_its_origin(FillMethod method, float fill, int[] filled, int[] empty)
    {
        // Probes: 0 left, 1 right, 2 bottom, 3 top, 4 top-right, 5 bottom-right, 6 bottom-left, 7 top-left.
        Vector2[] probes = [new(110, 120), new(210, 120), new(160, 170), new(160, 70), new(200, 80), new(200, 160), new(120, 160), new(120, 80)];
        Color[] seen = gpu.Run(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            ImagePainter.Image(new Rectangle(100, 60, 120, 120), Red, default, fill, method);
            Rlgl.DrawRenderBatchActive();
            Image shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            var c = probes.Select(p => Raylib.GetImageColor(shot, (int)p.X, (int)p.Y)).ToArray();
            Raylib.UnloadImage(shot);
            return c;
        });
        foreach (int i in filled) Assert.True(seen[i].R > 200, $"probe {i} should be filled: {seen[i]}");
        foreach (int i in empty) Assert.True(seen[i].R < 30, $"probe {i} should be empty: {seen[i]}");
    }

    [WindowFact]
    public void Wrapped_text_fits_its_box_and_breaks_between_words()
    {
        string path = FontFiles.FindUIFont()!;
        gpu.Run(() =>
        {
            using var font = UIFont.Load(path);
            const string text = "THE BOSS FELL OFF THE ROOF AND NOBODY CAUGHT HIM";
            float width = font.MeasureLine("THE BOSS FELL", 30) + 2;
            int lines = font.Layout(text, 30, width, wrap: true);
            Assert.True(lines >= 3, $"{lines} lines");
            var words = new List<string>();
            for (int l = 0; l < lines; l++)
            {
                var (start, end, w) = font.LineAt(l);
                Assert.True(w <= width + 0.01f, $"line {l} is {w} wide in {width}");
                string line = text[start..end];
                Assert.False(line.StartsWith(' ') || line.EndsWith(' '), $"'{line}'");
                words.AddRange(line.Split(' '));
            }
            Assert.Equal(text.Split(' '), words);
            Assert.Equal("THE BOSS FELL", text[..font.LineAt(0).End]);

            // Unwrapped, only newlines break; a word wider than the box is split rather than overflowing forever.
            Assert.Equal(2, font.Layout("ONE LINE\nTWO", 30, 10, wrap: false));
            Assert.True(font.Layout("WWWWWWWWWW", 30, font.MeasureLine("WWW", 30) + 1, wrap: true) >= 3);
            Assert.Equal(1, font.Layout("", 30, 100, wrap: true));
        });
    }
}
