using BossBash.Desktop.Capture;
using SkiaSharp;

namespace BossBash.Desktop.Tests;

/// <summary>The knockout clips decode, with an independent decoder, to the frames, size, timing and colours written.</summary>
public sealed class KnockoutGifTests
{
    // A moving red square over a sky gradient with a still ground: most of each later frame is unchanged.
    private static byte[] Frame(int w, int h, int n)
    {
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int p = (y * w + x) * 3;
                bool square = x >= 10 + n * 7 && x < 40 + n * 7 && y >= 20 && y < 50;
                bool ground = y > h * 2 / 3;
                (rgb[p], rgb[p + 1], rgb[p + 2]) = square ? ((byte)230, (byte)30, (byte)30)
                    : ground ? ((byte)90, (byte)90, (byte)95)
                    : ((byte)(60 + y), (byte)(120 + y / 2), (byte)230);
            }
        }
        return rgb;
    }

    private static SKCodec Decode(byte[] gif) => SKCodec.Create(new SKMemoryStream(gif)) ?? throw new InvalidDataException("not a picture SkiaSharp can read");

    [Theory]
    [InlineData(1, 64, 36)]
    [InlineData(12, 160, 90)]
    [InlineData(64, 640, 360)]
    public void A_clip_decodes_with_its_frame_count_size_and_delay(int frames, int w, int h)
    {
        var clip = Enumerable.Range(0, frames).Select(n => Frame(w, h, n % 12)).ToList();
        using var buffer = new MemoryStream();
        GifWriter.Write(buffer, clip, w, h, 5);

        using var codec = Decode(buffer.ToArray());
        Assert.Equal(SKEncodedImageFormat.Gif, codec.EncodedFormat);
        Assert.Equal(w, codec.Info.Width);
        Assert.Equal(h, codec.Info.Height);
        Assert.Equal(frames, codec.FrameCount == 0 ? 1 : codec.FrameCount);
        if (frames > 1)
        {
            Assert.All(codec.FrameInfo, f => Assert.Equal(50, f.Duration));
            // Skia reports a clip that loops forever as -1.
            Assert.Equal(-1, codec.RepetitionCount);
        }
    }

    [Fact]
    public void Every_decoded_frame_shows_its_own_picture_in_close_colours()
    {
        const int w = 120, h = 80, frames = 8;
        var clip = Enumerable.Range(0, frames).Select(n => Frame(w, h, n)).ToList();
        using var buffer = new MemoryStream();
        GifWriter.Write(buffer, clip, w, h, 4);

        using var codec = Decode(buffer.ToArray());
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        for (int n = 0; n < frames; n++)
        {
            // Each later frame is drawn over the one before it, as a viewer shows it.
            var options = new SKCodecOptions(n, n == 0 ? -1 : n - 1);
            var result = codec.GetPixels(info, bitmap.GetPixels(), options);
            Assert.True(result is SKCodecResult.Success or SKCodecResult.IncompleteInput, $"frame {n}: {result}");
            int worst = 0;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    var c = bitmap.GetPixel(x, y);
                    int p = (y * w + x) * 3;
                    worst = Math.Max(worst, Math.Max(Math.Abs(c.Red - clip[n][p]), Math.Max(Math.Abs(c.Green - clip[n][p + 1]), Math.Abs(c.Blue - clip[n][p + 2]))));
                }
            }
            Assert.True(worst <= 24, $"frame {n}: a pixel is {worst} off its colour");
            Assert.Equal(new SKColor(230, 30, 30).Red, bitmap.GetPixel(25 + n * 7, 35).Red, 24f);
        }
    }

    [Fact]
    public void A_long_noisy_clip_still_compresses_past_the_dictionarys_size()
    {
        // Noise fills the 4096-code table many times over: the clear codes must keep the stream readable.
        var random = new Random(7);
        const int w = 200, h = 150;
        var clip = Enumerable.Range(0, 3).Select(_ =>
        {
            var f = new byte[w * h * 3];
            random.NextBytes(f);
            return f;
        }).ToList();
        using var buffer = new MemoryStream();
        GifWriter.Write(buffer, clip, w, h, 5);
        using var codec = Decode(buffer.ToArray());
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, bitmap.GetPixels(), new SKCodecOptions(2, 1)));
    }

    [Fact]
    public void Bad_input_is_refused_before_anything_is_written()
    {
        using var buffer = new MemoryStream();
        Assert.Throws<ArgumentException>(() => GifWriter.Write(buffer, [], 10, 10, 5));
        Assert.Throws<ArgumentException>(() => GifWriter.Write(buffer, [new byte[10]], 10, 10, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => GifWriter.Write(buffer, [new byte[3]], 0, 1, 5));
        Assert.Equal(0, buffer.Length);
    }

    [Theory]
    [InlineData(10, 64, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(9, 3, new[] { 0, 4, 8 })]
    [InlineData(1, 64, new[] { 0 })]
    [InlineData(0, 64, new int[0])]
    public void A_clip_takes_frames_evenly_from_first_to_last(int count, int most, int[] expected) =>
        Assert.Equal(expected, KnockoutCapture.Pick(count, most));

    [Fact]
    public void The_read_back_is_flipped_and_averaged_into_the_smaller_frame()
    {
        // 4x2 RGBA, bottom row first as GL reads it: bottom row white, top row black and red halves.
        byte[] rgba =
        [
            255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255,
            0, 0, 0, 255, 0, 0, 0, 255, 200, 0, 0, 255, 200, 0, 0, 255,
        ];
        var rgb = KnockoutCapture.Scale(rgba, 4, 2, 2, 1);
        Assert.Equal(new byte[] { 127, 127, 127, 227, 127, 127 }, rgb);
        var tall = KnockoutCapture.Scale(rgba, 4, 2, 2, 2);
        Assert.Equal(new byte[] { 0, 0, 0, 200, 0, 0, 255, 255, 255, 255, 255, 255 }, tall);
    }
}
