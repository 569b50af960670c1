using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;
using BossBash.Engine.Storage;

namespace BossBash.Game.Core;

/// <summary>
/// What the player sets in the settings window and expects back at the next start: the sound and music levels
/// (0..1 as the sliders show them), the graphics quality, fullscreen, vertical sync and the window's size, and
/// whether the privacy terms were accepted. A value the store holds out of range is clamped with one log line.
/// </summary>
public static class PlayerSettings
{
    public const string SoundKey = "settingsSoundLevel";
    public const string MusicKey = "settingsMusicLevel";
    public const string QualityKey = "settingsQuality";
    public const string FullscreenKey = "settingsFullscreen";
    public const string VSyncKey = "settingsVSync";
    public const string WindowWidthKey = "settingsWindowWidth";
    public const string WindowHeightKey = "settingsWindowHeight";
    public const string MuteInBackgroundKey = "settingsMuteInBackground";
    public const string MutedKey = "settingsMuted";
    public const string WindowXKey = "settingsWindowX";
    public const string WindowYKey = "settingsWindowY";
    public const string PrivacyKey = "bAcceptPrivacyAndTerms";
    public const string DataProtectionKey = "bGDRP";

    /// <summary>Quality when the player never chose one: the best the renderer has.</summary>
    public const int DefaultQuality = QualitySettings.Levels - 1;

    // The settings belong to the current loop: a new loop starts from these until Load reads the store.
    private sealed class LoopShared
    {
        public float SoundVolume = 1f;
        public float MusicVolume = 1f;
        public int Quality = DefaultQuality;
        public bool Fullscreen;
        public bool VSync = true;
        public int WindowWidth;
        public int WindowHeight;
        public (int X, int Y)? WindowPosition;
        public bool MuteInBackground;
        public bool Muted;
    }

    private static LoopShared Shared => EngineState.Current.Local<LoopShared>();

    public static float SoundVolume { get => Shared.SoundVolume; private set => Shared.SoundVolume = value; }

    public static float MusicVolume { get => Shared.MusicVolume; private set => Shared.MusicVolume = value; }

    /// <summary>The chosen quality; battery saver lowers the running level without changing this.</summary>
    public static int Quality { get => Shared.Quality; private set => Shared.Quality = value; }

    public static bool Fullscreen { get => Shared.Fullscreen; private set => Shared.Fullscreen = value; }

    public static bool VSync { get => Shared.VSync; private set => Shared.VSync = value; }

    /// <summary>Window size of the last run in pixels, or 0 when none was kept.</summary>
    public static int WindowWidth { get => Shared.WindowWidth; private set => Shared.WindowWidth = value; }

    public static int WindowHeight { get => Shared.WindowHeight; private set => Shared.WindowHeight = value; }

    /// <summary>All sound off (the M key), kept for the next start.</summary>
    public static bool Muted { get => Shared.Muted; private set => Shared.Muted = value; }

    /// <summary>Sound stops while another window has the focus (a paused match is silent either way).</summary>
    public static bool MuteInBackground { get => Shared.MuteInBackground; private set => Shared.MuteInBackground = value; }

    /// <summary>Top-left corner of the window at the last close, in desktop pixels; null when none was kept.</summary>
    public static (int X, int Y)? WindowPosition { get => Shared.WindowPosition; private set => Shared.WindowPosition = value; }

    /// <summary>Both consent keys are 1: the player pressed Accept once.</summary>
    public static bool ConsentGiven => Prefs.GetInt(PrivacyKey) == 1 && Prefs.GetInt(DataProtectionKey) == 1;

    /// <summary>Reads everything from the store into the running game (quality, display wishes, shared levels).</summary>
    public static void Load()
    {
        SoundVolume = Prefs.HasKey(SoundKey) ? Level(Prefs.GetFloat(SoundKey), "sound", 1f) : 1f;
        MusicVolume = Prefs.HasKey(MusicKey) ? Level(Prefs.GetFloat(MusicKey), "music", 1f) : 1f;
        Quality = Prefs.HasKey(QualityKey) ? QualityLevel(Prefs.GetInt(QualityKey)) : DefaultQuality;
        Fullscreen = Prefs.GetInt(FullscreenKey) == 1;
        VSync = !Prefs.HasKey(VSyncKey) || Prefs.GetInt(VSyncKey) == 1;
        WindowWidth = Math.Max(0, Prefs.GetInt(WindowWidthKey));
        WindowHeight = Math.Max(0, Prefs.GetInt(WindowHeightKey));
        MuteInBackground = Prefs.GetInt(MuteInBackgroundKey) == 1;
        Muted = Prefs.GetInt(MutedKey) == 1;
        AudioListener.Mute = Muted;
        WindowPosition = Prefs.HasKey(WindowXKey) && Prefs.HasKey(WindowYKey) ? (Prefs.GetInt(WindowXKey), Prefs.GetInt(WindowYKey)) : null;
        QualitySettings.Level = Quality;
        Display.Fullscreen = Fullscreen;
        Display.VSync = VSync;
    }

