using System.Diagnostics;
using BossBash.Content;
using BossBash.Game;

namespace BossBash.Bench;

/// <summary>
/// Throws to kill, per weapon: a fresh rooftop match with one weapon selected, a throw at the boss's pelvis each
/// time the launcher is ready (its real cooldown), until the boss is dead or <see cref="MaxThrows"/> are spent.
/// The end-of-match rules are off so a boss knocked onto the annex is still a target.
/// </summary>
internal static class ArsenalBench
{
    public const int MaxThrows = 80;

    public sealed record Row(int Id, string Name, int Throws, bool Killed, float HealthLeft, int Hits, long Frames, double WallSeconds, IReadOnlyDictionary<string, int> Effects);

    public static int Run()
    {
        Console.WriteLine($"Throws to kill a standing boss, rooftop, one weapon each, a throw whenever the launcher is ready ({WeaponCatalog.DelayShoot} s), at most {MaxThrows}");
        Console.WriteLine($"{"id",3} {"weapon",-13} {"throws",6} {"result",-8} {"health",7} {"hits",5} {"effects"}");
        var rows = new List<Row>();
        for (var id = 0; id < WeaponCatalog.Templates.Length; id++)
        {
            var row = Measure(id);
            rows.Add(row);
            var effects = string.Join(", ", row.Effects.Select(e => $"{e.Key} {e.Value}"));
            Console.WriteLine($"{row.Id,3} {row.Name,-13} {row.Throws,6} {(row.Killed ? "killed" : "alive"),-8} {row.HealthLeft,7:0} {row.Hits,5} {effects}");
        }
        var bad = rows.Where(r => !r.Killed).Select(r => r.Name).ToArray();
        Console.WriteLine(bad.Length == 0 ? "every weapon kills" : "not killed within the cap: " + string.Join(", ", bad));
        return 0;
    }

    public static Row Measure(int id, int maxThrows = MaxThrows)
    {
        var clock = Stopwatch.StartNew();
        using var match = new Match();
        BossGame.currentWeaponID = id;
        WeaponTally.Reset();
        match.LoadLevel();
        var hits = 0;
        var bus = NotificationsManager.Instance;
        var counter = new SceneObject("HitCounter").AddComponent(new HitCounter(() => hits++));
        bus.AddListener(counter, "OnHit");
        DisableEndRules(match);
        match.Frames(60);
        var shooter = SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;
        var boss = BossPawn.Instance!;
        long frames = 0;
        // Up to 10 s after the last throw for a flung boss to land.
        var tail = (int)(10f / Match.FrameDt);
        while (boss.currentState != BOSS_STATE.DEATH && tail > 0)
        {
            if (shooter.LaunchCount < maxThrows)
            {
                if (!shooter.bFire && BossView.ScreenPoint() is { } p)
                {
                    Input.InjectPress(p);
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
        return new Row(id, WeaponCatalog.Names[id], shooter.LaunchCount, boss.currentState == BOSS_STATE.DEATH, MathF.Max(0f, boss.health), hits, frames, clock.Elapsed.TotalSeconds, effects);
    }

    private static void DisableEndRules(Match match)
    {
        var fall = new List<FallTrigger>();
        match.Engine.Objects.FindAll(fall);
        foreach (var f in fall)
        {
            f.Enabled = false;
        }
        var detectors = new List<BossStatusDetector>();
        match.Engine.Objects.FindAll(detectors);
        foreach (var d in detectors)
        {
            d.Enabled = false;
        }
        // A fall would disarm the launcher; keep it armed.
        BossGame.bCanShoot = true;
    }

    /// <summary>Counts "OnHit" posts.</summary>
    private sealed class HitCounter : Behaviour
    {
        private readonly Action _onHit;

        public HitCounter(Action onHit) => _onHit = onHit;

        public void OnHit(CollisionBroadcaster comp) => _onHit();
    }
}
