/*
 * Feeds invented match outcomes through judging and saving, then reads stars, records and cash
 * back. Judging compares an outcome with what is already stored, and committing writes the
 * verdict, so matches within a test build on one another and their order matters. A counting store
 * at the end of the class stands in for the normal one to show how many separate writes a commit
 * makes.
 */
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using BossBash.Game.Goals;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Goals;

/// <summary>Stars stay earned and pay once; records only improve; a match's goals and results are saved together.</summary>
public sealed class GoalsStoreTests : GameFixture
{
    private const int Map = 2;

    /// <summary>
    /// A star is numbered by its place in this array, so reordering the entries would change the
    /// indices and prizes expected below.
    /// </summary>
    private static readonly Challenge[] Three =
    [
        new(ChallengeKind.WinWithinThrows, 10, "Win within 10 throws", 1000),
        new(ChallengeKind.BigHit, 100, "Land a hit of 100", 2000),
        new(ChallengeKind.FinishWithWeapon, 4, "Finish with the knife", 3000),
    ];

    private static MatchOutcome Match(bool won, int throws, float seconds, float hit, int weapon = 0) =>
        new(won, throws, seconds, hit, knockedDown: false, hazards: 0, finishingWeapon: weapon);

    /// <summary>
    /// Judging must come before committing: the verdict says what is new against the old store, and
    /// the next call sees the result.
    /// </summary>
    private static GoalsVerdict Play(MatchOutcome m)
    {
        var v = GoalsStore.Judge(Map, Three, m);
        GoalsStore.Commit(v);
        return v;
    }

    [Fact]
    public void A_star_is_earned_once_and_pays_its_prize_once()
    {
        BossGame.moneyCount = 500;
        var first = Play(Match(won: true, throws: 8, seconds: 30f, hit: 50f));
        Assert.Equal([0], first.newStars);
        // 500 in hand plus the 1000 prize of the first challenge; the 50 hit and weapon 0 miss the
        // other two.
        Assert.Equal(1500, BossGame.moneyCount);
        Assert.Equal(1500, Prefs.GetInt("moneyCount"));

        var again = Play(Match(won: true, throws: 7, seconds: 30f, hit: 50f));
        Assert.Empty(again.newStars);
        Assert.Equal(1500, BossGame.moneyCount);

        // A losing match keeps what was earned.
        Play(Match(won: false, throws: 3, seconds: 5f, hit: 0f));
        Assert.True(GoalsStore.HasStar(Map, 0));
        Assert.Equal(1, GoalsStore.Stars(Map));
    }

    [Fact]
    public void Several_stars_of_one_match_pay_together()
    {
        var v = Play(Match(won: true, throws: 9, seconds: 30f, hit: 120f, weapon: 4));
        Assert.Equal([0, 1, 2], v.newStars);
        // 1000 + 2000 + 3000: 9 throws are within 10, a hit of 120 passes 100, and the weapon is
        // 4.
        Assert.Equal(6000, v.prize);
        Assert.Equal(3, GoalsStore.Stars(Map));
        Assert.Equal(0, GoalsStore.Stars(Map + 1));
    }

    [Fact]
    public void Records_improve_only_and_say_which_line_did()
    {
        var first = Play(Match(won: true, throws: 20, seconds: 60f, hit: 40f));
        Assert.Equal(RecordLines.FewestThrows | RecordLines.BiggestHit | RecordLines.FastestWin, first.improved);

        var worse = Play(Match(won: true, throws: 25, seconds: 70f, hit: 30f, weapon: 3));
        Assert.Equal(RecordLines.None, worse.improved);

        // 18 throws beat 20, but 75 s is slower than 60 s and a hit of 40.4 rounds to the stored
        // 40, so only one line improves.
        var partly = Play(Match(won: true, throws: 18, seconds: 75f, hit: 40.4f));
        Assert.Equal(RecordLines.FewestThrows, partly.improved);

        // A lost match can raise the biggest hit, while its 2 throws and 5 seconds must not count
        // as records.
        var lost = Play(Match(won: false, throws: 2, seconds: 5f, hit: 55f));
        Assert.Equal(RecordLines.BiggestHit, lost.improved);

        // Times are kept in tenths, so 60 s reads as 600. The three wins make three knockouts;
        // weapon 0 won two of them and weapon 3 one.
        Assert.Equal(new MapRecords(fewestThrows: 18, biggestHit: 55, fastestTenths: 600, knockouts: 3), GoalsStore.Records(Map));
        Assert.Equal(2, GoalsStore.WeaponWins(0));
        Assert.Equal(1, GoalsStore.WeaponWins(3));
    }

    [Fact]
    public void A_match_s_goals_go_to_the_store_in_one_transaction_with_the_shared_results()
    {
        var counting = new CountingStore();
        // The store is swapped before the match is played, so the commit's writes pass through the
        // counter.
        Prefs.Store = counting;
        BossGame.falls = 4;
        BossGame.lethalFalls = 3;
        Play(Match(won: true, throws: 8, seconds: 30f, hit: 120f));
        Assert.Equal(1, counting.Transactions);
        Assert.Equal(4, counting.GetInt("falls"));
        Assert.Equal(1, counting.GetInt(GoalsStore.StarKey(Map, 0)));
        Assert.Equal(8, counting.GetInt(GoalsStore.FewestThrowsKey(Map)));
    }

    [Fact]
    public void Damaged_records_read_as_none()
    {
        // A negative count and a star value other than 1 both read as nothing stored. The later
        // win in 12 throws must then be a record, which it would not be if -5 were taken as the
        // fewest.
        Prefs.SetInt(GoalsStore.FewestThrowsKey(Map), -5);
        Prefs.SetInt(GoalsStore.StarKey(Map, 1), 7);
        Assert.Equal(0, GoalsStore.Records(Map).fewestThrows);
        Assert.False(GoalsStore.HasStar(Map, 1));
        var v = Play(Match(won: true, throws: 12, seconds: 30f, hit: 10f));
        Assert.True((v.improved & RecordLines.FewestThrows) != 0);
    }

    // Counts transactions: each outermost batch is one, and so is every write outside a batch.
    private sealed class CountingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();
        private int _depth;

        public int Transactions { get; private set; }

        public int GetInt(string key) => _inner.GetInt(key);

        public float GetFloat(string key) => _inner.GetFloat(key);

        public string GetString(string key) => _inner.GetString(key);

        public void SetInt(string key, int v) => Write(() => _inner.SetInt(key, v));

        public void SetFloat(string key, float v) => Write(() => _inner.SetFloat(key, v));

        public void SetString(string key, string v) => Write(() => _inner.SetString(key, v));

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key) => Write(() => _inner.DeleteKey(key));

        public void DeleteAll() => Write(_inner.DeleteAll);

        /// <summary>
        /// Batches are only counted here; writes inside one still reach the inner store at once.
        /// Each begin needs its EndBatch, or the depth stays above zero and later writes go
        /// uncounted.
        /// </summary>
        public KeyValueBatch BeginBatch()
        {
            // The old depth is compared, so a batch opened inside another adds no transaction.
            if (_depth++ == 0)
            {
                Transactions++;
            }
            return new KeyValueBatch(this);
        }

        public void EndBatch() => _depth--;

        public void Dispose() => _inner.Dispose();

        private void Write(Action write)
        {
            // Three loose writes count as three, while three inside one batch add nothing to the
            // one counted when it began.
            if (_depth == 0)
            {
                Transactions++;
            }
            write();
        }
    }
}
