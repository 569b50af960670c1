using System.Collections;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Scenes;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;
using BossBash.Game.Core;

namespace BossBash.Game.UI;

/// <summary>The start scene: logo, then the warning panel, then the choice of location, then the chosen level.</summary>
public sealed class MainLevelLoad : Behaviour
{
    public const float LogoFadeSeconds = 2f;
    public const float LoadingFadeSeconds = 2f;

    public Image? qxLogo;
    public Text? loading;
    public SceneObject? warningWin;
    public SceneObject? selectLoc;
    public int levelForLoad;

    /// <summary>The preloader of this scene, which may already hold the chosen level ready (optional).</summary>
    public MainMenuSimple? preloader;

    /// <summary>Shown on the warning panel until the player has accepted the privacy terms once (optional).</summary>
    public SceneObject? consent;

    /// <summary>Shown on the warning panel instead of <see cref="consent"/> once the terms are accepted (optional).</summary>
    public SceneObject? noConsentNeeded;

    /// <summary>
    /// Build index of the level whose map shop sells the locations the player lacks (a level every player owns);
    /// -1 when this scene has none, and an unowned choice then stays here.
    /// </summary>
    public int shopLevel = -1;

    /// <summary>Set by the main menu's Locations: the next start goes straight to the choice of location.</summary>
    // Class-wide values belong to the current loop: a new loop (a new game, a test) starts from these.
    private sealed class LoopShared
    {
        public bool bSkipIntro;
    }

    private static LoopShared Shared => EngineState.Current.Local<LoopShared>();

    public static bool bSkipIntro { get => Shared.bSkipIntro; set => Shared.bSkipIntro = value; }

    private bool _loading;

    protected override void OnStart()
    {
        var asking = !PlayerSettings.ConsentGiven;
        consent?.SetActive(asking);
        noConsentNeeded?.SetActive(!asking);
        // The intro is skipped only for a player who has seen the warning and accepted the terms.
        if (bSkipIntro && !asking)
        {
            bSkipIntro = false;
            warningWin?.SetActive(false);
            selectLoc?.SetActive(true);
            return;
        }
        bSkipIntro = false;
        StartSequence(play());
    }

    /// <summary>Hides the warning panel and shows the location choice; on a first start this is the Accept.</summary>
    public void StartPlay()
    {
        if (consent is { } c && c.ActiveSelf)
        {
            PlayerSettings.AcceptPrivacy();
            c.SetActive(false);
            noConsentNeeded?.SetActive(true);
        }
        warningWin?.SetActive(false);
        selectLoc?.SetActive(true);
    }

    /// <summary>
    /// A location card: an owned map (or one with no catalogue record, <paramref name="mapID"/> below 0) loads its
    /// level; a map still to be bought or unlocked opens the map shop at that map instead.
    /// </summary>
    public void ChooseLocation(int buildIndex, int mapID)
    {
        if (mapID < 0 || Inventory.Live is not { } inv || inv.isHaveMap(mapID))
        {
            SetLevelForLoad(buildIndex);
            return;
        }
        if (shopLevel < 0 || _loading)
        {
            Log.Info($"MainLevelLoad: map {mapID} is not owned and there is no shop to sell it; staying here.");
            return;
        }
        MapShop.openAtMapID = mapID;
        SetLevelForLoad(shopLevel);
    }

    /// <summary>Loads the location with this build index; an index the build lacks is refused with one error.</summary>
    public void SetLevelForLoad(int id)
    {
        if (!SceneObject.Engine.Scenes.BuildList.Contains(id))
        {
            Log.Error($"MainLevelLoad: build index {id} is not in the build; staying here.");
            return;
        }
        // A second choice while the first is loading would start a second load.
        if (_loading)
        {
            return;
        }
        _loading = true;
        levelForLoad = id;
        StartSequence(startPlay());
    }

    private IEnumerator play()
    {
        qxLogo?.TweenAlpha(1f, LogoFadeSeconds);
        yield return Wait.Seconds(LogoFadeSeconds);
        qxLogo?.TweenAlpha(0f, LogoFadeSeconds);
        yield return Wait.Seconds(LogoFadeSeconds);
        warningWin?.SetActive(true);
    }

    private IEnumerator startPlay()
    {
        warningWin?.SetActive(false);
        selectLoc?.SetActive(false);
        loading?.TweenAlpha(1f, LoadingFadeSeconds);
        // The level's assets load behind the caption; it opens when the caption has faded in. A level the
        // preloader already holds opens through it.
        var preloaded = preloader is { IsDestroyed: false } p && p.loadSceneOperation is not null && p.loadSceneOperation.BuildIndex == levelForLoad;
        SceneLoadOperation? op = null;
        if (!preloaded)
        {
            preloader?.TakeLoad(levelForLoad);
            op = SceneObject.Engine.Scenes.LoadSceneAsync(levelForLoad);
            op?.AllowSceneActivation = false;
        }
        yield return Wait.Seconds(LoadingFadeSeconds);
        if (preloaded && preloader is { IsDestroyed: false } pre && pre.TakeLoad(levelForLoad))
        {
            yield break;
        }
        if (op is null)
        {
            SceneObject.Engine.Scenes.LoadScene(levelForLoad);
            yield break;
        }
        op.AllowSceneActivation = true;
    }
}