    // The store is read more than once in a start (the shared state, then the window); a bad value is told once.
    private static readonly Dictionary<string, float> ReportedBadValues = new(StringComparer.Ordinal);

    private static void WarnOnce(string what, float value, string line)
    {
        if (ReportedBadValues.TryGetValue(what, out var last) && last.Equals(value)) return;
        ReportedBadValues[what] = value;
        Log.Warning(line);
    }

    /// <summary>A level as the sliders use it: NaN and values outside 0..1 are clamped with one log line.</summary>
    public static float Level(float value, string what, float fallback)
    {
        if (float.IsNaN(value))
        {
            WarnOnce(what, value, $"Settings: the {what} level is not a number; using {fallback}.");
            return fallback;
        }
        if (value < 0f || value > 1f)
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            WarnOnce(what, value, $"Settings: the {what} level {value} is outside 0..1; using {clamped}.");
            return clamped;
        }
        // A drag to the very end of a slider lands a hair short of it; the end is meant.
        return value < 1e-4f ? 0f : value > 1f - 1e-4f ? 1f : value;
    }

    public static void SetSoundVolume(float level)
    {
        SoundVolume = Level(level, "sound", SoundVolume);
        Prefs.SetFloat(SoundKey, SoundVolume);
    }

    public static void SetMusicVolume(float level)
    {
        MusicVolume = Level(level, "music", MusicVolume);
        Prefs.SetFloat(MusicKey, MusicVolume);
    }

    public static void SetQuality(int level)
    {
        Quality = QualityLevel(level);
        QualitySettings.Level = Quality;
        Prefs.SetInt(QualityKey, Quality);
    }

    public static void SetFullscreen(bool on)
    {
        Fullscreen = on;
        Display.Fullscreen = on;
        Prefs.SetInt(FullscreenKey, on ? 1 : 0);
    }

    public static void SetVSync(bool on)
    {
        VSync = on;
        Display.VSync = on;
        Prefs.SetInt(VSyncKey, on ? 1 : 0);
    }

    /// <summary>Kept by the host when the window closes, so the next start opens at the same size.</summary>
    public static void SetWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }
        WindowWidth = width;
        WindowHeight = height;
        Prefs.SetInt(WindowWidthKey, width);
        Prefs.SetInt(WindowHeightKey, height);
    }

    /// <summary>Mutes or unmutes all sound now and for the next start.</summary>
    public static void SetMuted(bool on)
    {
        Muted = on;
        AudioListener.Mute = on;
        Prefs.SetInt(MutedKey, on ? 1 : 0);
    }

    public static void SetMuteInBackground(bool on)
    {
        MuteInBackground = on;
        Prefs.SetInt(MuteInBackgroundKey, on ? 1 : 0);
    }

    /// <summary>Kept with the size, so the window comes back where the player left it.</summary>
    public static void SetWindowPosition(int x, int y)
    {
        WindowPosition = (x, y);
        using (Prefs.BeginBatch())
        {
            Prefs.SetInt(WindowXKey, x);
            Prefs.SetInt(WindowYKey, y);
        }
    }

    /// <summary>The player pressed Accept: the two consent keys are written, and only then.</summary>
    public static void AcceptPrivacy()
    {
        Prefs.SetInt(PrivacyKey, 1);
        Prefs.SetInt(DataProtectionKey, 1);
        Log.Info("Privacy terms accepted.");
    }

    /// <summary>
    /// The music level as the mixer's decibels: 1 is 0 dB, 0 is silence (-80 dB), with a curve that sounds even
    /// along the slider.
    /// </summary>
    public static float MusicDecibels(float level) => level <= 0.0001f ? -80f : MathF.Max(-80f, 40f * MathF.Log10(MathF.Min(1f, level)));

    private static int QualityLevel(int level)
    {
        if (level < 0 || level >= QualitySettings.Levels)
        {
            var clamped = Math.Clamp(level, 0, QualitySettings.Levels - 1);
            WarnOnce("quality", level, $"Settings: quality {level} does not exist; using {clamped}.");
            return clamped;
        }
        return level;
    }
}
