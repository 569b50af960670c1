using System.Buffers;
using System.Runtime.InteropServices;
using BossBash.Content.UI;
using BossBash.Engine.Diagnostics;
using BossBash.Game.Feel;
using Raylib_cs;

namespace BossBash.Desktop.Capture;

/// <summary>
/// Keeps the frames the knockout replay draws (read back from the window at 20 a second, scaled to at most 640
/// pixels wide off the main thread) and, when asked (G or the result window's button), writes about three
/// seconds of them as a looping GIF into the pictures folder on a worker thread, with a toast naming the file.
/// It watches only whether a replay is playing, not how the replay works.
/// </summary>
public sealed unsafe class KnockoutCapture
{
    public const int MaxWidth = 640;
    public const int DelayCentiseconds = 5;

    /// <summary>Frames in a saved clip at most: about three seconds at 20 a second.</summary>
    public const int MaxClipFrames = 64;

    /// <summary>Frames kept from one replay; a longer replay keeps every other frame and captures at half the rate.</summary>
    public const int MaxKept = 96;

    private const float CaptureInterval = 1f / 20f;

    /// <summary>The last clip saved in this process, for the report.</summary>
    public static KnockoutGifReport? LastSaved { get; private set; }

    private readonly object _lock = new();
    private readonly List<(int Seq, byte[] Rgb)> _frames = [];
    private int _width;
    private int _height;
    private int _seq;
    private int _take;
    private float _interval = CaptureInterval;
    private float _since;
    private bool _wasPlaying;
    private bool _saveWanted;

    private Task<long>? _encoding;
    private string? _encodingPath;
    private int _encodingFrames;
    private int _framesWhileEncoding;
    private double _maxMsWhileEncoding;

    /// <summary>Frames kept of the last replay so far.</summary>
    public int KeptFrames
    {
        get
        {
            lock (_lock) return _frames.Count;
        }
    }

    public void RequestSave() => _saveWanted = true;

    /// <summary>Call once the frame is drawn and before it is shown: grabs it when a replay is on screen.</summary>
    public void AfterDraw(float realSeconds)
    {
        bool playing = KnockoutReplay.Instance is { IsDestroyed: false, IsPlaying: true };
        if (playing && !_wasPlaying) StartTake();
        _wasPlaying = playing;
        if (!playing) return;
        // The first frame of a replay is drawn before its camera has moved; the clip starts a beat later.
        _since += realSeconds;
        if (_since < _interval) return;
        _since = 0f;
        Grab();
    }

    /// <summary>Call after each frame with its cost: watches a running encode and starts a requested one.</summary>
    public void AfterFrame(double frameMs)
    {
        if (_encoding != null)
        {
            if (!_encoding.IsCompleted)
            {
                _framesWhileEncoding++;
                _maxMsWhileEncoding = Math.Max(_maxMsWhileEncoding, frameMs);
            }
            else
            {
                Finish();
            }
        }
        if (_saveWanted)
        {
            _saveWanted = false;
            StartSave();
        }
    }

    private void StartTake()
    {
        lock (_lock) _frames.Clear();
        _take++;
        _seq = 0;
        _since = 0f;
        _interval = CaptureInterval;
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        _width = Math.Min(MaxWidth, Math.Max(1, rw));
        _height = Math.Max(1, (int)Math.Round(rh * (double)_width / Math.Max(1, rw)));
    }

