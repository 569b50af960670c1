using BossBash.Desktop.Tests.Support;
using Raylib_cs;

namespace BossBash.Desktop.Tests;

/// <summary>The face close-up in the real window: a boss dropped to his death on the quay gets his gold-framed inset.</summary>
public sealed class FaceCloseUpWindowTests
{
    // The inset's frame is the interface's gold, drawn unlit: exact but for rounding and the frame's soft edge.
    private static bool Gold(Color c) => Math.Abs(c.R - 0xFF) <= 6 && Math.Abs(c.G - 0xD2) <= 8 && Math.Abs(c.B - 0x3F) <= 10;

    private static int GoldPixels(string shot, out int width, out int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image img = Raylib.LoadImage(shot);
        try
        {
            (width, height) = (img.Width, img.Height);
            int count = 0;
            for (int y = 0; y < img.Height; y++)
            {
                for (int x = 0; x < img.Width; x++)
                {
                    if (Gold(Raylib.GetImageColor(img, x, y))) count++;
                }
            }
            return count;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(1260, 540)]
    public void The_knockout_shows_a_framed_close_up_that_is_gone_before_it(int w, int h)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"bossbash-closeup-{Environment.ProcessId}-{w}x{h}");
        try
        {
            Directory.CreateDirectory(dir);
            string script = Path.Combine(dir, "drop.txt");
            // Dropped from high above the quay: the landing kills him.
            File.WriteAllText(script, "at 1.2 place-boss 0 14 -3\n");
            int Shot(string name, string seconds)
            {
                string shot = Path.Combine(dir, name + ".png");
                var (exit, _, err) = GameProcess.Run("--level", "3", "--seed", "7", "--debug", "--dt", "0.016667", "--seconds", seconds,
                    "--script", script, "--size", $"{w}x{h}", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data-" + name));
                Assert.True(exit == 0, err);
                int gold = GoldPixels(shot, out int sw, out int sh);
                Assert.Equal((w, h), (sw, sh));
                return gold;
            }
            int before = Shot("before", "1.1");
            int after = Shot("knockout", "3.2");
            // A ring a few pixels wide round a square of a fifth of the screen's height or more.
            int ring = (int)(4 * 0.2f * h * 2);
            Assert.True(after - before > ring, $"gold pixels {before} before the knockout, {after} after (a frame needs {ring} more)");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
