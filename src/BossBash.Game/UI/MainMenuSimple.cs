using System.Collections;
using System.Globalization;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Scenes;
using BossBash.Engine.UI;

namespace BossBash.Game.UI;

/// <summary>
/// The preloader of the start scene: raises the frame rate, prepares the first level in the background with a
/// percentage caption, and lets it replace the start scene once it is ready. With <see cref="bWaitForChoice"/>
/// the ready level waits until the player has chosen it (<see cref="TakeLoad"/>); another choice drops it.
/// </summary>
public sealed class MainMenuSimple : Behaviour
{
    public const int FirstLevel = 1;
    public const int TargetFrameRate = 120;
    public const string CaptionPrefix = "Ocean is loading - ";

    public SceneLoadOperation? loadSceneOperation;
    public Text? loadingText;

    /// <summary>Hold the prepared level until the player picks it, instead of opening it by itself.</summary>
    public bool bWaitForChoice;

    private bool _released;
    private int _shownPercent = -1;

    protected override void OnStart()
    {
        Time.TargetFrameRate = TargetFrameRate;
        // Consent is asked on the warning panel, and recorded only when the player accepts.
        StartSequence(start_game());
    }

    protected override void OnUpdate()
    {
        if (loadSceneOperation is null || loadingText is null)
        {
            return;
        }
        var percent = (int)Math.Round(loadSceneOperation.Progress * 100f, MidpointRounding.ToEven);
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            loadingText.Value = CaptionPrefix + percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    public void LoadGame() => StartSequence(startPlay());

    /// <summary>
    /// The player chose the level with this build index. True when it is the one being prepared: it opens as soon
    /// as it is ready. Otherwise the preparation is dropped and the caller loads its own choice.
    /// </summary>
    public bool TakeLoad(int buildIndex)
    {
        var op = loadSceneOperation;
        if (op is null || op.IsDone)
        {
            return false;
        }
        if (op.BuildIndex == buildIndex)
        {
            _released = true;
            return true;
        }
        SceneObject.Engine.Scenes.CancelLoad(op);
        loadSceneOperation = null;
        return false;
    }

    private IEnumerator start_game()
    {
        yield return Wait.Seconds(1f);
        var op = SceneObject.Engine.Scenes.LoadSceneAsync(FirstLevel);
        if (op is not null)
        {
            op.AllowSceneActivation = false;
        }
        loadSceneOperation = op;
        StartSequence(startPlay());
        yield return null;
    }

    private IEnumerator startPlay()
    {
        Log.Info("ETNER");
        yield return null;
        while (loadSceneOperation is { IsDone: false } op)
        {
            Log.Info("PROGRESS-" + op.Progress.ToString(CultureInfo.InvariantCulture));
            if (op.Progress >= 0.9f)
            {
                // Waiting for the player is quiet: no progress line per frame while the menus are up.
                while (bWaitForChoice && !_released && loadSceneOperation == op)
                {
                    yield return null;
                }
                if (loadSceneOperation != op)
                {
                    yield break;
                }
                yield return Wait.Seconds(0.4f);
                op.AllowSceneActivation = true;
                Log.Info("SET SCENE");
                yield return null;
            }
            yield return null;
        }
    }
}
