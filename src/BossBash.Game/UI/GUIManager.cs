using System.Collections;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Play;

namespace BossBash.Game.UI;

/// <summary>Owns the level's seven windows and switches between them, one at a time.</summary>
public sealed class GUIManager : Behaviour
{
    public const int WeaponShopId = 0;
    public const int ResultId = 1;
    public const int GameId = 2;
    public const int MainMenuId = 3;
    public const int MapShopId = 4;
    public const int CreditsId = 5;
    public const int SoundSettingsId = 6;

    public static GUIManager? Instance { get => LoopSingleton.Get<GUIManager>(); set => LoopSingleton.Set(value); }

    public GameWindow?[] windowMenus = Array.Empty<GameWindow?>();
    public GameWindow? currentwindowMenu;
    public bool bProcces;
    public Image? fade;
    public float fadeSpeed;

    /// <summary>Plays before the result window when the match ends (the level's knockout replay), if set.</summary>
    public IResultPrelude? resultPrelude;

    private bool _resultPending;
    private float _musicDb = float.NaN;
    private float _outdoorDb = float.NaN;
    private bool _matchEnded;

    /// <summary>Index of <see cref="currentwindowMenu"/> in <see cref="windowMenus"/>, or -1.</summary>
    public int CurrentWindowId => currentwindowMenu is null ? -1 : Array.IndexOf(windowMenus, currentwindowMenu);

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        StartSequence(startGame());
        NotificationsManager.Instance.AddListener(this, "OnBossStop");
    }

    protected override void OnUpdate()
    {
        // The pause panel owns the keys: no window may open under it.
        if (PauseMenu.IsPaused)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Q))
        {
            SelectWeaponShop();
        }
        // A result on demand is a testing aid: it would pay out for a match not played.
        if (DebugOptions.Enabled && Input.GetKeyDown(Key.E))
        {
            SelectResult();
        }
    }

    public void SetWindow(int id)
    {
        if (!Refused(id))
        {
            StartSequence(windowSelection(id));
        }
    }

    public void SelectWeaponShop()
    {
        if (Refused(WeaponShopId))
        {
            return;
        }
        BossGame.bCanShoot = false;
        SetWindow(WeaponShopId);
    }

    public void SelectResult()
    {
        // Free play has no end of match, so no result either (E included).
        if (PlayMode.Free || Refused(ResultId))
        {
            return;
        }
        BossGame.bCanShoot = false;
        SetWindow(ResultId);
    }

    public void SelectGameGUI()
    {
        if (Refused(GameId))
        {
            return;
        }
        SetAudio(-80f, BossGame.soundLevel);
        BossGame.bCanShoot = true;
        SetWindow(GameId);
    }

    public void SelectMainMenu()
    {
        if (Refused(MainMenuId))
        {
            return;
        }
        SetAudio(BossGame.musicLevel, -80f);
        BossGame.bCanShoot = false;
        SetWindow(MainMenuId);
    }

    public void SelectMapShop()
    {
        if (Refused(MapShopId))
        {
            return;
        }
        BossGame.bCanShoot = false;
        SetWindow(MapShopId);
    }

    public void SelectCredits()
    {
        if (Refused(CreditsId))
        {
            return;
        }
        SetAudio(-80f, -80f);
        BossGame.bCanShoot = false;
        SetWindow(CreditsId);
    }

    public void SelectSoundSettings()
    {
        if (Refused(SoundSettingsId))
        {
            return;
        }
        BossGame.bCanShoot = false;
        SetWindow(SoundSettingsId);
    }

    /// <summary>
    /// The end of the match opens the result once: a second end (a detector can post twice) is ignored. A
    /// knockout replay plays first when there is one.
    /// </summary>
    public void OnBossStop()
    {
        if (_matchEnded || PlayMode.Free)
        {
            return;
        }
        _matchEnded = true;
        if (resultPrelude is Component { IsDestroyed: false } and IResultPrelude prelude && prelude.Play(ShowMatchResult))
        {
            BossGame.bCanShoot = false;
            return;
        }
        ShowMatchResult();
    }

    /// <summary>The result window. One that comes during a switch waits for it: a dropped end would leave the match without a result.</summary>
    public void ShowMatchResult()
    {
        if (bProcces)
        {
            BossGame.bCanShoot = false;
            _resultPending = true;
            return;
        }
        SelectResult();
    }

    /// <summary>Restarts the level through the level loader, unless a window switch is running.</summary>
    public void RestartLevel()
    {
        if (!bProcces)
        {
            StartSequence(restart());
        }
    }

    // A refused select changes nothing, not the launcher, not the mixer: a launcher disarmed by a dropped switch
    // would stay disarmed on the game window. Busy is dropped silently; a window the scene lacks says so.
    private bool Refused(int id)
    {
        if (bProcces)
        {
            return true;
        }
        if (id < 0 || id >= windowMenus.Length || windowMenus[id] is null)
        {
            Log.Error($"GUIManager: no window with id {id} in this scene ({windowMenus.Length} windows).");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Puts the mixer back to what the window on show asked for (the last window that set it: the shops and the
    /// result keep what they were opened over); an overlay that silenced everything calls this when it closes.
    /// False when no window has set the mixer yet.
    /// </summary>
    public bool ReapplyWindowAudio()
    {
        if (float.IsNaN(_musicDb))
        {
            return false;
        }
        Sound()?.SetMusicSound(_musicDb);
        Sound()?.SetOutDoorSound(_outdoorDb);
        return true;
    }

    private void SetAudio(float musicDb, float outdoorDb)
    {
        _musicDb = musicDb;
        _outdoorDb = outdoorDb;
        Sound()?.SetMusicSound(musicDb);
        Sound()?.SetOutDoorSound(outdoorDb);
    }

    private static SoundManager? Sound()
    {
        var s = SoundManager.Instance;
        return s is null || s.IsDestroyed ? null : s;
    }

    private IEnumerator windowSelection(int id)
    {
        bProcces = true;
        if (currentwindowMenu is not null)
        {
            var old = currentwindowMenu;
            old.HideWindow();
            while (old.bProcess)
            {
                yield return null;
            }
        }
        var next = windowMenus[id]!;
        currentwindowMenu = next;
        Log.Info("SELECT WINDOW");
        next.ShowWindow();
        while (next.bProcess)
        {
            yield return null;
        }
        bProcces = false;
        if (_resultPending)
        {
            _resultPending = false;
            SelectResult();
            yield break;
        }
        yield return null;
    }

    private IEnumerator startGame()
    {
        if (fade is null)
        {
            yield break;
        }
        fade.SceneObject.SetActive(true);
        fade.TweenAlpha(0f, fadeSpeed);
        yield return Wait.Seconds(fadeSpeed);
        fade.SceneObject.SetActive(false);
        yield return null;
    }

    private IEnumerator restart()
    {
        bProcces = true;
        var loader = LevelManager.Instance;
        if (loader is not null && !loader.IsDestroyed)
        {
            loader.RestartLevel();
        }
        else
        {
            Log.Error("GUIManager: no level manager in this scene; restart ignored.");
        }
        bProcces = false;
        yield return null;
    }
}
