// Saves the shared state over and over, each time with every saved field set to the next number, and prints that
// number once the store says it is in the file. Whatever it printed last must be in the store after it is killed.
using System.Globalization;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: BossBash.SaveWriter STORE-FILE");
    return 2;
}

using var store = SqliteKeyValueStore.Open(args[0]);
Prefs.Store = store;
BossGame.Initialise();
var stdout = Console.Out;
for (var n = BossGame.moneyCount + 1; n < int.MaxValue; n++)
{
    (BossGame.moneyCount, BossGame.lethalFalls, BossGame.falls, BossGame.currentWeaponID) = (n, n, n, n);
    BossGame.SaveResults();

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
