using System.Collections;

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

    private bool _loading;

    protected override void OnStart() => StartSequence(play());

    /// <summary>Hides the warning panel and shows the location choice.</summary>
    public void StartPlay()
    {
        warningWin?.SetActive(false);
        selectLoc?.SetActive(true);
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
        // The level's assets load behind the caption; it opens when the caption has faded in.
        var op = SceneObject.Engine.Scenes.LoadSceneAsync(levelForLoad);
        if (op is not null)
        {
            op.AllowSceneActivation = false;
        }
        yield return Wait.Seconds(LoadingFadeSeconds);
        if (op is not null)
        {
            op.AllowSceneActivation = true;
        }
    }
}
