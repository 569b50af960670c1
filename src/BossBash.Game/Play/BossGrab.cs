using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;
using BossBash.Game.UI;

namespace BossBash.Game.Play;

/// <summary>
/// The right button held on the boss takes the bone under the pointer on a soft spring to the pointer's point at
/// the grab distance; moving drags him, letting go flings him with the pointer's speed, capped. Holding is no
/// hit: the bones' hit reports are muted while held. A fling hands them back at once, so what he strikes pays
/// through the usual hit rules; a plain let-go keeps them muted until he has come to rest, so dropping him pays
/// nothing either. His balance gives way while held, and he gets up afterwards as after any knock-down.
/// </summary>
public sealed class BossGrab : Behaviour
{
    public static BossGrab? Instance { get => LoopSingleton.Get<BossGrab>(); set => LoopSingleton.Set(value); }

    public BossPawn? pawn;
    public Rigidbody[] bones = Array.Empty<Rigidbody>();

    /// <summary>Seconds the spring takes to close most of the gap to the pointer.</summary>
    public float springTime = 0.12f;

    /// <summary>Part of the gap in velocity made up each physics step (the spring's softness).</summary>
    public float springBlend = 0.45f;

    /// <summary>Part of his weight the grab carries while he is held (0 to 1).</summary>
    public float carry = 0.9f;

    /// <summary>Fastest the held bone is dragged, in m/s.</summary>
    public float maxDragSpeed = 12f;

    /// <summary>Fastest a fling throws him, in m/s.</summary>
    public float maxFlingSpeed = 14f;

    /// <summary>Slowest let-go that counts as a fling, in m/s.</summary>
    public float minFlingSpeed = 1.5f;

    /// <summary>Real seconds of pointer motion the fling speed is measured over.</summary>
    public float flingWindow = 0.08f;

    /// <summary>Shortest and longest a plain let-go keeps his hits muted while he settles, in seconds.</summary>
    public float minSettle = 1.5f;
    public float settleTimeout = 4f;

    private const int Samples = 16;
    private readonly Vector3[] _samplePoint = new Vector3[Samples];
    private readonly float[] _sampleTime = new float[Samples];
    private int _sampleCount;
    private CollisionBroadcaster?[] _broadcasters = Array.Empty<CollisionBroadcaster?>();
    private float[] _thresholds = Array.Empty<float>();
    private Rigidbody? _held;
    private Vector3 _localAnchor;
    private float _distance;
    private Vector3 _target;
    private bool _muted;
    private float _settleLeft;
    private float _stillFor;

    /// <summary>Grabs since the level started.</summary>
    public int Grabs { get; private set; }

    /// <summary>Let-goes fast enough to count as a fling.</summary>
    public int Flings { get; private set; }

    public bool IsHolding => _held is not null;

    public Rigidbody? Held => _held;

    /// <summary>Whether the bones' hit reports are muted now (held, or settling after a plain let-go).</summary>
    public bool HitsMuted => _muted;

    protected override void OnCreate()
    {
        Instance = this;
        _broadcasters = new CollisionBroadcaster?[bones.Length];
        _thresholds = new float[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            _broadcasters[i] = bones[i].GetComponent<CollisionBroadcaster>();
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnUpdate()
    {
        if (_held is not null)
        {
            if (!Input.SecondaryHeld || !Allowed() || _held.IsDestroyed)
            {
                Release();
                return;
            }
            Track(Input.PointerPosition);
            return;
        }
        if (_muted && _settleLeft > 0f)
        {
            Settle(Time.DeltaTime);
        }
        // The hands take hold only when the launcher could throw: not once he has gone over the edge, say.
        if (Input.SecondaryPressed && BossGame.bCanShoot && Allowed())
        {
            var hit = PointerProbe.Under();
            if (hit.OnBoss && IsOurs(hit.Bone!))
            {
                Grab(hit.Bone!, hit.Point, hit.Distance);
            }
        }
    }

    /// <summary>Takes hold of a bone at a world point seen from the main camera at this distance.</summary>
    public void Grab(Rigidbody bone, Vector3 point, float distance)
    {
        if (_held is not null || !IsOurs(bone))
        {
            return;
        }
        _held = bone;
        _localAnchor = Vector3.Transform(point - bone.Position, Quaternion.Inverse(bone.Rotation));
        _distance = MathF.Max(0.5f, distance);
        _target = point;
        _sampleCount = 0;
        AddSample(point);
        Mute();
        _settleLeft = 0f;
        pawn?.puppet?.Knock();
        pawn?.EnableAI();
        Grabs++;
        Log.Info($"GRAB {bone.Name}");
    }

    /// <summary>Lets go: a fling when the pointer was moving fast enough, else a plain drop.</summary>
    public void Release()
    {
        var bone = _held;
        if (bone is null)
        {
            return;
        }
        _held = null;
        var fling = FlingVelocity();
        if (fling.Length() >= minFlingSpeed && !bone.IsDestroyed)
        {
            foreach (var b in bones)
            {
                if (!b.IsDestroyed)
                {
                    b.Velocity = Vector3.Lerp(b.Velocity, fling, 0.6f);
                }
            }
            bone.Velocity = fling;
            Flings++;
            Unmute();
            Log.Info("FLING");
            return;
        }
        _settleLeft = settleTimeout;
        _stillFor = 0f;
    }

    protected override void OnPhysicsStep()
    {
        var bone = _held;
        if (bone is null || bone.IsDestroyed)
        {
            return;
        }
        pawn?.puppet?.Knock();
        // Most of his weight is taken off while held, as by the hand that holds him; the limbs still hang.
        var lift = -PhysicsWorld.Gravity * carry;
        foreach (var b in bones)
        {
            if (!b.IsDestroyed)
            {
                b.AddForce(lift, ForceMode.Acceleration);
            }
        }
        var anchor = bone.Position + Vector3.Transform(_localAnchor, bone.Rotation);
        var wanted = (_target - anchor) / MathF.Max(0.01f, springTime);
        var speed = wanted.Length();
        if (speed > maxDragSpeed)
        {
            wanted *= maxDragSpeed / speed;
        }
        if (MathUtil.IsFinite(wanted))
        {
            bone.Velocity = Vector3.Lerp(bone.Velocity, wanted, springBlend);
        }
    }

    private void Track(Vector2 pointer)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }
        var point = camera.ScreenPointToRay(pointer).GetPoint(_distance);
        if (MathUtil.IsFinite(point))
        {
            _target = point;
            AddSample(point);
        }
    }

