using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Services;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;
using BossBash.Game.Core;

namespace BossBash.Game.UI;

/// <summary>
/// Escape in a match: time stops (a pausing request on the arbiter), sound pauses, and a pause panel offers Resume, Settings, Main menu and Quit;
/// Escape again resumes. Elsewhere Escape goes back: from a shop, the credits or the menu to the match, from
/// the settings to where they were opened. It does nothing during a window slide, an advertisement or on the
/// result window, so two windows never rest on screen together.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public static PauseMenu? Instance { get => LoopSingleton.Get<PauseMenu>(); set => LoopSingleton.Set(value); }

    /// <summary>The pause panel; a canvas group on it fades it and switches its input.</summary>
    public RectTransform? panel;
    public SettingsWindow? settings;
    public float animSpeed = 0.2f;
    public bool bPaused;

    private bool _inSettings;
    private bool _savedAudioPause;

    // The pause stops time through the arbiter rather than the rules' time scale, which the ad runner saves and
    // restores: slow motion, hit-stop and the replay wait under it and carry on afterwards.
    private readonly TimeScaleRequest _hold = new("pause", pauses: true);

    /// <summary>True while a match of the current scene is paused.</summary>
    public static bool IsPaused => Instance is { IsDestroyed: false, bPaused: true };

    protected override void OnCreate()
    {
        Instance = this;
        SetPanel(false, instant: true);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            OnEscape();
        }
    }

    // A scene change drops every request; a pause still showing takes its hold again.
    protected override void OnLateUpdate()
    {
        if (bPaused && !_hold.IsActive)
        {
            _hold.Hold(0f);
        }
    }

    protected override void OnDestroyed()
    {
        if (bPaused)
        {
            _hold.Release();
            AudioListener.Pause = _savedAudioPause;
            bPaused = false;
        }
    }

    public void OnEscape()
    {
        if (AdNetwork.IsShowing)
        {
            return;
        }
        var gui = Gui();
        if (gui is null || gui.bProcces)
        {
            return;
        }
        if (bPaused)
        {
            if (_inSettings)
            {
                ReturnFromSettings();
            }
            else
            {
                Resume();
            }
            return;
        }
        switch (gui.CurrentWindowId)
        {
            case GUIManager.GameId:
                Pause();
                break;
            case GUIManager.ResultId:
            case -1:
                break;
            case GUIManager.SoundSettingsId:
                settings?.Back();
                break;
            default:
                gui.SelectGameGUI();
                break;
        }
    }

    /// <summary>Stops the match under the pause panel; only from the game window at rest.</summary>
    public void Pause()
    {
        var gui = Gui();
        if (bPaused || gui is null || gui.bProcces || gui.CurrentWindowId != GUIManager.GameId || AdNetwork.IsShowing)
        {
            return;
        }
        // The new-item overlay would lie over the panel and take its presses.
        WeaponBuyEffect.CloseAllAtOnce();
        bPaused = true;
        _savedAudioPause = AudioListener.Pause;
        _hold.Hold(0f);
        AudioListener.Pause = true;
        BossGame.bCanShoot = false;
        SetPanel(true);
        Log.Info("Game paused.");
    }

    public void Resume()
    {
        if (!bPaused || _inSettings)
        {
            return;
        }
        bPaused = false;
        _hold.Release();
        AudioListener.Pause = _savedAudioPause;
        SetPanel(false);
        var gui = Gui();
        BossGame.bCanShoot = gui is not null && gui.CurrentWindowId == GUIManager.GameId;
        Log.Info("Game resumed.");
    }

    /// <summary>The settings window over the paused match; its Back comes here again.</summary>
    public void OpenSettings()
    {
        var gui = Gui();
        if (!bPaused || _inSettings || gui is null || gui.bProcces)
        {
            return;
        }
        _inSettings = true;
        SetPanel(false);
        BossGame.bCanShoot = false;
        gui.SetWindow(GUIManager.SoundSettingsId);
    }

    public void ReturnFromSettings()
    {
        var gui = Gui();
        if (!_inSettings || gui is null || gui.bProcces)
        {
            return;
        }
        _inSettings = false;
        gui.SetWindow(GUIManager.GameId);
        SetPanel(true);
    }

    public void ToMainMenu()
    {
        var gui = Gui();
        if (!bPaused || _inSettings || gui is null || gui.bProcces)
        {
            return;
        }
        Resume();
        gui.SelectMainMenu();
    }

    public void Quit()
    {
        BossGame.SaveResults();
        Application.Quit();
    }

    private static GUIManager? Gui() => GUIManager.Instance is { IsDestroyed: false } g ? g : null;

    private void SetPanel(bool shown, bool instant = false)
    {
        if (panel is null)
        {
            return;
        }
        var group = panel.SceneObject.GetComponent<CanvasGroup>();
        if (group is null)
        {
            panel.SceneObject.SetActive(shown);
            return;
        }
        group.Interactable = shown;
        group.BlocksPointer = shown;
        if (instant)
        {
            group.Alpha = shown ? 1f : 0f;
            return;
        }
        Tween.KillAll(group);
        group.TweenAlpha(shown ? 1f : 0f, animSpeed).SetUnscaled();
        panel.LocalScale = shown ? 0.92f : 1f;
        panel.TweenScale(shown ? 1f : 0.96f, animSpeed).SetUnscaled().SetEase(Ease.OutBack);
    }
}
