using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Ragdoll.Body;
using Jitter2.LinearMath;

namespace BossBash.Ragdoll.Components;

/// <summary>
/// Keeps a living ragdoll on its feet: a limited upward force and upright torques hold pelvis and chest, pushes
/// make it give way and step, a hard knock (or a tilt it cannot recover) makes it fall, and after a while on the
/// ground it is raised back up. Struck bones go slack for a moment, so every hit shows.
/// </summary>
public sealed class BalanceBehaviour : Behaviour
{
    /// <summary>Tuning: how hard it holds itself up, what knocks it over, how it falls, gets up and takes hits.</summary>
    public BalanceSettings settings = new();

    private readonly float[] _weakness = new float[HumanBones.Count];
    private readonly float[] _boneShock = new float[HumanBones.Count];
    private readonly JVector[] _lastVelocity = new JVector[HumanBones.Count];
    private RagdollDriver? _driver;
    private RagdollRig? _rig;
    private JVector _lastMomentum;
    private bool _measured;
    private float _pushed;
    private float _contactPush;
    private float _stateTime;
    private float _tiltTime;
    private JVector _upFromPosition;
    private JQuaternion _upFromPelvis;
    private JQuaternion _upFromChest;
    private readonly GroundRider _ground = new();
    private readonly GaitTracker _gait = new();
    private readonly KneelTracker _kneel = new();
    private bool _knockRequested;

    /// <summary>Raised when the body is knocked over (or killed while up).</summary>
    public event Action? OnLoseBalance;

    /// <summary>Raised when the body is back on its feet.</summary>
    public event Action? OnRegainBalance;

    /// <summary>A contact of a bone with something outside the body began: the bone and the contact's impulse in N·s.</summary>
    public event Action<Rigidbody, float>? OnCollisionImpulse;

    public BalanceState State { get; private set; } = BalanceState.Balanced;

    public bool IsBalanced => State == BalanceState.Balanced;

    /// <summary>Where the pelvis is held: x and z on the floor plane; y is the standing height.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Facing, radians about +Y; 0 faces +Z.</summary>
    public float Heading { get; set; }

    public float StandHeight { get; private set; }

    /// <summary>Push from outside in the last step, N·s.</summary>
    public float Shock { get; private set; }

    /// <summary>0..1: how much a recent push has loosened the hold on pelvis and chest.</summary>
    public float Stagger { get; private set; }

    /// <summary>0..1: how far down on one knee a medium blow has taken the body (0 when not kneeling).</summary>
    public float Kneeling => _kneel.Amount;

    internal ReadOnlySpan<float> Weakness => _weakness;

    internal Gait Gait => _gait.Current;

    /// <summary>Knocks the body over at the next physics step, as a hard hit would.</summary>
    public void Knock() => _knockRequested = true;

    internal void Bind(RagdollDriver ragdoll, RagdollRig rig)
    {
        _driver = ragdoll;
        _rig = rig;
        var p = rig.Pelvis.Position;
        StandHeight = p.Y;
        Anchor = new Vector3(p.X, StandHeight, p.Z);
        Heading = JitterMath.Yaw(rig.Pelvis.Orientation);
        _gait.Restart(Anchor);
        _measured = false;
    }

