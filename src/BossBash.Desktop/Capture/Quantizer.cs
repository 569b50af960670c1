/*
 * Reduces a clip's colours to a small palette and a table that maps colours onto it. Build counts
 * the colour keys over the frames, splits the used ones into boxes and averages each box into one
 * palette entry, with Channel and LongestAxis reading the packed keys. Keys that never occur keep
 * index 0 in the table, so the pixels mapped through it must come from the frames it was built on.
 */
namespace BossBash.Desktop.Capture;

/// <summary>
/// One palette for a whole clip: colours counted at 5 bits a channel, then median cut (the box with the most
/// spread split at its weighted median along its longest side) down to at most 255 colours.
/// </summary>
internal static class Quantizer
{
    /// <summary>
    /// Keeps the top five bits of each channel, red highest: (255, 128, 8) becomes 31, 16 and 1,
    /// packed as 31744 + 512 + 1 = 32257.
    /// </summary>
    public static int Key(byte r, byte g, byte b) => ((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3);

    /// <summary>The palette as 0xRRGGBB and, per 15-bit colour key, its palette index.</summary>
    public static (int[] Palette, ushort[] Lookup) Build(IReadOnlyList<byte[]> frames, int pixels, int colours = 255)
    {
        var counts = new long[1 << 15];
        foreach (byte[] f in frames)
        {
            for (int p = 0; p < pixels * 3; p += 3) counts[Key(f[p], f[p + 1], f[p + 2])]++;
        }
        var used = new List<int>();
        for (int k = 0; k < counts.Length; k++)
        {
            if (counts[k] > 0) used.Add(k);
        }
        var boxes = new List<int[]> { used.ToArray() };
        while (boxes.Count < colours)
        {
            int best = -1;
            long bestScore = 0;
            for (int i = 0; i < boxes.Count; i++)
            {
                if (boxes[i].Length < 2) continue;
                var (_, range) = LongestAxis(boxes[i]);
                long weight = 0;
                foreach (int k in boxes[i]) weight += counts[k];
                long score = range * weight;
                if (score > bestScore || best < 0)
                {
                    best = i;
                    bestScore = score;
                }
            }
            // No box has two keys left to separate, so a clip with few colours gets a shorter
            // palette.
            if (best < 0) break;
            var box = boxes[best];
            var (axis, _) = LongestAxis(box);
            Array.Sort(box, (a, b) => Channel(a, axis).CompareTo(Channel(b, axis)));
            long total = 0;
            foreach (int k in box) total += counts[k];
            long half = 0;
            int cut = 1;
            // Stopping before the last key keeps both parts non-empty: counts 1, 1, 6 reach only 2
            // of 8, so the cut is 2 and the heavy key gets its own box.
            for (int i = 0; i < box.Length - 1; i++)
            {
                half += counts[box[i]];
                cut = i + 1;
                if (half * 2 >= total) break;
            }
            boxes[best] = box[..cut];
            boxes.Add(box[cut..]);
        }
        var palette = new int[boxes.Count];
        var lookup = new ushort[1 << 15];
        for (int i = 0; i < boxes.Count; i++)
        {
            double r = 0, g = 0, b = 0, n = 0;
            foreach (int k in boxes[i])
            {
                long c = counts[k];
                // Adding 4 takes the middle of the eight values a key covers, so 31 counts as 252;
                // the pixel count pulls the average towards common shades.
                r += c * ((Channel(k, 0) << 3) + 4);
                g += c * ((Channel(k, 1) << 3) + 4);
                b += c * ((Channel(k, 2) << 3) + 4);
                n += c;
                lookup[k] = (ushort)i;
            }
            palette[i] = n > 0 ? ((int)Math.Min(255, r / n) << 16) | ((int)Math.Min(255, g / n) << 8) | (int)Math.Min(255, b / n) : 0;
        }
        return (palette, lookup);
    }

    private static int Channel(int key, int axis) => axis switch
    {
        0 => (key >> 10) & 31,
        1 => (key >> 5) & 31,
        _ => key & 31,
    };

    private static (int Axis, int Range) LongestAxis(int[] box)
    {
        int bestAxis = 0, bestRange = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            int lo = 31, hi = 0;
            foreach (int k in box)
            {
                int c = Channel(k, axis);
                if (c < lo) lo = c;
                if (c > hi) hi = c;
            }
            // A tie keeps the earlier axis: red, then green, then blue.
            if (hi - lo > bestRange)
            {
                bestRange = hi - lo;
                bestAxis = axis;
            }
        }
        return (bestAxis, bestRange);
    }
}
