/*
 * Gathers match facts for the report from two sides. AfterFrame samples the boss's bone speeds and
 * the throw count once per frame, while Write receives log lines and counts those of the
 * notification bus. Boss, Notifications, ResultText and Launched then work out their answers when
 * asked, from the collected state or from the live scene objects. Times all come from the engine's
 * unscaled clock, so throws, hits and speed samples can be compared with each other.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Game.Boss;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Desktop;

/// <summary>
/// Watches the match for the report: the boss's start and fastest bone over the last ten seconds, posts on
/// the notification bus (counted from the bus's own log lines), and the result label.
/// </summary>
public sealed class MatchWatch : ILogSink
{
    private const double Window = 10.0;
    private const string Prefix = "Notification-";

    private readonly Queue<(double Time, float Speed)> _speeds = new(2048);
    /// <summary>
    /// Keyed by the whole log line, prefix included; Notifications strips the prefix when it reads
    /// them.
    /// </summary>
    private readonly Dictionary<string, int> _posts = new();
    private readonly List<ResultMenu> _results = new();
    private readonly List<WeaponShooter> _shooters = new();
    private BossPawn? _boss;
    private Vector3 _pelvisStart;
    private readonly List<double> _launchTimes = new();
    private readonly List<double> _hitTimes = new();
    private int _launchesSeen;

    /// <summary>Keeps the unscaled time of every throw and boss hit (for lining a recording up with the match).</summary>
    public bool RecordTimes { get; set; }

    public IReadOnlyList<double> LaunchTimes => _launchTimes;

    public IReadOnlyList<double> HitTimes => _hitTimes;

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        // Runs before the boss check, so throws are timed even while there is no boss. With
        // RecordTimes off, the scene is not searched at all.
        if (RecordTimes && Launched() is int launched)
        {
            // One entry per throw: a total going from 3 to 5 within a frame adds the same time
            // twice.
            for (; _launchesSeen < launched; _launchesSeen++)
            {
                _launchTimes.Add(Time.UnscaledTimeDouble);
            }
        }
        var boss = BossPawn.Instance;
        if (boss is null || boss.IsDestroyed)
        {
            return;
        }
        // A new boss object means a new start position and an empty speed window, so the previous
        // boss's speeds don't count towards this one's maximum.
        if (!ReferenceEquals(boss, _boss))
        {
            _boss = boss;
            _pelvisStart = boss.pelvis?.Position ?? boss.Transform.Position;
            _speeds.Clear();
        }
        var fastest = 0f;
        if (boss.ragdollDriver is { } ragdoll)
        {
            var bones = ragdoll.Bones;
            for (var i = 0; i < bones.Count; i++)
            {
                var b = bones[i];
                if (b is not null && !b.IsDestroyed)
                {
                    fastest = MathF.Max(fastest, b.Velocity.Length());
                }
            }
        }
        double now = Time.UnscaledTimeDouble;
        // Queued even when the speed is 0 or there is no ragdoll.
        _speeds.Enqueue((now, fastest));
        // Samples enter in time order, so checking the front is enough: at 25 s everything before
        // 15 s leaves, and a sample at exactly 15 s stays.
        while (_speeds.Count > 0 && _speeds.Peek().Time < now - Window)
        {
            _speeds.Dequeue();
        }
    }

    /// <summary>
    /// Null until AfterFrame has seen a boss, and again once that boss is destroyed. The top speed
    /// covers the samples still queued, at most the last ten seconds as of the latest sample.
    /// </summary>
    public BossReport? Boss()
    {
        if (_boss is null || _boss.IsDestroyed)
        {
            return null;
        }
        var max = 0f;
        foreach (var (_, speed) in _speeds)
        {
            max = MathF.Max(max, speed);
        }
        var pelvis = _boss.pelvis?.Position ?? _boss.Transform.Position;
        var state = _boss.currentState == BOSS_STATE.DEATH ? "DEATH" : _boss.currentState.ToString();
        return new BossReport(_boss.health, _boss.maxHealth, state, _boss.falled, pelvis, _pelvisStart, max);
    }

    public IReadOnlyDictionary<string, int> Notifications()
    {
        var named = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (line, count) in _posts)
        {
            // "Notification-OnHit" becomes "OnHit". The cut is always in range, since Write stores
            // only lines that start with the prefix.
            named[line[Prefix.Length..]] = count;
        }
        return named;
    }

    /// <summary>
    /// Takes the first result menu whose label has text; null means no engine loop, no menu or only
    /// empty labels.
    /// </summary>
    public string? ResultText()
    {
        _results.Clear();
        EngineLoop.Current?.Objects.FindAll(_results);
        foreach (var r in _results)
        {
            if (r.missionResult is { } label && label.Value.Length > 0)
            {
                return label.Value;
            }
        }
        return null;
    }

    /// <summary>
    /// Sums over all shooters found. Null says there is no shooter, which differs from 0, a shooter
    /// that has not thrown yet.
    /// </summary>
    public int? Launched()
    {
        _shooters.Clear();
        EngineLoop.Current?.Objects.FindAll(_shooters);
        if (_shooters.Count == 0)
        {
            return null;
        }
        var total = 0;
        foreach (var s in _shooters)
        {
            total += s.LaunchCount;
        }
        return total;
    }

    // The bus writes one cached line per post; counting by the line itself allocates nothing.
    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Info || !message.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return;
        }
        _posts[message] = _posts.TryGetValue(message, out var n) ? n + 1 : 1;
        // Hits are timed as the line arrives, not in AfterFrame. Both parts of the compared text
        // are constants, so joining them costs nothing at run time.
        if (RecordTimes && message == Prefix + "OnHit")
        {
            _hitTimes.Add(Time.UnscaledTimeDouble);
        }
    }
}
