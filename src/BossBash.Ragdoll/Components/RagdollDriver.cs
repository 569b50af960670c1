using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Ragdoll.Body;
using Jitter2.Dynamics;

namespace BossBash.Ragdoll.Components;

/// <summary>
/// The master of the ragdoll: every physics step it drives each joint's muscle toward the <see cref="PoseAnimator"/>'s
/// target with strength scaled by <see cref="muscleWeight"/>, runs the <see cref="BalanceBehaviour"/> and the
/// <see cref="WalkController"/>, and keeps speeds sane. <see cref="Kill()"/> lets the body go limp for good.
/// Lives on the humanoid's root object, next to the other three components; the bones are found by name below it.
/// </summary>
// The rig is disposed in OnDestroyed: a component's life ends with its object, not with a using block.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Disposed in OnDestroyed.")]
public sealed class RagdollDriver : Behaviour
{
    /// <summary>Overall muscle strength, 0 (limp) to 1.</summary>
    public float muscleWeight = 1f;

    /// <summary>The proportions the bones were built with (names and joint layout come from these).</summary>
    public HumanoidProportions proportions = HumanoidProportions.Default;

    public float maxLinearSpeed = 50f;
    public float maxAngularSpeed = 30f;

    /// <summary>
    /// Moves the root object with the body (under the pelvis, at the feet or the ground, facing the heading), so
    /// the root's position is the boss's position. Needs a rigid body on the root; the builder adds a kinematic one.
    /// </summary>
    public bool followBody = true;

    // How far the body may get from the root before the root moves after it (metres, and cos of half of 5°).
    private const float FollowSlack = 0.05f;
    private const float FollowSlackCos = 0.99905f;

    private readonly Rigidbody[] _bones = new Rigidbody[HumanBones.Count];
    private readonly float[] _weights = new float[HumanBones.Count];
    private RagdollRig? _rig;
    private Rigidbody? _root;
    private BalanceBehaviour? _balance;
    private WalkController? _walk;
    private PoseAnimator? _animator;
    private KillSettings? _killSettings;
    private bool _fadeStarted;
    private float _fadeFrom;
    private float _fadeTime;
    private float _fadeLeft;
    private float[]? _aliveDamping;

    public bool IsAlive { get; private set; } = true;

    /// <summary>The bones in the order of <see cref="HumanBones"/>; valid once the ragdoll has started.</summary>
    public IReadOnlyList<Rigidbody> Bones => _bones;

    public Rigidbody Pelvis => _bones[HumanBones.Pelvis];

    /// <summary>The joints and servos; null until the ragdoll has started.</summary>
    internal RagdollRig? Rig => _rig;

    public BalanceBehaviour? Balance => _balance;

    public PoseAnimator? Animator => _animator;

    public WalkController? Walk => _walk;

    /// <summary>The bone called <paramref name="name"/> ("Pelvis", "UpperArm_L", ...), or null.</summary>
    public Rigidbody? GetBone(string name)
    {
        var i = HumanBones.IndexOf(name);
        if (i < 0)
        {
            return null;
        }
        return _bones[i] ?? Transform.FindDeep(name)?.SceneObject.GetComponent<Rigidbody>();
    }

    /// <summary>Kills with the default settings: muscles fade out over 0.3 s, support goes, the body falls limp.</summary>
    public void Kill() => Kill(KillSettings.Default);

    public void Kill(KillSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        IsAlive = false;
        _killSettings = settings;
        if (_rig is not null)
        {
            ApplyKill();
        }
    }

    /// <summary>
    /// Brings a killed body back to life where it lies: muscles at full strength, living drag, no sleeping. The
    /// balance then gets it up as after any knock-down.
    /// </summary>
    public void Revive()
    {
        IsAlive = true;
        _killSettings = null;
        _fadeStarted = false;
        _fadeLeft = 0f;
        muscleWeight = 1f;
        if (_rig is null || _rig.IsDisposed)
        {
            return;
        }
        if (_aliveDamping is { } damping)
        {
            for (var i = 0; i < _bones.Length; i++)
            {
                _bones[i].LinearDamping = damping[2 * i];
                _bones[i].AngularDamping = damping[2 * i + 1];
            }
        }
        _rig.AllowSleep(false);
    }

    protected internal override void OnStart() => EnsureRig();

    protected internal override void OnPhysicsStep() => Step(Time.DeltaTime);

    /// <summary>One physics step of the ragdoll: walk, balance, pose, muscles, root.</summary>
    internal void Step(float dt)
    {
        if (!EnsureRig())
        {
            return;
        }
        var rig = _rig!;

        if (_fadeLeft > 0f)
        {
            _fadeLeft = MathF.Max(0f, _fadeLeft - dt);
            muscleWeight = MathF.Min(muscleWeight, _fadeFrom * (_fadeLeft / _fadeTime));
        }
        muscleWeight = Math.Clamp(muscleWeight, 0f, 1f);

        var balance = _balance!;
        balance.Measure(dt);
        if (_walk is not null && _walk.IsActiveAndEnabled && IsAlive)
        {
            _walk.Step(dt, balance);
        }
        var factor = balance.Drive(dt, IsAlive, _animator!);
        _animator!.Sample(dt, balance.State == BalanceState.Unbalanced, balance.Gait);
        var w = muscleWeight * factor;
        for (var i = 0; i < _weights.Length; i++)
        {
            _weights[i] = w * balance.Firmness(i);
        }
        rig.SetMuscles(_animator.Targets, _weights);
        if (followBody)
        {
            FollowBody(dt);
        }
    }

