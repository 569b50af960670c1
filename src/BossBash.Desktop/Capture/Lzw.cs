/*
 * Turns palette indices into the image data of one GIF frame. Encode grows a dictionary of pixel
 * runs in a hash table and hands codes of growing width to BitPacker, which gathers them into
 * bytes and the bytes into blocks. The packer holds back a partial byte and block, so Flush must
 * follow the last code and precede the closing zero byte.
 */
namespace BossBash.Desktop.Capture;

/// <summary>GIF's variable-width LZW, written as length-prefixed sub-blocks.</summary>
internal static class Lzw
{
    private const int MaxCode = 4095;
    private const int HashSize = 1 << 14;

    public static void Encode(BinaryWriter w, ReadOnlySpan<byte> pixels, int minCodeSize)
    {
        int clear = 1 << minCodeSize;
        int end = clear + 1;
        var keys = new int[HashSize];
        var codes = new short[HashSize];
        var bits = new BitPacker(w);
        w.Write((byte)minCodeSize);

        int codeSize = minCodeSize + 1;
        int last = end;
        // Keys are never negative, so -1 can mark a free slot; at size 8 a clear comes after 3838
        // entries, so probing finds one.
        Array.Fill(keys, -1);
        bits.Put(clear, codeSize);
        // Needs at least one pixel: an empty span throws here.
        int prefix = pixels[0];
        for (int i = 1; i < pixels.Length; i++)
        {
            int k = pixels[i];
            int key = (prefix << 8) | k;
            int slot = (key * 31 + (key >> 12)) & (HashSize - 1);
            while (keys[slot] != -1 && keys[slot] != key) slot = (slot + 1) & (HashSize - 1);
            if (keys[slot] == key)
            {
                // A known run is only extended: pixels 5, 5, 5 go out as 5, then 258 for the pair.
                prefix = codes[slot];
                continue;
            }
            bits.Put(prefix, codeSize);
            keys[slot] = key;
            codes[slot] = (short)++last;
            // The decoder's table runs one entry behind: it widens its codes when this code no longer fits.
            if (last >= (1 << codeSize) && codeSize < 12) codeSize++;
            if (last == MaxCode)
            {
                bits.Put(clear, codeSize);
                Array.Fill(keys, -1);
                codeSize = minCodeSize + 1;
                last = end;
            }
            prefix = k;
        }
        bits.Put(prefix, codeSize);
        bits.Put(clear, codeSize);
        // The clear resets the width, so this code takes 9 bits at a minimum size of 8.
        bits.Put(end, minCodeSize + 1);
        bits.Flush();
        w.Write((byte)0);
    }

    private sealed class BitPacker(BinaryWriter w)
    {
        private readonly byte[] _block = new byte[255];
        private int _count;
        private int _acc;
        private int _bits;

        public void Put(int code, int size)
        {
            // Low bits go first; at most 7 left over plus 12 new ones fit the int.
            _acc |= code << _bits;
            _bits += size;
            while (_bits >= 8)
            {
                Byte((byte)_acc);
                _acc >>= 8;
                _bits -= 8;
            }
        }

        public void Flush()
        {
            if (_bits > 0) Byte((byte)_acc);
            _acc = 0;
            _bits = 0;
            if (_count > 0) WriteBlock();
        }

        private void Byte(byte b)
        {
            _block[_count++] = b;
            if (_count == _block.Length) WriteBlock();
        }

        private void WriteBlock()
        {
            w.Write((byte)_count);
            w.Write(_block, 0, _count);
            _count = 0;
        }
    }
}
