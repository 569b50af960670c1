using BossBash.Engine.Core;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Weapons;

namespace BossBash.Game.Feel;

/// <summary>What the player did this match, for the result window: throws, hits, the biggest hit and the time.</summary>
public sealed class MatchStats : Behaviour
{
    public static MatchStats? Instance { get => LoopSingleton.Get<MatchStats>(); set => LoopSingleton.Set(value); }

    public WeaponShooter? shooter;

    public int hits;

    /// <summary>The hardest hit's impact value (the struck bone's squared speed).</summary>
    public float biggestHit;

    public bool bEnded;

    private int _throwsAtStart;
    private int _throwsAtEnd;
    private float _started;
    private float _seconds;

    public int Throws => (bEnded ? _throwsAtEnd : shooter?.LaunchCount ?? 0) - _throwsAtStart;

    /// <summary>Game seconds from the level's start to the end of the match (or to now).</summary>
    public float Seconds => bEnded ? _seconds : Time.TimeSinceStart - _started;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        _started = Time.TimeSinceStart;
        _throwsAtStart = shooter?.LaunchCount ?? 0;
        var bus = NotificationsManager.Instance;
        bus.AddListener(this, "OnHit");
        bus.AddListener(this, "OnBossStop");
    }

    public void OnHit(CollisionBroadcaster comp)
    {
        if (bEnded || comp is null)
        {
            return;
        }
        hits++;
        if (comp.speed > biggestHit)
        {
            biggestHit = comp.speed;
        }
    }

    public void OnBossStop()
    {
        if (bEnded)
        {
            return;
        }
        _seconds = Seconds;
        _throwsAtEnd = shooter?.LaunchCount ?? 0;
        bEnded = true;
    }
}
