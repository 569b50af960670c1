using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Weapons;

namespace BossBash.Game.Levels;

/// <summary>
/// Carries the rider with the cart until the first throw: every change of the cart's velocity is passed on
/// to his bones, so bumps and the start do not throw him off on their own. While he rides, a bone's hit
/// threshold grows with the cart's speed: a hit counts the bone's own speed, and a foot settling on a deck
/// that moves at speed is not a blow.
/// </summary>
public sealed class RiderHold : Behaviour
{
    public Rigidbody? cart;
    public Rigidbody[] bones = Array.Empty<Rigidbody>();
    public CollisionBroadcaster[] broadcasters = Array.Empty<CollisionBroadcaster>();
    public WeaponShooter? shooter;
    public bool bReleased;
    public bool bOff;

    /// <summary>Whether the cart's changes of speed are passed on to the rider.</summary>
    public bool carry;

    private Vector3 _last;
    private float[] _thresholds = Array.Empty<float>();
    private Rigidbody? _pelvis;

    protected override void OnStart()
    {
        NotificationsManager.Instance.AddListener(this, "OnBossFall");
        _last = cart?.Velocity ?? Vector3.Zero;
        _pelvis = BossPawn.Instance?.pelvis;
        _thresholds = new float[broadcasters.Length];
        for (var i = 0; i < broadcasters.Length; i++)
        {
            _thresholds[i] = broadcasters[i].minVelocity;
        }
    }

    public void OnBossFall()
    {
        bReleased = true;
        bOff = true;
        for (var i = 0; i < broadcasters.Length; i++)
        {
            broadcasters[i].minVelocity = _thresholds[i];
        }
    }

    protected override void OnPhysicsStep()
    {
        if (cart is null || cart.IsDestroyed)
        {
            return;
        }
        var velocity = cart.Velocity;
        if (!bOff)
        {
            var ride = velocity.Length();
            for (var i = 0; i < broadcasters.Length; i++)
            {
                var own = MathF.Sqrt(_thresholds[i]);
                broadcasters[i].minVelocity = (ride + own) * (ride + own);
            }
        }
        var change = velocity - _last;
        _last = velocity;
        bReleased |= shooter is { LaunchCount: > 0 };
        if (!carry || bReleased || _pelvis is null || _pelvis.IsDestroyed)
        {
            return;
        }
        foreach (var bone in bones)
        {
            if (!bone.IsDestroyed && !bone.IsKinematic)
            {
                bone.Velocity += change;
            }
        }
    }
}
