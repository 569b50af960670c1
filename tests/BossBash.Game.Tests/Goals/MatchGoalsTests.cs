/*
 * Runs the real rooftop level and checks that what happened in play reaches the saved goals, the
 * result window and the hazard hints. One test taps at the boss until he dies, waits out the
 * replay, then compares the verdict with the match statistics and the store. The other watches the
 * hints for a while, reloads the level on the same save and expects silence.
 */
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;
using BossBash.Game.Goals;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.Goals;

/// <summary>A whole rooftop match judged for its challenges and records, and its hazards taught.</summary>
public sealed class MatchGoalsTests : GameFixture
{
    public MatchGoalsTests() : base(GameContent.CreateBuildList())
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
    }

    private void TapBossUntilDown(float seconds, float every)
    {
        // The interval is turned into whole frames, and at least 1, since a period of 0 would make
        // the modulo below throw.
        var period = Math.Max(1, (int)MathF.Round(every / Dt));
        for (var i = 0; i < (int)(seconds / Dt); i++)
        {
            if (BossPawn.Instance is { currentState: BOSS_STATE.DEATH })
            {
                return;
            }
            // When the boss has no screen point on a due frame, that throw is dropped and the next
            // waits a full period.
            if (i % period == 0 && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            Frames(1);
        }
    }

    /// <summary>
    /// The box is searched for at any depth in the result window, but the label by name directly
    /// from the box. A missing step throws and fails the test.
    /// </summary>
    private static Text Label(string box, string name) =>
        GUIManager.Instance!.windowMenus[GUIManager.ResultId]!.tran!.Transform.FindDeep(box)!.Find(name)!.SceneObject.GetComponent<Text>()!;

    [Fact]
    public void A_won_match_saves_its_records_and_stars_and_the_result_window_says_which_lines_are_new()
    {
        var goals = MatchGoals.Instance!;
        Assert.Equal(0, goals.mapID);
        Assert.Equal(3, goals.challenges.Length);
        TapBossUntilDown(90f, 0.3f);
        Seconds(8f);
        // The replay may still be running after eight seconds, so up to 1200 more frames pass; the
        // extra second then lets the result settle.
        for (var i = 0; i < 1200 && KnockoutReplay.Instance is { IsPlaying: true }; i++)
        {
            Frames(1);
        }
        Seconds(1f);

        Assert.Equal(BOSS_STATE.DEATH, BossPawn.Instance!.currentState);
        var v = goals.Verdict;
        Assert.NotNull(v);
        var stats = MatchStats.Instance!;
        var records = GoalsStore.Records(0);
        // This is the first match on the save, so the records must equal its own statistics, the
        // hit rounded to a whole number.
        Assert.Equal(stats.Throws, records.fewestThrows);
        Assert.Equal((int)MathF.Round(stats.biggestHit), records.biggestHit);
        Assert.Equal(1, records.knockouts);
        Assert.Equal(1, GoalsStore.WeaponWins(BossGame.currentWeaponID));
        Assert.Equal(RecordLines.FewestThrows | RecordLines.BiggestHit | RecordLines.FastestWin, v.improved);
        Assert.Equal(1, Label("ThrowsBox", "NewRecord").Opacity);
        Assert.Equal(ResultGoals.NewRecord, Label("ThrowsBox", "NewRecord").Value);

        // Each challenge's star agrees with what the match did, and the stars' prizes were paid into the saved cash.
        var outcome = goals.Outcome();
        for (var i = 0; i < goals.challenges.Length; i++)
        {
            // Which stars are won depends on how the fight went, so each is compared with its own
            // rule instead of a fixed list.
            Assert.Equal(goals.challenges[i].IsMet(outcome), GoalsStore.HasStar(0, i));
        }
        // The saved cash holds the match earnings plus the star prizes, with nothing carried in
        // from before.
        Assert.Equal(BossGame.moneyEearn + v.prize, Prefs.GetInt("moneyCount"));
        Assert.Equal(1, Prefs.GetInt("lethalFalls"));
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void A_hazard_on_screen_is_named_once_per_save()
    {
        var hints = Engine.Objects.All.Select(o => o.GetComponent<HazardHints>()).First(h => h is not null)!;
        var seen = new HashSet<string>();
        for (var i = 0; i < 30 * 64; i++)
        {
            Frames(1);
            if (hints.Showing)
            {
                // A hint stays up for many frames, and the set folds those repeats into one entry
                // per text.
                seen.Add(hints.hint!.Value);
            }
        }
        // The roof holds all three; each is named once, and remembered.
        Assert.Equal(new[] { "Hit the fire plate!", "Hit the hydrant!", "Push him onto the knife trap!" }.Order(), seen.Order());
        Assert.All(Enum.GetValues<Hazard>(), h => Assert.Equal(1, Prefs.GetInt(HazardHints.SeenKey(h))));

        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(10f);
        // Hints from the earlier load may still be listed as destroyed objects, so the first live
        // one is taken.
        var again = Engine.Objects.All.Select(o => o.GetComponent<HazardHints>()).First(h => h is { IsDestroyed: false })!;
        Assert.False(again.Showing);
        Assert.Equal("", again.hint!.Value);
    }
}
