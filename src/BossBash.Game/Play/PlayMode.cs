using BossBash.Engine.Core;
using BossBash.Game.Core;
using BossBash.Game.UI;

namespace BossBash.Game.Play;

/// <summary>
/// Whether levels play as matches or as free play. Class-wide, like the shared game state: it is chosen on the
/// main menu or the location choice and holds for every level loaded after, until the player chooses again.
/// </summary>
public static class PlayMode
{
    public const string MatchName = "match";
    public const string FreeName = "free";

    /// <summary>True in free play: no end of match, no result window, no advertisements, no cash.</summary>
    public static bool Free { get => EngineState.Current.Local<Choice>().Free; set => EngineState.Current.Local<Choice>().Free = value; }

    // Per loop, so one game's (or test's) choice never leaks into another's.
    private sealed class Choice
    {
        public bool Free;
    }

    public static string Name => Free ? FreeName : MatchName;

    /// <summary>
    /// The main menu's switch: the level in play starts again in the other mode, behind the loading screen. False
    /// (and nothing changes) when there is no level loader to do it.
    /// </summary>
    public static bool SwitchInLevel()
    {
        if (LevelManager.Instance is not { IsDestroyed: false } loader || loader.bProcess)
        {
            return false;
        }
        Free = !Free;
        loader.LoadLevel(BossGame.currentLevel);
        return true;
    }

    /// <summary>Back to matches (a new game starts there).</summary>
    public static void Reset() => Free = false;
}
