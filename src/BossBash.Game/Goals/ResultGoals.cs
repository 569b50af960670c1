using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.Feel;

namespace BossBash.Game.Goals;

/// <summary>
/// The result window's part in the goals: "NEW RECORD" on each line the match improved, and the stars it
/// earned with their prize.
/// </summary>
public sealed class ResultGoals : Behaviour
{
    public const string NewRecord = "NEW RECORD";

    public MatchGoals? goals;
    public Text? throwsRecord;
    public Text? hitRecord;
    public Text? timeRecord;
    public Text? starNote;

    /// <summary>Saves the knockout as an animation; shown only after a match that had one.</summary>
    public SceneObject? shareButton;

    protected override void OnCreate()
    {
        Show(throwsRecord, false);
        Show(hitRecord, false);
        Show(timeRecord, false);
        if (starNote is not null)
        {
            starNote.Value = "";
        }
        shareButton?.SetActive(false);
    }

    protected override void OnStart()
    {
        if (goals is not null)
        {
            goals.Judged += OnJudged;
        }
    }

    protected override void OnDestroyed()
    {
        if (goals is not null)
        {
            goals.Judged -= OnJudged;
        }
    }

    private void OnJudged(GoalsVerdict v)
    {
        Show(throwsRecord, (v.improved & RecordLines.FewestThrows) != 0);
        Show(hitRecord, (v.improved & RecordLines.BiggestHit) != 0);
        Show(timeRecord, (v.improved & RecordLines.FastestWin) != 0);
        shareButton?.SetActive(KnockoutReplay.Instance is { IsDestroyed: false, HasKnockout: true });
        if (starNote is null || goals is null)
        {
            return;
        }
        if (v.newStars.Count == 0)
        {
            starNote.Value = "";
            return;
        }
        var first = goals.challenges[v.newStars[0]].text;
        starNote.Value = v.newStars.Count == 1
            ? "\u2605 " + first + "!  +" + v.prize + "$"
            : "\u2605 x" + v.newStars.Count + " STARS!  +" + v.prize + "$";
    }

    private static void Show(Text? label, bool on)
    {
        if (label is not null)
        {
            label.Value = NewRecord;
            label.Opacity = on ? 1f : 0f;
        }
    }
}
