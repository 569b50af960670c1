using System.Collections;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;
using BossBash.Game.Ads;
using BossBash.Game.Core;
using BossBash.Game.Play;

namespace BossBash.Game.UI;

/// <summary>Starts its level, loads other levels behind a faded loading screen, and restarts the level.</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? Instance { get => LoopSingleton.Get<LevelManager>(); set => LoopSingleton.Set(value); }

    public int currentLevel;
    public bool bProcess;
    public Image? backGround;
    public Text? loading;
    public float animSpeed;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        BossGame.bCanShoot = false;
        BossGame.currentLevel = currentLevel;
        var gui = GUIManager.Instance;
        if (gui is not null && !gui.IsDestroyed)
        {
            gui.SelectGameGUI();
        }
        if (BossGame.bFirst)
        {
            Log.Info("GAME  GUI  SELECTED");
            return;
        }
        // A fresh entry goes back to the player's own level (1 until the settings window changed it).
        var level = PlayerSettings.SoundVolume;
        BossGame.soundLevel = level;
        AudioListener.Volume = level;
        var sound = SoundManager.Instance;
        if (sound is not null && !sound.IsDestroyed)
        {
            sound.SetOutDoorSound(level);
        }
        BossGame.bFirst = true;
        Log.Info("MainMenu  SELECTED");
    }

    /// <summary>Loads another level behind the loading screen; an index the build lacks is refused with one error.</summary>
    public void LoadLevel(int id)
    {
        if (!SceneObject.Engine.Scenes.BuildList.Contains(id))
        {
            Log.Error($"LevelManager: build index {id} is not in the build; staying in this level.");
            return;
        }
        BossGame.currentLevel = id;
        BossGame.levelForLoad = id;
        StartTransition();
    }

    public void StartTransition()
    {
        if (!bProcess)
        {
            StartSequence(loadingLevel());
        }
    }

    /// <summary>Saves and reloads this level at once, unless an interstitial advertisement is shown instead.</summary>
    public void RestartLevel()
    {
        if (InterstitialShownNow())
        {
            return;
        }
        BossGame.SaveResults();
        SceneObject.Engine.Scenes.LoadScene(BossGame.currentLevel);
    }

    // A scene without the interstitial pacing restarts straight away.
    // Free play shows no advertisements.
    private static bool InterstitialShownNow() => !PlayMode.Free && AdsRuntime.Instance is { IsDestroyed: false } pacing && pacing.bShow();

    private IEnumerator loadingLevel()
    {
        bProcess = true;
        AudioListener.Volume = 0f;
        FadeLoadingScreen(1f);
        yield return Wait.Seconds(animSpeed);

        BossGame.SaveResults();
        BossGame.bFirst = false;
        SceneObject.Engine.Scenes.LoadScene(BossGame.levelForLoad);
        yield return Wait.Seconds(animSpeed);

        FadeLoadingScreen(0f);
        yield return Wait.Seconds(animSpeed);

        SetLoadingScreenActive(false);
        AudioListener.Volume = 1f;
        bProcess = false;
        yield return null;
    }

    private void FadeLoadingScreen(float alpha)
    {
        if (alpha > 0f)
        {
            SetLoadingScreenActive(true);
        }
        backGround?.TweenAlpha(alpha, animSpeed);
        loading?.TweenAlpha(alpha, animSpeed);
    }

    private void SetLoadingScreenActive(bool active)
    {
        backGround?.SceneObject.SetActive(active);
        loading?.SceneObject.SetActive(active);
    }
}