    protected internal override void OnDestroyed()
    {
        _rig?.Dispose();
        _rig = null;
    }

    private bool EnsureRig()
    {
        if (_rig is null)
        {
            return Bind();
        }
        if (_rig.IsDisposed)
        {
            return false;
        }
        for (var i = 0; i < _bones.Length; i++)
        {
            if (_bones[i].IsDestroyed || !ReferenceEquals(_bones[i].Native, _rig.Bodies[i]))
            {
                // A bone left the simulation: its joints went with it, so the ragdoll stops driving for good.
                _rig.Dispose();
                return false;
            }
        }
        return true;
    }

    // Kept apart from the per-step path: its lambda's captured locals would otherwise be allocated on every call.
    private bool Bind()
    {
        var specs = HumanoidLayout.Create(proportions);
        var natives = new RigidBody[specs.Length];
        for (var i = 0; i < specs.Length; i++)
        {
            var bone = Transform.FindDeep(specs[i].Name)?.SceneObject.GetComponent<Rigidbody>();
            var native = bone is null ? null : PhysicsBridge.Native(bone);
            if (bone is null || native is null)
            {
                return false;
            }
            _bones[i] = bone;
            natives[i] = native;
        }
        var world = PhysicsBridge.World(SceneObject.Engine);
        var engine = SceneObject.Engine;
        foreach (var bone in _bones)
        {
            bone.MaxLinearSpeed = maxLinearSpeed;
            bone.MaxAngularSpeed = maxAngularSpeed;
        }
        _animator = GetComponent<PoseAnimator>() ?? SceneObject.AddComponent<PoseAnimator>();
        _balance = GetComponent<BalanceBehaviour>() ?? SceneObject.AddComponent<BalanceBehaviour>();
        _walk = GetComponent<WalkController>();
        _rig = new RagdollRig(world, specs, natives, (a, b) => PhysicsBridge.IgnoreCollision(engine, _bones[a], _bones[b]));
        _root = GetComponent<Rigidbody>();
        _balance.Bind(this, _rig);
        for (var i = 0; i < _bones.Length; i++)
        {
            var relay = _bones[i].GetComponent<BoneContact>() ?? _bones[i].SceneObject.AddComponent<BoneContact>();
            relay.Balance = _balance;
            relay.Index = i;
        }
        if (!IsAlive)
        {
            ApplyKill();
        }
        return true;
    }

    /// <summary>Keeps the root under the body: a kinematic root travels there, a dynamic one is steered there.</summary>
    private void FollowBody(float dt)
    {
        if (_root is null || _root.IsDestroyed || !_root.IsActiveAndEnabled || _root.Native is null)
        {
            return;
        }
        var rig = _rig!;
        var pelvis = rig.Pelvis.Position;
        var ground = float.MaxValue;
        for (var i = 0; i < rig.Bodies.Length; i++)
        {
            ground = MathF.Min(ground, rig.Bodies[i].Position.Y - rig.Specs[i].Radius);
        }
        var feet = pelvis.Y - rig.Specs[HumanBones.Pelvis].Center.Y;
        var target = new Vector3(pelvis.X, MathF.Max(feet, ground), pelvis.Z);
        var heading = _balance!.IsBalanced ? _balance.Heading : JitterMath.Yaw(rig.Pelvis.Orientation);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        var current = _root.Position;
        if (Vector3.DistanceSquared(current, target) < FollowSlack * FollowSlack && MathF.Abs(Quaternion.Dot(_root.Rotation, rotation)) > FollowSlackCos)
        {
            // Near enough: let the root sleep. A moving root drags its children's transforms along, and the
            // engine would then wake sleeping bones to put them back.
            if (!_root.IsSleeping)
            {
                _root.Sleep();
            }
            return;
        }
        if (_root.IsKinematic)
        {
            _root.MovePosition(target);
            _root.MoveRotation(rotation);
        }
        else
        {
            // Setting a dynamic body's pose would move the bones' transforms with it; steer it by velocity instead.
            _root.UseGravity = false;
            _root.Velocity = (target - current) / dt;
            var turn = JitterMath.WrapAngle(heading - JitterMath.Yaw(_root.Rotation.ToJ()));
            _root.AngularVelocity = new Vector3(0f, turn / dt, 0f);
        }
    }

    private void ApplyKill()
    {
        var settings = _killSettings ?? KillSettings.Default;
        // Killing again keeps the fade already running.
        if (!_fadeStarted)
        {
            _fadeStarted = true;
            _fadeFrom = muscleWeight;
            _fadeTime = _fadeLeft = MathF.Max(0f, settings.muscleFadeTime);
            if (_fadeTime <= 0f)
            {
                muscleWeight = 0f;
            }
        }
        if (_aliveDamping is null)
        {
            _aliveDamping = new float[_bones.Length * 2];
            for (var i = 0; i < _bones.Length; i++)
            {
                _aliveDamping[2 * i] = _bones[i].LinearDamping;
                _aliveDamping[2 * i + 1] = _bones[i].AngularDamping;
            }
        }
        foreach (var bone in _bones)
        {
            bone.LinearDamping = settings.deadLinearDrag;
            bone.AngularDamping = settings.deadAngularDrag;
        }
        _rig!.AllowSleep(true, settings.sleepAfter);
    }
}
