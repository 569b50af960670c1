using System.Collections;
using BossBash.Engine.Core;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;
using BossBash.Game.Core;

namespace BossBash.Game.UI;

/// <summary>
/// The main-menu window (window 3): the logo drops in from above, the second logo, the settings button and the
/// button column slide in from the right, and a backdrop darkens the level behind them.
/// </summary>
public sealed class MainMenu : GameWindow
{
    public const float HiddenOffset = 1000f;

    public RectTransform? logo;
    public float logoPostion;
    public Image? bg;
    public RectTransform? buttons;
    public RectTransform? logoK;
    public RectTransform? settingsB;
    public float logoKPos;
    public float settingsPos;

    /// <summary>The settings window Back returns from when it was opened here.</summary>
    public SettingsWindow? settings;

    public override void ShowWindow()
    {
        if (!bProcess)
        {
            StartSequence(showWindow());
        }
    }

    public override void HideWindow()
    {
        if (!bProcess)
        {
            StartSequence(hideWindow());
        }
    }

    /// <summary>Back to the match.</summary>
    public void Play() => Gui()?.SelectGameGUI();

    /// <summary>The start scene's choice of location, without the logo and the warning again.</summary>
    public void Locations()
    {
        var gui = Gui();
        if (gui is null || gui.bProcces)
        {
            return;
        }
        MainLevelLoad.bSkipIntro = true;
        BossGame.SaveResults();
        SceneObject.Engine.Scenes.LoadScene(0);
    }

    public void Settings()
    {
        var gui = Gui();
        if (gui is null || gui.bProcces)
        {
            return;
        }
        settings?.returnToMainMenu = true;
        gui.SelectSoundSettings();
    }

    /// <summary>Saves and asks the host to close.</summary>
    public void Quit()
    {
        BossGame.SaveResults();
        Application.Quit();
    }

    private static GUIManager? Gui() => GUIManager.Instance is { IsDestroyed: false } g ? g : null;

    private IEnumerator showWindow()
    {
        bg?.SceneObject.SetActive(true);
        bProcess = true;
        if (tran is not null)
        {
            tran.AnchoredPosition = tran.AnchoredPosition with { Y = ShownY };
        }
        Move(shown: true);
        yield return Wait.RealSeconds(animSpeed);
        bProcess = false;
    }

    private IEnumerator hideWindow()
    {
        bProcess = true;
        Move(shown: false);
        yield return Wait.RealSeconds(animSpeed);
        bg?.SceneObject.SetActive(false);
        // At rest a hidden window stands off screen like every other one.
        if (tran is not null)
        {
            tran.AnchoredPosition = tran.AnchoredPosition with { Y = HiddenY };
        }
        bProcess = false;
    }

    private void Move(bool shown)
    {
        // The logo leaves upwards (the canvas's y grows downwards).
        logo?.TweenAnchorPosY(shown ? logoPostion : -HiddenOffset, animSpeed).SetUnscaled();
        logoK?.TweenAnchorPosX(shown ? logoKPos : HiddenOffset, animSpeed).SetUnscaled();
        settingsB?.TweenAnchorPosX(shown ? settingsPos : HiddenOffset, animSpeed).SetUnscaled();
        bg?.TweenAlpha(shown ? 0.9f : 0f, animSpeed).SetUnscaled();
        buttons?.TweenAnchorPosX(shown ? 0f : HiddenOffset, animSpeed).SetUnscaled();
        // On a wide window 1000 units to the right can still be on screen: the whole menu fades and takes no taps.
        if (tran?.SceneObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Interactable = shown;
            group.BlocksPointer = shown;
            group.TweenAlpha(shown ? 1f : 0f, animSpeed).SetUnscaled();
        }
    }
}