    /// <summary>Reads what happened in the last step: pushes, jolted bones, the stagger they cause.</summary>
    internal void Measure(float dt)
    {
        var rig = _rig!;
        var momentum = rig.Momentum();
        if (_measured)
        {
            // Push from outside: momentum change less gravity and less what our own support gave.
            // The floor may push up by up to the body's weight; only an upward push beyond that counts.
            var d = momentum - _lastMomentum - rig.SupportImpulse;
            var weight = rig.TotalMass * MathF.Max(0f, -PhysicsWorld.Gravity.Y) * dt;
            d.Y += weight;
            var up = d.Y > 0f ? MathF.Max(0f, d.Y - weight) : d.Y;
            // Going down on a knee is the body's own doing: the floor catching the knee is no blow.
            var lift = _kneel.Active ? 0f : up;
            Shock = MathF.Max(MathF.Sqrt(d.X * d.X + lift * lift + d.Z * d.Z), _contactPush);
            // A throw can push over several steps; remember recent pushes briefly.
            _pushed = _pushed * MathF.Exp(-dt / MathF.Max(1e-3f, settings.shockMemory)) + Shock;
        }
        _lastMomentum = momentum;
        _contactPush = 0f;

        var bodies = rig.Bodies;
        for (var i = 0; i < bodies.Length; i++)
        {
            var v = bodies[i].Velocity;
            var shock = _measured ? (v - _lastVelocity[i]).Length() * bodies[i].Mass : 0f;
            _lastVelocity[i] = v;
            // A contact's own impulse counts too: joints share a blow with the neighbours within the same step.
            shock = MathF.Max(shock, _boneShock[i]);
            _boneShock[i] = 0f;
            _weakness[i] = MathF.Max(0f, _weakness[i] - settings.recoverRate * dt);
            if (shock > settings.shockDeadZone)
            {
                Weaken(i, (shock - settings.shockDeadZone) / settings.boneResistance);
            }
        }
        Stagger = MathF.Max(0f, Stagger - settings.staggerRecoverRate * dt);
        if (Shock > settings.shockDeadZone)
        {
            Stagger = MathF.Min(1f, MathF.Max(Stagger, (Shock - settings.shockDeadZone) / settings.knockImpulse));
        }
        _measured = true;
    }

    /// <summary>Runs the balance for one step and returns the factor on muscle strength.</summary>
    internal float Drive(float dt, bool alive, PoseAnimator animator)
    {
        var rig = _rig!;
        var pelvis = rig.Pelvis;
        var pp = pelvis.Position;
        _stateTime += dt;
        var muscle = 1f;
        if (State == BalanceState.Balanced && ShouldFall(dt, alive, pp, animator.Drop))
        {
            LoseBalance();
        }
        else if (State == BalanceState.GettingUp && (_pushed >= settings.knockImpulse || _knockRequested || !alive))
        {
            LoseBalance();
        }
        _knockRequested = false;
        if (State == BalanceState.Balanced)
        {
            _kneel.Update(dt, Shock, _pushed, settings);
        }
        else
        {
            _kneel.Stop();
        }
        animator.Kneel = _kneel.Amount;

        switch (State)
        {
            case BalanceState.Balanced:
                GiveWay(dt, pp);
                DriveStanding(animator);
                break;
            case BalanceState.Unbalanced:
                // The fall pose carries the body down; once it lies there its limbs go loose.
                var loose = Math.Clamp((_stateTime - settings.settleTime) / 0.5f, 0f, 1f);
                muscle = settings.fallenMuscle + (settings.looseMuscle - settings.fallenMuscle) * loose;
                rig.SetSupport(pp, 0f, 0f);
                rig.SetUpright(pelvis.Orientation, rig.Bodies[HumanBones.Chest].Orientation, 0f, 0f);
                if (alive && _stateTime >= settings.downTime && (pelvis.Velocity.LengthSquared() < 0.25f || _stateTime > settings.downTime * 2f))
                {
                    BeginGetUp();
                }
                break;
            case BalanceState.GettingUp:
                var k = Math.Clamp(_stateTime / settings.getUpTime, 0f, 1f);
                muscle = settings.looseMuscle + (1f - settings.looseMuscle) * MathF.Min(1f, k * 2.5f);
                DriveGettingUp(k, animator);
                if (_stateTime >= settings.getUpTime)
                {
                    TryFinishGetUp(pp);
                }
                if (State == BalanceState.GettingUp && _stateTime >= settings.getUpTime + settings.getUpGrace)
                {
                    // Did not make it up: lie down again and retry later.
                    State = BalanceState.Unbalanced;
                    _stateTime = 0f;
                }
                break;
        }
        // Steps follow the support point's motion over the ground, not the ground's own.
        _gait.Update(Anchor, _ground.TakeMoved(), Heading, State == BalanceState.Balanced, settings.stride, dt);
        return muscle;
    }

