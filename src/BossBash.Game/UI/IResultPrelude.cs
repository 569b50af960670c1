namespace BossBash.Game.UI;

/// <summary>
/// Something that plays between the end of a match and its result window (the knockout replay). The window
/// manager asks it first; it calls <c>done</c> when it has finished.
/// </summary>
public interface IResultPrelude
{
    /// <summary>Starts playing and returns true, or returns false when there is nothing to play.</summary>
    bool Play(Action done);
}
