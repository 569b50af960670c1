using System.Globalization;
using BossBash.Engine.Storage;
using BossBash.Game.Core;

namespace BossBash.Game.Goals;

/// <summary>A map's records; 0 means none yet.</summary>
/// <param name="fewestThrows">Fewest throws to a win.</param>
/// <param name="biggestHit">Biggest single hit, rounded.</param>
/// <param name="fastestTenths">Fastest win in tenths of a second.</param>
/// <param name="knockouts">Wins on the map.</param>
public readonly record struct MapRecords(int fewestThrows, int biggestHit, int fastestTenths, int knockouts);

/// <summary>Which of a map's record lines a match improved.</summary>
[Flags]
public enum RecordLines
{
    None = 0,
    FewestThrows = 1,
    BiggestHit = 2,
    FastestWin = 4,
}

/// <summary>What one finished match earned: stars newly met (by index), their prizes, the records it beat.</summary>
public sealed class GoalsVerdict
{
    public readonly List<int> newStars = new();
    public int prize;
    public RecordLines improved;
    public MapRecords before;
    public MapRecords after;

    /// <summary>Every key the match changes, written with the shared results in one transaction.</summary>
    public readonly List<KeyValuePair<string, int>> writes = new();
}

/// <summary>
/// Stars and records in the key-value store. A star once earned stays earned; a record only improves. A finished
/// match's stars, records and prize go into the store together with the match's results, in one transaction.
/// </summary>
public static class GoalsStore
{
    public const int ChallengesPerMap = 3;

    public static string StarKey(int map, int index) => "GoalStar_" + Num(map) + "_" + Num(index);

    public static string FewestThrowsKey(int map) => "RecordThrows_" + Num(map);

    public static string BiggestHitKey(int map) => "RecordHit_" + Num(map);

    public static string FastestWinKey(int map) => "RecordTenths_" + Num(map);

    public static string KnockoutsKey(int map) => "RecordKnockouts_" + Num(map);

    public static string WeaponWinsKey(int weapon) => "RecordWeaponWins_" + Num(weapon);

    public static bool HasStar(int map, int index) => Prefs.GetInt(StarKey(map, index)) == 1;

    public static int Stars(int map)
    {
        var n = 0;
        for (var i = 0; i < ChallengesPerMap; i++)
        {
            if (HasStar(map, i))
            {
                n++;
            }
        }
        return n;
    }

    public static MapRecords Records(int map) => new(
        Math.Max(0, Prefs.GetInt(FewestThrowsKey(map))),
        Math.Max(0, Prefs.GetInt(BiggestHitKey(map))),
        Math.Max(0, Prefs.GetInt(FastestWinKey(map))),
        Math.Max(0, Prefs.GetInt(KnockoutsKey(map))));

    public static int WeaponWins(int weapon) => Math.Max(0, Prefs.GetInt(WeaponWinsKey(weapon)));

    /// <summary>Judges a finished match against the map's challenges and records; writes nothing.</summary>
    public static GoalsVerdict Judge(int map, IReadOnlyList<Challenge> challenges, in MatchOutcome m)
    {
        var v = new GoalsVerdict { before = Records(map) };
        for (var i = 0; i < challenges.Count && i < ChallengesPerMap; i++)
        {
            if (!HasStar(map, i) && challenges[i].IsMet(m))
            {
                v.newStars.Add(i);
                v.prize = Saturating.Add(v.prize, Math.Max(0, challenges[i].prize));
                v.writes.Add(new(StarKey(map, i), 1));
            }
        }
        var r = v.before;
        var hit = m.biggestHit >= int.MaxValue ? int.MaxValue : (int)MathF.Round(MathF.Max(0f, m.biggestHit));
        if (hit > r.biggestHit)
        {
            v.improved |= RecordLines.BiggestHit;
            r = r with { biggestHit = hit };
            v.writes.Add(new(BiggestHitKey(map), hit));
        }
        if (m.won)
        {
            var throws = Math.Max(1, m.throws);
            if (r.fewestThrows == 0 || throws < r.fewestThrows)
            {
                v.improved |= RecordLines.FewestThrows;
                r = r with { fewestThrows = throws };
                v.writes.Add(new(FewestThrowsKey(map), throws));
            }
            var tenths = (int)MathF.Min(int.MaxValue, MathF.Max(1f, MathF.Round(m.seconds * 10f)));
            if (r.fastestTenths == 0 || tenths < r.fastestTenths)
            {
                v.improved |= RecordLines.FastestWin;
                r = r with { fastestTenths = tenths };
                v.writes.Add(new(FastestWinKey(map), tenths));
            }
            r = r with { knockouts = Saturating.Add(r.knockouts, 1) };
            v.writes.Add(new(KnockoutsKey(map), r.knockouts));
            if (m.finishingWeapon >= 0)
            {
                v.writes.Add(new(WeaponWinsKey(m.finishingWeapon), Saturating.Add(WeaponWins(m.finishingWeapon), 1)));
            }
        }
        v.after = r;
        return v;
    }

    /// <summary>Pays the verdict's prize and writes its keys and the shared results in one transaction.</summary>
    public static void Commit(GoalsVerdict v)
    {
        BossGame.moneyCount = Saturating.Add(BossGame.moneyCount, v.prize);
        var all = new List<KeyValuePair<string, int>>(v.writes.Count + 4);
        all.AddRange(v.writes);
        BossGame.AddResults(all);
        Prefs.SetMany(all);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
