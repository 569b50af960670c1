using BossBash.Engine.Audio;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;
using BossBash.Engine.Services;
using BossBash.Engine.UI;
using BossBash.Game.Core;

namespace BossBash.Game.UI;

/// <summary>
/// The settings window (window 6): sound and music sliders, battery saver, the privacy policy, the no-ads button
/// that follows ad-free mode, the desktop's display choices and camera shake. Levels are 0..1 as the sliders show them.
/// </summary>
public sealed class SettingsWindow : GameWindow
{
    /// <summary>The privacy-policy address; a setting of the build, never taken from outside input.</summary>
    public const string PrivacyAddress = "https://bossbash.example/privacy";

    public Slider? soundSlider;
    public Slider? musicSlider;
    public Button? no_ads;

    /// <summary>Captions of the display choices (optional), rewritten when a choice changes.</summary>
    public Text? qualityCaption;
    public Text? fullscreenCaption;
    public Text? vsyncCaption;
    public Text? cameraShakeCaption;
    public Text? backgroundCaption;

    /// <summary>Set by the main menu before it opens this window, so Back returns there.</summary>
    public bool returnToMainMenu;

    protected override void OnCreate()
    {
        soundSlider?.OnValueChanged.AddListener(SetSoundLevel);
        musicSlider?.OnValueChanged.AddListener(SetMusicLevel);
        soundSlider?.SetValueWithoutNotify(PlayerSettings.SoundVolume);
        musicSlider?.SetValueWithoutNotify(PlayerSettings.MusicVolume);
    }

    protected override void OnStart()
    {
        Refresh();
        RefreshCaptions();
    }

    protected override void OnEnable() => BossGame.OnAds += Refresh;

    protected override void OnDisable() => BossGame.OnAds -= Refresh;

    public override void ShowWindow()
    {
        if (bProcess)
        {
            return;
        }
        Refresh();
        base.ShowWindow();
        soundSlider?.Value = PlayerSettings.SoundVolume;
        musicSlider?.Value = PlayerSettings.MusicVolume;
        RefreshCaptions();
    }

    public void SetSoundLevel(float value)
    {
        var level = PlayerSettings.Level(value, "sound", BossGame.soundLevel);
        AudioListener.Volume = level;
        SoundManager.Instance?.SetOutDoorSound(level);
        BossGame.soundLevel = level;
        PlayerSettings.SetSoundVolume(level);
    }

    public void SetMusicLevel(float value)
    {
        var level = PlayerSettings.Level(value, "music", PlayerSettings.MusicVolume);
        BossGame.musicLevel = PlayerSettings.MusicDecibels(level);
        SoundManager.Instance?.SetMusicSound(BossGame.musicLevel);
        PlayerSettings.SetMusicVolume(level);
    }

    /// <summary>Quality level 0 for this run only: no shadows, no multisampling, fewer particles, 30 frames a second.</summary>
    public void BatterySaver()
    {
        QualitySettings.Level = 0;
        RefreshCaptions();
    }

    /// <summary>The next quality level, kept for the next start.</summary>
    public void CycleQuality()
    {
        PlayerSettings.SetQuality((QualitySettings.Level + 1) % QualitySettings.Levels);
        RefreshCaptions();
    }

    public void ToggleFullscreen()
    {
        PlayerSettings.SetFullscreen(!Display.Fullscreen);
        RefreshCaptions();
    }

    public void ToggleVSync()
    {
        PlayerSettings.SetVSync(!Display.VSync);
        RefreshCaptions();
    }

    /// <summary>Hits shake the camera or not; kept for the next start.</summary>
    public void ToggleCameraShake()
    {
        BossGame.SetCameraShake(!BossGame.bCameraShake);
        RefreshCaptions();
    }

    /// <summary>Sound on or off while the game's window is in the background; kept for the next start.</summary>
    public void ToggleMuteInBackground()
    {
        PlayerSettings.SetMuteInBackground(!PlayerSettings.MuteInBackground);
        RefreshCaptions();
    }

    public void Privacy() => OpenAddress(PrivacyAddress);

    public void Refresh()
    {
        no_ads?.Interactable = !BossGame.NO_ADS_MODE;
    }

    /// <summary>The no-ads button's own handler: nothing; ad-free mode is switched on by the purchase control.</summary>
    public void BuyNoAds()
    {
    }

    /// <summary>Back to where the window was opened from: the pause, the main menu or the match.</summary>
    public void Back()
    {
        var gui = GUIManager.Instance;
        if (gui is null || gui.IsDestroyed || gui.bProcces)
        {
            return;
        }
        var toMenu = returnToMainMenu;
        returnToMainMenu = false;
        if (PauseMenu.Instance is { IsDestroyed: false, bPaused: true } pause)
        {
            pause.ReturnFromSettings();
        }
        else if (toMenu)
        {
            gui.SelectMainMenu();
        }
        else
        {
            gui.SelectGameGUI();
        }
    }

    /// <summary>
    /// Opens an https address with the desktop's opener. Anything else (empty, another scheme, spaces or control
    /// characters) is refused with one log line, as is a run without a window to come back to.
    /// </summary>
    public static bool OpenAddress(string address)
    {
        if (!IsSafeAddress(address))
        {
            Log.Warning($"Settings: the privacy address \"{Printable(address)}\" is not a plain https address; not opened.");
            return false;
        }
        if (!Display.HasWindow)
        {
            Log.Info($"Settings: no window to open {address} from; the privacy policy is there.");
            return false;
        }
        return Browser.Open(address);
    }

    public static bool IsSafeAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || !address.StartsWith("https://", StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }
        }
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;
    }

    private static string Printable(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return "";
        }
        var chars = s.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }
        return new string(chars);
    }

    private void RefreshCaptions()
    {
        qualityCaption?.Value = QualityName(QualitySettings.Level);
        fullscreenCaption?.Value = Display.Fullscreen ? "ON" : "OFF";
        vsyncCaption?.Value = Display.VSync ? "ON" : "OFF";
        cameraShakeCaption?.Value = BossGame.bCameraShake ? "ON" : "OFF";
        backgroundCaption?.Value = PlayerSettings.MuteInBackground ? "MUTED" : "SOUND";
    }

    public static string QualityName(int level) => level switch
    {
        0 => "SAVER",
        1 => "MEDIUM",
        _ => "HIGH",
    };
}
