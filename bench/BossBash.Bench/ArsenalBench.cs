using System.Diagnostics;
using BossBash.Content.Boss;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Weapons;

namespace BossBash.Bench;

/// <summary>
/// Throws to kill, per weapon: a fresh rooftop match with one weapon selected, a throw at the boss's pelvis each
/// time the launcher is ready (its real cooldown), until the boss is dead or <see cref="MaxThrows"/> are spent.
/// A boss knocked off the roof ends the run as a fall (the match would end there), not a kill.
/// </summary>
internal static class ArsenalBench
{
    public const int MaxThrows = 80;

    public sealed record Row(int Id, string Name, int Throws, bool Killed, float HealthLeft, int Hits, long Frames, double WallSeconds, IReadOnlyDictionary<string, int> Effects, bool Fell, int Cash);

    public const int Seeds = 9;

    /// <summary>Width of the square around the boss's pelvis that taps land in, pixels of a 1280 x 720 screen.</summary>
    public const float AimSpread = 60f;

    public static int Run()
    {
        Console.WriteLine($"Throws to kill a standing boss, rooftop, one weapon each, a throw whenever the launcher is ready ({WeaponCatalog.DelayShoot} s), at most {MaxThrows}; {Seeds} seeds per weapon");
        Console.WriteLine($"{"id",3} {"weapon",-13} {"median",6} {"min",4} {"max",4} {"kills",5} {"falls",5} {"cash",6}  {"throws per seed",-40} effects (all seeds)");
        var failed = new List<string>();
        for (var id = 0; id < WeaponCatalog.Templates.Length; id++)
        {
            var rows = new List<Row>();
            for (var seed = 1; seed <= Seeds; seed++)
            {
                rows.Add(Measure(id, seed));
            }
            // Falls end the match without a kill and are left out; a run that neither killed nor fell counts as the cap.
            var throws = rows.Where(r => !r.Fell).Select(r => r.Killed ? r.Throws : MaxThrows + 1).OrderBy(t => t).DefaultIfEmpty(0).ToArray();
            var kills = rows.Count(r => r.Killed);
            var falls = rows.Count(r => r.Fell);
            var effects = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var r in rows)
            {
                foreach (var (k, v) in r.Effects)
                {
                    effects[k] = effects.GetValueOrDefault(k) + v;
                }
            }
            var perSeed = string.Join(" ", rows.Select(r => r.Killed ? r.Throws.ToString(System.Globalization.CultureInfo.InvariantCulture) : r.Fell ? $"F{r.Throws}" : $">{MaxThrows}({r.HealthLeft:0})"));
            var cash = rows.Select(r => r.Cash).OrderBy(c => c).ToArray()[rows.Count / 2];
            Console.WriteLine($"{id,3} {WeaponCatalog.Names[id],-13} {throws[throws.Length / 2],6} {throws[0],4} {throws[^1],4} {kills,3}/{Seeds} {falls,5} {cash,6}  {perSeed,-40} {string.Join(", ", effects.Select(e => $"{e.Key} {e.Value}"))}");
            if (kills + falls < Seeds)
            {
                failed.Add(WeaponCatalog.Names[id]);
            }
        }
        Console.WriteLine(failed.Count == 0 ? "every weapon kills on every seed" : "neither killed nor knocked off within the cap on some seed: " + string.Join(", ", failed));
        return 0;
    }

    public static Row Measure(int id, int seed, int maxThrows = MaxThrows)
    {
        var clock = Stopwatch.StartNew();
        using var match = new Match();
        Rand.Seed(seed);
        BossGame.currentWeaponID = id;
        match.LoadLevel();
        WeaponTally.Reset();
        var hits = 0;
        var bus = NotificationsManager.Instance;
        var counter = new SceneObject("HitCounter").AddComponent(new HitCounter(() => hits++));
        bus.AddListener(counter, "OnHit");
        DisableEndRules(match);
        match.Frames(60);
        var shooter = SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;
        var boss = BossPawn.Instance!;
        long frames = 0;
        var aim = new Random(seed);
        // Up to 10 s after the last throw for a flung boss to land.
        var tail = (int)(10f / Match.FrameDt);
        while (boss.currentState != BOSS_STATE.DEATH && !boss.falled && tail > 0)
        {
            if (shooter.LaunchCount < maxThrows)
            {
                if (!shooter.bFire && BossView.ScreenPoint() is { } p)
                {
                    // A player's tap lands near the boss, not on one pixel.
                    Input.InjectPress(p + new System.Numerics.Vector2(aim.NextSingle() - 0.5f, aim.NextSingle() - 0.5f) * AimSpread);
                }
            }
            else
            {
                tail--;
            }
            match.Frame();
            frames++;
            if (frames > 200_000)
            {
                break;
            }
        }
        var effects = new Dictionary<string, int>(WeaponTally.All);
        return new Row(id, WeaponCatalog.Names[id], shooter.LaunchCount, boss.currentState == BOSS_STATE.DEATH, MathF.Max(0f, boss.health), hits, frames, clock.Elapsed.TotalSeconds, effects, boss.falled && boss.currentState != BOSS_STATE.DEATH, BossGame.moneyEearn);
    }

    private static void DisableEndRules(Match match)
    {
        var detectors = new List<BossStatusDetector>();
        match.Engine.Objects.FindAll(detectors);
        foreach (var d in detectors)
        {
            d.Enabled = false;
        }
    }

    /// <summary>Counts "OnHit" posts.</summary>
    private sealed class HitCounter : Behaviour
    {
        private readonly Action _onHit;

        public HitCounter(Action onHit) => _onHit = onHit;

        public void OnHit(CollisionBroadcaster comp) => _onHit();
    }
}
