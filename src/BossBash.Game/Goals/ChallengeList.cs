/*
 * Writes the challenge texts once at start, then colours the stars and dims the earned lines from
 * the saved stars, at start and again on each frame where the game turns from running to paused.
 */
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Game.Goals;

/// <summary>The map's three challenges on the pause panel, each with its star; refreshed whenever the panel opens.</summary>
public sealed class ChallengeList : Behaviour
{
    public int mapID;
    public Challenge[] challenges = Array.Empty<Challenge>();
    public Text[] lines = Array.Empty<Text>();
    public Text[] stars = Array.Empty<Text>();

    private bool _wasPaused;

    protected override void OnStart()
    {
        for (var i = 0; i < lines.Length; i++)
        {
            // Lines beyond the last challenge are blanked.
            lines[i].Value = i < challenges.Length ? challenges[i].text : "";
        }
        Refresh();
    }

    protected override void OnUpdate()
    {
        var paused = PauseMenu.IsPaused;
        if (paused && !_wasPaused)
        {
            Refresh();
        }
        _wasPaused = paused;
    }

    public void Refresh()
    {
        for (var i = 0; i < stars.Length; i++)
        {
            // The index is also part of the saved key, so challenges, lines and stars must share
            // one order.
            var earned = GoalsStore.HasStar(mapID, i);
            stars[i].Color = earned ? StarRow.Earned : StarRow.Missing;
            if (i < lines.Length)
            {
                lines[i].Opacity = earned ? 0.6f : 1f;
            }
        }
    }
}
