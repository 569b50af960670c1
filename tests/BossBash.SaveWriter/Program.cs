// Saves the shared state over and over, each time with every saved field set to the next number, and prints that
// number once the store says it is in the file. Whatever it printed last must be in the store after it is killed.
// Every odd number is saved as a won match is (stars and records with the results), every even one as a plain save.
using System.Globalization;
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using BossBash.Game.Goals;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: BossBash.SaveWriter STORE-FILE");
    return 2;
}

using var store = SqliteKeyValueStore.Open(args[0]);
Prefs.Store = store;
BossGame.Initialise();
var stdout = Console.Out;
Challenge[] anyHit = [new(ChallengeKind.BigHit, 1, "Any hit", 0)];
for (var n = BossGame.moneyCount + 1; n < int.MaxValue; n++)
{
    (BossGame.moneyCount, BossGame.lethalFalls, BossGame.falls, BossGame.currentWeaponID) = (n, n, n, n);
    if (n % 2 == 1)
    {
        // Fewer throws and a bigger hit each time, so every record line is written again.
        GoalsStore.Commit(GoalsStore.Judge(0, anyHit, new MatchOutcome(true, int.MaxValue - n, 10f, n, false, 0, 0)));
    }
    else
    {
        BossGame.SaveResults();
    }

    // A single write between the batches, as the game core's money changes do.
    Prefs.SetFloat("TotalPlayedSeconds", n);
    if (!store.Flush(TimeSpan.FromSeconds(30)))
    {
        Console.Error.WriteLine("the store did not write within 30 s");
        return 1;
    }

    stdout.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
}

return 0;