    /// <summary>A bone's contact began (reported by the engine after the step).</summary>
    internal void OnBoneContact(int bone, Contact contact)
    {
        var other = contact.OtherBody;
        if (other is not null && _driver is not null && IsOwnBone(other))
        {
            return;
        }
        var impulse = contact.Impulse;
        if (impulse >= settings.minImpulseReport && _driver is not null)
        {
            OnCollisionImpulse?.Invoke(_driver.Bones[bone], impulse);
        }
        // Weapons and props (anything that moves) jolt the bone; the floor does not.
        if (other is not null && !other.IsKinematic)
        {
            _boneShock[bone] = MathF.Max(_boneShock[bone], impulse);
            _contactPush += impulse;
        }
    }

    private bool IsOwnBone(Rigidbody body)
    {
        var bones = _driver!.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            if (ReferenceEquals(bones[i], body))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Muscle strength factor of each bone after recent hits (1 = untouched).</summary>
    internal float Firmness(int bone) => 1f - _weakness[bone];

    private void Weaken(int bone, float amount)
    {
        amount = MathF.Min(0.9f, amount);
        _weakness[bone] = MathF.Max(_weakness[bone], amount);
        var spread = amount * settings.spreadToNeighbours;
        var specs = _rig!.Specs;
        var parent = specs[bone].Parent;
        if (parent >= 0)
        {
            _weakness[parent] = MathF.Max(_weakness[parent], spread);
        }
        for (var j = 0; j < specs.Length; j++)
        {
            if (specs[j].Parent == bone)
            {
                _weakness[j] = MathF.Max(_weakness[j], spread);
            }
        }
    }

    private bool ShouldFall(float dt, bool alive, in JVector pp, float drop)
    {
        if (!alive || _knockRequested || _pushed >= settings.knockImpulse)
        {
            return true;
        }
        var rig = _rig!;
        // A staggering body leans further and longer before it counts as falling: it is catching itself.
        var staggering = Staggering;
        var maxTilt = (staggering ? settings.staggerTiltDeg : settings.maxTiltDeg) * MathF.PI / 180f;
        var tilted = JitterMath.Tilt(rig.Pelvis.Orientation) > maxTilt || JitterMath.Tilt(rig.Bodies[HumanBones.Chest].Orientation) > maxTilt * 1.4f;
        _tiltTime = tilted ? _tiltTime + dt : 0f;
        if (_tiltTime > (staggering ? 0.3f : 0.12f) || pp.Y < StandHeight - drop - settings.maxDrop)
        {
            return true;
        }
        float dx = pp.X - Anchor.X, dz = pp.Z - Anchor.Z;
        var reach = staggering ? settings.maxOffset * 1.6f : settings.maxOffset;
        return dx * dx + dz * dz > reach * reach;
    }

    private bool Staggering => Stagger > 0.05f || _kneel.Active;

    private void GiveWay(float dt, in JVector pp)
    {
        // Carry the support point along with whatever the feet stand on (a cart, a moving platform).
        var moved = _ground.Ride(_rig!, dt);
        Anchor += moved;
        StandHeight += moved.Y;
        float dx = pp.X - Anchor.X, dz = pp.Z - Anchor.Z;
        var off = MathF.Sqrt(dx * dx + dz * dz);
        // On moving ground the pelvis trails the carried support point; that is no push to give way to.
        var riding = moved.LengthSquared() > 1e-8f;
        if (off > settings.stumbleOffset && !riding)
        {
            // The support point follows the pushed pelvis and the legs step after it.
            var move = MathF.Min(off - settings.stumbleOffset, (Staggering ? settings.catchSpeed : settings.stumbleSpeed) * dt);
            Anchor += new Vector3(dx / off * move, 0f, dz / off * move);
        }
    }

    private void DriveStanding(PoseAnimator animator)
    {
        var rig = _rig!;
        var targets = animator.Targets;
        var yaw = JQuaternion.CreateRotationY(Heading);
        var pelvisTarget = yaw * targets[HumanBones.Pelvis];
        var chestTarget = pelvisTarget * targets[HumanBones.Spine] * targets[HumanBones.Chest];
        // Aim a little above standing height: the support pulls up with its full (partial-weight) force and the legs carry the rest.
        var target = new JVector(Anchor.X, StandHeight + 0.05f - animator.Drop, Anchor.Z);
        var weight = rig.TotalMass * MathF.Max(0f, -PhysicsWorld.Gravity.Y);
        // On the knee the body braces rather than goes slack.
        var hold = 1f - settings.staggerStrength * Stagger * (1f - 0.6f * _kneel.Amount);
        rig.SetSupport(target, settings.supportWeightFraction * weight, settings.horizontalForce * hold);
        rig.SetUpright(pelvisTarget, chestTarget,
            settings.pelvisTorque * hold * Firmness(HumanBones.Pelvis), settings.chestTorque * hold * Firmness(HumanBones.Chest));
    }

    private void BeginGetUp()
    {
        var rig = _rig!;
        State = BalanceState.GettingUp;
        _stateTime = 0f;
        _upFromPosition = rig.Pelvis.Position;
        _upFromPelvis = rig.Pelvis.Orientation;
        _upFromChest = rig.Bodies[HumanBones.Chest].Orientation;
        Heading = JitterMath.Yaw(_upFromPelvis);
        // Stand up on whatever it lies on, which may be lower or higher than where it started.
        StandHeight = Ground() + rig.Specs[HumanBones.Pelvis].Center.Y;
        Anchor = new Vector3(_upFromPosition.X, StandHeight, _upFromPosition.Z);
        _gait.Restart(Anchor);
        _pushed = 0f;
    }

    private float Ground()
    {
        var rig = _rig!;
        var ground = float.MaxValue;
        for (var i = 0; i < rig.Bodies.Length; i++)
        {
            ground = MathF.Min(ground, rig.Bodies[i].Position.Y - rig.Specs[i].Radius);
        }
        return ground;
    }

    /// <summary>
    /// Getting up in three moves over the get-up time: roll over towards the ground, push up onto one knee,
    /// stand. <paramref name="k"/> runs from 0 to 1 over the whole of it.
    /// </summary>
    private void DriveGettingUp(float k, PoseAnimator animator)
    {
        var rig = _rig!;
        var yaw = JQuaternion.CreateRotationY(Heading);
        var roll = Smooth(k / 0.3f);
        var push = Smooth((k - 0.25f) / 0.4f);
        var stand = Smooth((k - 0.6f) / 0.4f);
        // Leaning forward over the knee, the way a body pushes itself up.
        var lean = yaw * JQuaternion.CreateRotationX(0.6f);
        var kneelY = StandHeight + 0.05f - animator.kneelDrop;
        var y = _upFromPosition.Y + (kneelY - _upFromPosition.Y) * push + (StandHeight + 0.05f - kneelY) * stand;
        var weight = rig.TotalMass * MathF.Max(0f, -PhysicsWorld.Gravity.Y);
        // Lift with more than body weight while pushing up, then settle to the standing support.
        var lift = (settings.getUpLift - (settings.getUpLift - settings.supportWeightFraction) * stand) * weight * MathF.Min(1f, push * 2f + roll * 0.2f);
        var firm = MathF.Max(roll * 0.5f, push);
        rig.SetSupport(new JVector(Anchor.X, y, Anchor.Z), lift, settings.horizontalForce * firm);
        var bend = MathF.Max(roll, push);
        var pelvisGoal = JitterMath.Nlerp(JitterMath.Nlerp(_upFromPelvis, lean, bend), yaw, stand);
        var chestGoal = JitterMath.Nlerp(JitterMath.Nlerp(_upFromChest, lean, bend), yaw, stand);
        rig.SetUpright(pelvisGoal, chestGoal, settings.pelvisTorque * firm, settings.chestTorque * firm);
        animator.Kneel = push * (1f - stand);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void TryFinishGetUp(in JVector pp)
    {
        var upright = settings.maxTiltDeg * 0.5f * MathF.PI / 180f;
        if (JitterMath.Tilt(_rig!.Pelvis.Orientation) > upright || pp.Y < StandHeight - 0.15f)
        {
            return;
        }
        State = BalanceState.Balanced;
        _stateTime = 0f;
        _tiltTime = 0f;
        _pushed = 0f;
        OnRegainBalance?.Invoke();
    }

    private void LoseBalance()
    {
        State = BalanceState.Unbalanced;
        _stateTime = 0f;
        _tiltTime = 0f;
        OnLoseBalance?.Invoke();
    }
}
