/*
 * Checks the challenge rules as plain calculations on made-up match outcomes, with no scene or
 * engine running. One winning outcome is the base, and the table changes only the values a case is
 * about before asking whether the challenge is met. A second test walks the map catalogue and
 * checks that its goals are complete and lead back to the right map.
 */
using BossBash.Content.Goals;
using BossBash.Content.Levels;
using BossBash.Game.Goals;

namespace BossBash.Game.Tests.Goals;

/// <summary>Each kind of challenge against a match that just meets it and one that just misses it.</summary>
public sealed class ChallengeTests
{
    /// <summary>
    /// The throws, time and hit sit exactly on the targets used below, 20, 40 and 90, so the
    /// unmodified outcome tests the inclusive edge. It has a knockdown, so the standing cases must
    /// clear that flag.
    /// </summary>
    private static readonly MatchOutcome Win = new(won: true, throws: 20, seconds: 40f, biggestHit: 90f, knockedDown: true, hazards: 0, finishingWeapon: 0);

    /// <summary>
    /// The target's meaning depends on the kind: a limit, a mark, a hazard cast to int, a weapon
    /// id, or 0 where none is needed. Hazards in the outcome are a bit set, so fire plate and knife
    /// trap together still fail a hydrant challenge. A big hit counts in a lost match; the other
    /// kinds need a win.
    /// </summary>
    public static TheoryData<string, ChallengeKind, int, MatchOutcome, bool> Cases => new()
    {
        { "throws: exactly the limit", ChallengeKind.WinWithinThrows, 20, Win, true },
        { "throws: one over", ChallengeKind.WinWithinThrows, 19, Win, false },
        { "throws: few but lost", ChallengeKind.WinWithinThrows, 20, Win with { won = false, throws = 5 }, false },
        { "seconds: exactly the limit", ChallengeKind.WinWithinSeconds, 40, Win, true },
        { "seconds: a tenth over", ChallengeKind.WinWithinSeconds, 40, Win with { seconds = 40.1f }, false },
        { "seconds: fast but lost", ChallengeKind.WinWithinSeconds, 40, Win with { won = false, seconds = 3f }, false },
        { "hit: exactly the mark", ChallengeKind.BigHit, 90, Win, true },
        { "hit: just under", ChallengeKind.BigHit, 90, Win with { biggestHit = 89.9f }, false },
        { "hit: counts in a lost match", ChallengeKind.BigHit, 90, Win with { won = false }, true },
        { "standing: never knocked down", ChallengeKind.WinStanding, 0, Win with { knockedDown = false }, true },
        { "standing: knocked down once", ChallengeKind.WinStanding, 0, Win, false },
        { "standing: upright but lost", ChallengeKind.WinStanding, 0, Win with { knockedDown = false, won = false }, false },
        { "hazard: the hydrant went off", ChallengeKind.UseHazard, (int)Hazard.Hydrant, Win with { hazards = MatchOutcome.Bit(Hazard.Hydrant) }, true },
        { "hazard: another one went off", ChallengeKind.UseHazard, (int)Hazard.Hydrant, Win with { hazards = MatchOutcome.Bit(Hazard.FirePlate) | MatchOutcome.Bit(Hazard.KnifeTrap) }, false },
        { "hazard: went off but lost", ChallengeKind.UseHazard, (int)Hazard.KnifeTrap, Win with { hazards = MatchOutcome.Bit(Hazard.KnifeTrap), won = false }, false },
        { "weapon: finished with it", ChallengeKind.FinishWithWeapon, 9, Win with { finishingWeapon = 9 }, true },
        { "weapon: finished with another", ChallengeKind.FinishWithWeapon, 9, Win with { finishingWeapon = 8 }, false },
        { "weapon: held it but lost", ChallengeKind.FinishWithWeapon, 9, Win with { finishingWeapon = 9, won = false }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_challenge_is_met_exactly_at_its_mark(string name, ChallengeKind kind, int target, MatchOutcome match, bool met)
    {
        // The case name doubles as the challenge text and the failure message; the prize of 100
        // has no part in the result.
        Assert.True(new Challenge(kind, target, name, 100).IsMet(match) == met, name);
    }

    [Fact]
    public void Every_map_of_the_catalogue_has_three_challenges_with_prizes_and_notes()
    {
        foreach (var map in MapCatalog.Rows)
        {
            var goal = MapGoals.For(map.Item.itemID);
            Assert.NotNull(goal);
            Assert.Equal(GoalsStore.ChallengesPerMap, goal.Challenges.Length);
            Assert.All(goal.Challenges, c => Assert.True(c.prize > 0 && c.text.Length > 0, c.text));
            // Three distinct kinds among three challenges means that no kind is repeated on a map.
            Assert.Equal(GoalsStore.ChallengesPerMap, goal.Challenges.Select(c => c.kind).Distinct().Count());
            Assert.False(string.IsNullOrWhiteSpace(goal.Hazard));
            Assert.False(string.IsNullOrWhiteSpace(goal.EndRule));
            // The build index must lead back to the same item id, because a running level is known
            // by its index while goals are looked up by id.
            Assert.Equal(map.Item.itemID, MapGoals.MapOfLevel(map.BuildIndex));
        }
    }
}
