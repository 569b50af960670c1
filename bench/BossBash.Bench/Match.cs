using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;
using BossBash.Game.Weapons;

namespace BossBash.Bench;

/// <summary>
/// A headless game on the real content, set up the way the host and the tests set one up, with a fixed seed.
/// </summary>
internal sealed class Match : IDisposable
{
    public const float FrameDt = 1f / 120f;
    public const float PhysicsStep = 0.02f;

    private readonly ErrorEcho _log = new();
    private readonly List<WeaponShooter> _shooters = new();
    private readonly List<WeaponManager> _managers = new();
    private Vector2 _lastAim;

    public Match()
    {
        // BENCH_SEED=N plays another match (7 unless told): one run follows one chaotic pile, a few seeds show a trend.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("BENCH_SEED"), out var s) ? s : 7;
        Engine = HeadlessBootstrap.Start(GameContent.CreateBuildList(), new HeadlessOptions { Seed = seed });
        // Advertisements between restarts are not what the restart figure measures.
        BossGame.NO_ADS_MODE = true;
        Log.AddSink(_log);
        Time.FixedDeltaTime = PhysicsStep;
        _lastAim = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
    }

    public EngineLoop Engine { get; }

    public int LogErrors => Log.ErrorCount;

    public int Launches
    {
        get
        {
            var total = 0;
            foreach (var s in Shooters())
            {
                total += s.LaunchCount;
            }
            return total;
        }
    }

    public void LoadLevel(int level = GameContent.RooftopLevel)
    {
        Engine.Scenes.LoadSceneNow(level);
        Time.FixedDeltaTime = PhysicsStep;

    }

    public void Frame() => Engine.RunFrame(FrameDt);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.RunFrame(FrameDt);
        }
    }

    /// <summary>
    /// Keeps the match going for the whole run: the boss cannot die and the end-of-match rules are off, so the
    /// launcher never stops taking taps and no result window takes over.
    /// </summary>
    public void KeepMatchRunning()
    {
        if (BossPawn.Instance is { IsDestroyed: false } boss)
        {
            boss.maxHealth = 1e9f;
            boss.health = 1e9f;
        }
        var fall = new List<FallTrigger>();
        Engine.Objects.FindAll(fall);
        foreach (var f in fall)
        {
            f.Enabled = false;
        }
        var detectors = new List<BossStatusDetector>();
        Engine.Objects.FindAll(detectors);
        foreach (var d in detectors)
        {
            d.Enabled = false;
        }
        // A knife kills whatever the boss's health: the level's trap is disarmed, and real play throws no knives.
        var knives = new List<TriggerKnife>();
        Engine.Objects.FindAll(knives);
        foreach (var k in knives)
        {
            k.Enabled = false;
        }
        // Hit-stop and slow motion would change how many steps a frame takes; the replay keeps recording.
        var hits = new List<HitFeedback>();
        Engine.Objects.FindAll(hits);
        foreach (var h in hits)
        {
            h.hitStopScale = 1f;
        }
        var slow = new List<SlowMotion>();
        Engine.Objects.FindAll(slow);
        foreach (var s in slow)
        {
            s.scale = 1f;
        }
        // BENCH_PILE=N tries another number of kept weapons.
        if (int.TryParse(Environment.GetEnvironmentVariable("BENCH_PILE"), out var keep) && keep > 0)
        {
            foreach (var s in Shooters())
            {
                s.keepLimit = keep;
            }
        }
    }

    /// <summary>A tap at the boss's pelvis (or where it was last seen) with the launcher's cooldown lifted.</summary>
    public void TapBoss()
    {
        foreach (var s in Shooters())
        {
            s.delayShoot = 0f;
            s.bFire = false;
        }
        if (BossView.ScreenPoint() is { } p)
        {
            _lastAim = p;
        }
        Input.InjectPress(_lastAim);
    }

    /// <summary>A tap at the boss with the launcher left at its own rate, as a player taps.</summary>
    public void AimAtBoss()
    {
        if (BossView.ScreenPoint() is { } p)
        {
            _lastAim = p;
        }
        Input.InjectPress(_lastAim);
    }

    /// <summary>Loads the next weapon of the launcher's table, so a long match builds a mixed pile.</summary>
    public void NextWeapon()
    {
        _managers.Clear();
        Engine.Objects.FindAll(_managers);
        foreach (var m in _managers)
        {
            for (var step = 1; step <= m.weapon.Length; step++)
            {
                var id = (BossGame.currentWeaponID + step) % m.weapon.Length;
                if (m.HasWeapon(id) && id != WeaponCatalog.Knife)
                {
                    m.SetWeapon(id);
                    break;
                }
            }
        }
    }

    private List<WeaponShooter> Shooters()
    {
        _shooters.Clear();
        Engine.Objects.FindAll(_shooters);
        return _shooters;
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Engine.Dispose();
    }

    /// <summary>The first few game errors, echoed so a broken run does not pass for a fast one.</summary>
    private sealed class ErrorEcho : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error && Log.ErrorCount <= 5)
            {
                Console.Error.WriteLine("bench: game error: " + message);
            }
        }
    }
}
