namespace BossBash.Desktop.Capture;

/// <summary>
/// A small animated GIF encoder for the knockout clips: one palette for the whole clip (median cut over all its
/// frames, so colours do not flicker between frames), each later frame only the rectangle that changed with
/// unchanged pixels transparent, LZW-compressed, looping forever.
/// </summary>
public static class GifWriter
{
    /// <summary>Palette index of "same as the frame before"; never a real colour.</summary>
    private const int Transparent = 255;
    private const int Colours = 255;

    /// <summary>Encodes RGB frames (3 bytes a pixel, rows top to bottom) of one size, each shown for delay centiseconds.</summary>
    public static void Write(Stream output, IReadOnlyList<byte[]> frames, int width, int height, int delayCentiseconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, 65535);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, 65535);
        if (frames.Count == 0) throw new ArgumentException("no frames", nameof(frames));
        foreach (byte[] f in frames)
        {
            if (f.Length < width * height * 3) throw new ArgumentException("a frame is smaller than its size", nameof(frames));
        }

        var (palette, lookup) = Quantizer.Build(frames, width * height);
        using var w = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("GIF89a"u8);
        w.Write((ushort)width);
        w.Write((ushort)height);
        w.Write((byte)0xF7); // a global table of 256 colours
        w.Write((byte)0);
        w.Write((byte)0);
        for (int i = 0; i < 256; i++)
        {
            int c = i < palette.Length ? palette[i] : 0;
            w.Write((byte)(c >> 16));
            w.Write((byte)(c >> 8));
            w.Write((byte)c);
        }
        // Loop forever.
        w.Write(new byte[] { 0x21, 0xFF, 0x0B });
        w.Write("NETSCAPE2.0"u8);
        w.Write(new byte[] { 0x03, 0x01, 0x00, 0x00, 0x00 });

        // What a viewer shows after each frame: a pixel equal to it goes out transparent.
        var shown = new byte[width * height];
        var current = new byte[width * height];
        var region = new byte[width * height];
        for (int n = 0; n < frames.Count; n++)
        {
            Index(frames[n], lookup, current);
            int x0 = 0, y0 = 0, x1 = width - 1, y1 = height - 1;
            bool delta = n > 0;
            if (delta && !Changed(shown, current, width, height, out x0, out y0, out x1, out y1))
            {
                // Nothing moved: one transparent pixel keeps the frame and its time.
                x0 = x1 = y0 = y1 = 0;
            }
            int rw = x1 - x0 + 1, rh = y1 - y0 + 1;
            int k = 0;
            for (int y = y0; y <= y1; y++)
            {
                int row = y * width;
                for (int x = x0; x <= x1; x++)
                {
                    byte c = current[row + x];
                    region[k++] = delta && c == shown[row + x] ? (byte)Transparent : c;
                }
            }
            // Graphic control: leave the frame in place, the transparent index, the delay.
            w.Write(new byte[] { 0x21, 0xF9, 0x04, 0x05 });
            w.Write((ushort)delayCentiseconds);
            w.Write((byte)Transparent);
            w.Write((byte)0);
            w.Write((byte)0x2C);
            w.Write((ushort)x0);
            w.Write((ushort)y0);
            w.Write((ushort)rw);
            w.Write((ushort)rh);
            w.Write((byte)0);
            Lzw.Encode(w, region.AsSpan(0, rw * rh), 8);
            (shown, current) = (current, shown);
        }
        w.Write((byte)0x3B);
    }

    private static void Index(byte[] rgb, ushort[] lookup, byte[] into)
    {
        for (int i = 0, p = 0; i < into.Length; i++, p += 3)
        {
            into[i] = (byte)lookup[Quantizer.Key(rgb[p], rgb[p + 1], rgb[p + 2])];
        }
    }

    private static bool Changed(byte[] a, byte[] b, int width, int height, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = width;
        y0 = height;
        x1 = -1;
        y1 = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                if (a[row + x] == b[row + x]) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        return x1 >= 0;
    }
}
