using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Ragdoll.Components;

namespace BossBash.Game.Feel;

/// <summary>
/// Makes every hit on the boss read: the struck bone flashes, the camera shakes by the hit's strength, the
/// heaviest hits freeze time for a few hundredths of a second, and the cash a frame's hits paid floats up
/// from the hardest of them. It only listens; health, cash and the notifications are the rules' business.
/// </summary>
public sealed class HitFeedback : Behaviour
{
    /// <summary>Trauma a light, medium and heavy hit add to the camera shake.</summary>
    public float lightShake = 0.22f;
    public float mediumShake = 0.42f;
    public float heavyShake = 0.7f;

    /// <summary>Time scale and real seconds of the hit-stop on a heavy hit.</summary>
    public float hitStopScale = 0.04f;
    public float hitStopSeconds = 0.07f;

    private readonly TimeScaleRequest _hitStop = new("hit-stop");
    private bool _pending;
    private float _pendingSpeed;
    private Vector3 _pendingPoint;
    private int _earnSeen;
    private float _impulse;
    private BalanceBehaviour? _puppet;

    public TimeScaleRequest HitStop => _hitStop;

    /// <summary>Score and kind of the last frame with a hit.</summary>
    public float LastScore { get; private set; }

    public HitKind LastKind { get; private set; }

    protected override void OnStart()
    {
        _earnSeen = BossGame.moneyEearn;
        NotificationsManager.Instance.AddListener(this, "OnHit");
        // The bone's speed misses how heavy the thing was; the contact impulse carries it.
        if (BossPawn.Instance is { IsDestroyed: false, puppet: { } puppet })
        {
            _puppet = puppet;
            puppet.OnCollisionImpulse += OnImpulse;
        }
    }

    protected override void OnDestroyed()
    {
        _hitStop.Release();
        if (_puppet is not null)
        {
            _puppet.OnCollisionImpulse -= OnImpulse;
        }
    }

    private void OnImpulse(Rigidbody bone, float impulse)
    {
        if (float.IsFinite(impulse) && impulse > _impulse)
        {
            _impulse = impulse;
        }
    }

    public void OnHit(CollisionBroadcaster comp)
    {
        if (comp is null || comp.IsDestroyed)
        {
            return;
        }
        var speed = comp.speed;
        // Every struck bone lights up at once; the rest waits for the frame's impulses.
        comp.SceneObject.GetComponent<BoneFlash>()?.Flash(0.5f + 0.5f * HitStrength.Normalised(speed));
        if (!_pending || speed > _pendingSpeed)
        {
            _pendingSpeed = speed;
            _pendingPoint = comp.Transform.Position;
        }
        _pending = true;
    }

    /// <summary>Explosions and other blows that are not bone contacts shake the view as hard as a heavy hit.</summary>
    public void Blast(float trauma = 1f)
    {
        var shake = CameraShake.Instance;
        if (shake is not null && !shake.IsDestroyed)
        {
            shake.AddTrauma(trauma);
        }
        _hitStop.Pulse(hitStopScale, hitStopSeconds);
    }

    // Late, so the cash for this frame's hits has been paid and their impulses are in, whatever order the
    // bus and the contacts called their listeners in.
    protected override void OnLateUpdate()
    {
        var earn = BossGame.moneyEearn;
        if (_pending)
        {
            _pending = false;
            LastScore = HitStrength.Score(_pendingSpeed, _impulse);
            LastKind = HitStrength.Classify(LastScore);
            var shake = CameraShake.Instance;
            if (shake is not null && !shake.IsDestroyed)
            {
                shake.AddTrauma(LastKind switch
                {
                    HitKind.Heavy => heavyShake,
                    HitKind.Medium => mediumShake,
                    HitKind.Light => lightShake,
                    _ => 0f,
                });
            }
            if (LastKind == HitKind.Heavy)
            {
                _hitStop.Pulse(hitStopScale, hitStopSeconds);
            }
            var paid = earn - _earnSeen;
            var popups = CashPopups.Instance;
            if (paid > 0 && popups is not null && !popups.IsDestroyed)
            {
                popups.Show(_pendingPoint, paid, HitStrength.Normalised(LastScore));
            }
        }
        _earnSeen = earn;
        _impulse = 0f;
    }
}
