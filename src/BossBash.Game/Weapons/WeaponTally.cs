using BossBash.Engine.Core;

namespace BossBash.Game.Weapons;

/// <summary>
/// How often each weapon and hazard effect happened since the last reset: shots, explosions, spreads, dances,
/// knife kills, breaks, jets and blasts. The host's run report shows it ("effects") and the balance figures read
/// it; nothing in play does.
/// </summary>
public static class WeaponTally
{
    public const string Shot = "shots";
    public const string Explosion = "explosions";
    public const string Burst = "bursts";
    public const string Spread = "spreads";
    public const string Dance = "dances";
    public const string Flush = "flushes";
    public const string KnifeKill = "knifeKills";
    public const string Stab = "stabs";
    public const string Break = "breaks";
    public const string HydrantJet = "hydrantJets";
    public const string FireBlast = "fireBlasts";

    // Counted per loop, so a new game starts at zero and games side by side do not add up.
    private sealed class LoopCounts
    {
        public readonly Dictionary<string, int> Counts = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, int> Counts => EngineState.Current.Local<LoopCounts>().Counts;

    public static IReadOnlyDictionary<string, int> All => Counts;

    public static int Get(string name) => Counts.TryGetValue(name, out var n) ? n : 0;

    public static void Add(string name)
    {
        Counts.TryGetValue(name, out var n);
        Counts[name] = n + 1;
    }

    public static void Reset() => Counts.Clear();
}
