using BossBash.Engine;
using Jitter2.Dynamics;

namespace BossBash.Ragdoll;

/// <summary>
/// The master of the ragdoll: every physics step it drives each joint's muscle toward the <see cref="PoseAnimator"/>'s
/// target with strength scaled by <see cref="muscleWeight"/>, runs the <see cref="BalanceBehaviour"/> and the
/// <see cref="WalkController"/>, and keeps speeds sane. <see cref="Kill()"/> lets the body go limp for good.
/// Lives on the humanoid's root object, next to the other three components; the bones are found by name below it.
/// </summary>
public sealed class PuppetMaster : Behaviour
{
    /// <summary>Overall muscle strength, 0 (limp) to 1.</summary>
    public float muscleWeight = 1f;

    /// <summary>The proportions the bones were built with (names and joint layout come from these).</summary>
    public HumanoidProportions proportions = HumanoidProportions.Default;

    public float maxLinearSpeed = 50f;
    public float maxAngularSpeed = 30f;

    private readonly Rigidbody[] _bones = new Rigidbody[HumanBones.Count];
    private readonly float[] _weights = new float[HumanBones.Count];
    private RagdollRig? _rig;
    private BalanceBehaviour? _balance;
    private WalkController? _walk;
    private PoseAnimator? _animator;
    private KillSettings? _killSettings;
    private bool _fadeStarted;
    private float _fadeFrom;
    private float _fadeTime;
    private float _fadeLeft;

    public bool IsAlive { get; private set; } = true;

    /// <summary>The bones in the order of <see cref="HumanBones"/>; valid once the puppet has started.</summary>
    public IReadOnlyList<Rigidbody> Bones => _bones;

    public Rigidbody Pelvis => _bones[HumanBones.Pelvis];

    /// <summary>The joints and servos; null until the puppet has started.</summary>
    public RagdollRig? Rig => _rig;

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

    protected override void OnStart() => EnsureRig();

    protected override void OnPhysicsStep()
    {
        if (!EnsureRig())
        {
            return;
        }
        var rig = _rig!;
        var dt = Time.DeltaTime;
        rig.MaxLinearSpeed = maxLinearSpeed;
        rig.MaxAngularSpeed = maxAngularSpeed;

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
        rig.PrepareStep();
    }

    protected override void OnDestroyed()
    {
        _rig?.Dispose();
        _rig = null;
    }

    private bool EnsureRig()
    {
        if (_rig is not null)
        {
            return !_rig.IsDisposed;
        }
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
        if (world is null)
        {
            return false;
        }
        _animator = GetComponent<PoseAnimator>() ?? SceneObject.AddComponent<PoseAnimator>();
        _balance = GetComponent<BalanceBehaviour>() ?? SceneObject.AddComponent<BalanceBehaviour>();
        _walk = GetComponent<WalkController>();
        _rig = new RagdollRig(world, specs, natives);
        _balance.Bind(this, _rig);
        if (!IsAlive)
        {
            ApplyKill();
        }
        return true;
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
        _rig!.SetDamping(settings.deadLinearDamping, settings.deadAngularDamping);
        _rig.AllowSleep(true, settings.sleepAfter);
    }
}