    private void AddSample(Vector3 point)
    {
        var i = _sampleCount % Samples;
        _samplePoint[i] = point;
        _sampleTime[i] = Time.UnscaledTime;
        _sampleCount++;
    }

    /// <summary>How fast the pointer's point moved over the last moments, capped.</summary>
    private Vector3 FlingVelocity()
    {
        if (_sampleCount < 2)
        {
            return Vector3.Zero;
        }
        var newest = (_sampleCount - 1) % Samples;
        var now = _sampleTime[newest];
        var oldest = newest;
        var n = Math.Min(_sampleCount, Samples);
        for (var k = 1; k < n; k++)
        {
            var i = (_sampleCount - 1 - k) % Samples;
            oldest = i;
            if (now - _sampleTime[i] >= flingWindow)
            {
                break;
            }
        }
        var dt = now - _sampleTime[oldest];
        if (dt <= 1e-4f)
        {
            return Vector3.Zero;
        }
        var v = (_samplePoint[newest] - _samplePoint[oldest]) / dt;
        var s = v.Length();
        return !float.IsFinite(s) ? Vector3.Zero : s > maxFlingSpeed ? v * (maxFlingSpeed / s) : v;
    }

    // A plain let-go is over once every bone has been slower than a hit for a moment, or after the timeout.
    private void Settle(float dt)
    {
        _settleLeft -= dt;
        var still = true;
        for (var i = 0; i < bones.Length; i++)
        {
            if (!bones[i].IsDestroyed && bones[i].Velocity.LengthSquared() > _thresholds[i])
            {
                still = false;
                break;
            }
        }
        _stillFor = still ? _stillFor + dt : 0f;
        // Let go standing, he is still for a moment before he slumps: the fall itself must be over first.
        var settling = settleTimeout - _settleLeft;
        if ((_stillFor > 0.3f && settling > minSettle) || _settleLeft <= 0f)
        {
            _settleLeft = 0f;
            Unmute();
        }
    }

    private void Mute()
    {
        if (_muted)
        {
            return;
        }
        _muted = true;
        for (var i = 0; i < _broadcasters.Length; i++)
        {
            if (_broadcasters[i] is { } b)
            {
                _thresholds[i] = b.minVelocity;
                b.minVelocity = float.MaxValue;
            }
        }
    }

    private void Unmute()
    {
        if (!_muted)
        {
            return;
        }
        _muted = false;
        for (var i = 0; i < _broadcasters.Length; i++)
        {
            if (_broadcasters[i] is { } b)
            {
                b.minVelocity = _thresholds[i];
            }
        }
    }

    private bool IsOurs(Rigidbody bone)
    {
        foreach (var b in bones)
        {
            if (ReferenceEquals(b, bone))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Allowed()
    {
        if (PauseMenu.IsPaused || KnockoutReplay.Instance is { IsDestroyed: false, IsPlaying: true })
        {
            return false;
        }
        return GUIManager.Instance is not { IsDestroyed: false } gui || gui.CurrentWindowId == GUIManager.GameId;
    }
}