    private void Grab()
    {
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        if (rw <= 0 || rh <= 0 || !GlRead.Available) return;
        Rlgl.DrawRenderBatchActive();
        byte[] raw = ArrayPool<byte>.Shared.Rent(rw * rh * 4);
        fixed (byte* p = raw) GlRead.ReadPixels(0, 0, rw, rh, p);
        int seq = _seq++, take = _take, w = _width, h = _height;
        _ = Task.Run(() =>
        {
            try
            {
                byte[] rgb = Scale(raw, rw, rh, w, h);
                lock (_lock)
                {
                    if (take != _take) return;
                    _frames.Add((seq, rgb));
                    if (_frames.Count >= MaxKept) Thin();
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(raw);
            }
        });
    }

    // A replay longer than the buffer keeps every other frame and captures at half the rate from then on.
    private void Thin()
    {
        _frames.Sort(static (a, b) => a.Seq.CompareTo(b.Seq));
        for (int i = _frames.Count - 1; i >= 0; i--)
        {
            if (i % 2 == 1) _frames.RemoveAt(i);
        }
        _interval *= 2f;
    }

    /// <summary>Box-filters a bottom-up RGBA read-back into a top-down RGB frame of the given size.</summary>
    public static byte[] Scale(byte[] rgba, int sw, int sh, int dw, int dh)
    {
        var rgb = new byte[dw * dh * 3];
        for (int y = 0; y < dh; y++)
        {
            int y0 = y * sh / dh, y1 = Math.Max(y0 + 1, (y + 1) * sh / dh);
            for (int x = 0; x < dw; x++)
            {
                int x0 = x * sw / dw, x1 = Math.Max(x0 + 1, (x + 1) * sw / dw);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = (sh - 1 - sy) * sw;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int p = (row + sx) * 4;
                        r += rgba[p];
                        g += rgba[p + 1];
                        b += rgba[p + 2];
                        n++;
                    }
                }
                int o = (y * dw + x) * 3;
                rgb[o] = (byte)(r / n);
                rgb[o + 1] = (byte)(g / n);
                rgb[o + 2] = (byte)(b / n);
            }
        }
        return rgb;
    }

    /// <summary>Up to <paramref name="most"/> entries spread evenly over <paramref name="count"/>, first and last included.</summary>
    public static int[] Pick(int count, int most)
    {
        int n = Math.Min(count, most);
        var picks = new int[n];
        for (int i = 0; i < n; i++) picks[i] = n == 1 ? 0 : (int)Math.Round(i * (count - 1) / (double)(n - 1));
        return picks;
    }

    private void StartSave()
    {
        if (_encoding != null)
        {
            Toast.Show("Still saving the last knockout...");
            return;
        }
        List<byte[]> clip;
        lock (_lock)
        {
            _frames.Sort(static (a, b) => a.Seq.CompareTo(b.Seq));
            clip = [.. Pick(_frames.Count, MaxClipFrames).Select(i => _frames[i].Rgb)];
        }
        if (clip.Count == 0)
        {
            Toast.Show("No knockout to save yet: finish the boss first!");
            return;
        }
        string path = NewPath();
        int w = _width, h = _height;
        _encodingPath = path;
        _encodingFrames = clip.Count;
        _framesWhileEncoding = 0;
        _maxMsWhileEncoding = 0;
        Toast.Show("Saving the knockout...");
        _encoding = Task.Run(() => Encode(path, clip, w, h));
    }

    private static long Encode(string path, List<byte[]> clip, int w, int h)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string part = path + ".part";
        using (var file = File.Create(part))
        {
            GifWriter.Write(file, clip, w, h, DelayCentiseconds);
        }
        File.Move(part, path, overwrite: false);
        return new FileInfo(path).Length;
    }

    private void Finish()
    {
        var task = _encoding!;
        _encoding = null;
        string path = _encodingPath!;
        if (task.IsCompletedSuccessfully)
        {
            LastSaved = new KnockoutGifReport(path, task.Result, _encodingFrames, _width, _height, DelayCentiseconds, _framesWhileEncoding, _maxMsWhileEncoding);
            Log.Info($"Knockout saved to {path} ({task.Result} bytes, {_encodingFrames} frames, {_width}x{_height})");
            Toast.Show("Knockout saved to " + path);
        }
        else
        {
            Log.Error($"Host: the knockout animation '{path}' could not be written: {task.Exception?.GetBaseException().Message}");
            Toast.Show("The knockout could not be saved");
        }
    }

    private static string NewPath()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string dir = PicturesFolder.Resolve();
        string path = Path.Combine(dir, "BossBash-knockout-" + stamp + ".gif");
        for (int n = 2; File.Exists(path) && n < 100; n++) path = Path.Combine(dir, "BossBash-knockout-" + stamp + "_" + n + ".gif");
        return path;
    }

    /// <summary>glReadPixels, which rlgl only offers with a copy and a flip on the main thread.</summary>
    private static class GlRead
    {
        private const uint GL_RGBA = 0x1908;
        private const uint GL_UNSIGNED_BYTE = 0x1401;
        private static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> Fn = Load();

        public static bool Available => Fn != null;

        public static void ReadPixels(int x, int y, int w, int h, byte* into) => Fn(x, y, w, h, GL_RGBA, GL_UNSIGNED_BYTE, into);

        private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> Load()
        {
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (string name in names)
            {
                if (NativeLibrary.TryLoad(name, out nint lib) && NativeLibrary.TryGetExport(lib, "glReadPixels", out nint fn))
                {
                    return (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)fn;
                }
            }
            return null;
        }
    }
}
