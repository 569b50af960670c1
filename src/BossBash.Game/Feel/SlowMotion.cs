using BossBash.Engine.Core;
using BossBash.Game.Boss;
using BossBash.Game.Core;

namespace BossBash.Game.Feel;

/// <summary>
/// Slows time to about a third for the killing blow and for the boss going over an edge, then eases back.
/// Sounds keep their pitch: impacts and screams stay crisp and readable while the bodies drift.
/// </summary>
public sealed class SlowMotion : Behaviour
{
    public float scale = 0.33f;

    /// <summary>Real seconds held at <see cref="scale"/>, then real seconds back to normal speed.</summary>
    public float hold = 1.4f;
    public float easeBack = 0.8f;

    private readonly TimeScaleRequest _request = new("slow motion");
    private bool _sawDeath;

    public TimeScaleRequest Request => _request;

    /// <summary>Times slow motion started in this level.</summary>
    public int Count { get; private set; }

    protected override void OnStart() => NotificationsManager.Instance.AddListener(this, "OnBossFall");

    protected override void OnDestroyed() => _request.Release();

    public void OnBossFall() => Begin();

    protected override void OnUpdate()
    {
        var boss = BossPawn.Instance;
        if (!_sawDeath && boss is not null && !boss.IsDestroyed && boss.currentState == BOSS_STATE.DEATH)
        {
            _sawDeath = true;
            Begin();
        }
        // Free play brings him back: his next death slows time again.
        else if (_sawDeath && boss is { IsDestroyed: false } && boss.currentState != BOSS_STATE.DEATH)
        {
            _sawDeath = false;
        }
    }

    public void Begin()
    {
        Count++;
        _request.Pulse(scale, hold, easeBack);
    }
}
