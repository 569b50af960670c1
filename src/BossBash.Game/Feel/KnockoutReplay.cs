using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Play;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Game.Feel;

/// <summary>
/// The knockout replay. Every physics step it records the pose of each boss bone and of the latest thrown
/// weapons (a <see cref="PoseRecorder"/>); once the match is decided (the blow that emptied his health, a kill
/// by the knife or the sea, or a fall off the level) it plays the moment back in slow motion, from a camera that
/// follows the boss from a spot with a clear view of him, in at most <see cref="maxSeconds"/>, with "REPLAY" and
/// a skip hint, then lets the result window in. The world is frozen meanwhile and put back exactly as it was;
/// nothing is simulated again. A kill ends the match itself, soon after the blow, so the result does not wait for
/// the body to settle.
/// </summary>
public sealed class KnockoutReplay : Behaviour, IResultPrelude
{
    public static KnockoutReplay? Instance { get => LoopSingleton.Get<KnockoutReplay>(); set => LoopSingleton.Set(value); }

    public Rigidbody[] bones = Array.Empty<Rigidbody>();
    public Rigidbody? pelvis;
    public WeaponShooter? shooter;
    public CanvasGroup? overlay;
    public Graphic? recordDot;

    /// <summary>The "click to skip" line; it shows once a click may skip.</summary>
    public Graphic? skipHint;

    /// <summary>Weapons followed at once; older throws keep their live pose in the replay.</summary>
    public int weaponSlots = 24;

    /// <summary>Seconds of play shown before and after the decisive moment.</summary>
    public float secondsBefore = 1.3f;
    public float secondsAfter = 0.7f;

    /// <summary>Replay speed against real time; raised when needed so the replay lasts no longer than <see cref="maxSeconds"/>.</summary>
    public float playbackSpeed = 0.6f;

    /// <summary>Real seconds the replay may last.</summary>
    public float maxSeconds = 3.2f;

    /// <summary>Degrees of view of the replay camera.</summary>
    public float fieldOfView = 52f;

    /// <summary>Real seconds before a click may skip: clicks of the throwing that ended the match must not.</summary>
    public float skipGuard = 0.5f;

    /// <summary>Real seconds after a kill at which the match ends, if the recording after the blow is complete.</summary>
    public float endAfterKill = 1.2f;

    private static readonly Vector3 HiddenOffset = new(0f, -500f, 0f);
    private const int PathSamples = 7;

    private readonly TimeScaleRequest _freeze = new("replay");
    private readonly ReplayCameraPicker _picker = new();
    private readonly HashSet<Rigidbody> _boneSet = new();
    private Func<Rigidbody, bool>? _isBoss;
    private PoseRecorder _poses = new(2, 0);
    private int _killStep = -1;
    private bool _decidedByDeath;
    private float _sinceDecided;
    private bool _endPosted;
    private int _afterSteps;
    private int _nextWeapon;
    private SceneObject? _lastLaunched;
    private int _pelvisSlot;

    private bool _playing;
    private float _cursor;
    private int _from;
    private int _to;
    private float _speed;
    private float _playedReal;
    private Action? _done;
    private Camera? _camera;
    private Vector3 _cameraPos;
    private Quaternion _cameraRot;
    private float _cameraFov;
    private Vector3 _offset;
    private Vector3 _look;
    private CanvasGroup? _hiddenWindow;

    public bool IsPlaying => _playing;

    /// <summary>A replay is moving the boss's bones through the past right now; rules that read his pose wait.</summary>
    public static bool Showing => Instance is { IsDestroyed: false, _playing: true };

    /// <summary>Steps recorded since the level started (the buffer keeps the latest of them).</summary>
    public int StepsRecorded => _poses.Written;

    public int Capacity => _poses.Capacity;

    /// <summary>Recorded steps the replay in progress (or the next one) covers.</summary>
    public int PlaySteps => _to - _from + 1;

    /// <summary>Real seconds the replay in progress lasts at its speed.</summary>
    public float PlaySeconds => (_to - _from) * Time.FixedDeltaTime / MathF.Max(0.001f, _speed);

    public bool HasKnockout => _killStep >= 0;

    /// <summary>Where the replay camera stands from the pelvis; lines of sight from it to his path found blocked.</summary>
    public Vector3 CameraOffset => _offset;

    public int BlockedSamples { get; private set; }

    /// <summary>The camera the replay flies (the main camera when it began), or null.</summary>
    public Camera? ViewCamera => _camera;

    /// <summary>A click during the replay skips it now (the guard has passed and the hint shows).</summary>
    public bool SkipAllowed => _playing && _playedReal > skipGuard;

    protected override void OnCreate()
    {
        Instance = this;
        var step = MathF.Max(0.001f, Time.FixedDeltaTime);
        _afterSteps = (int)MathF.Ceiling(secondsAfter / step);
        _poses = new PoseRecorder((int)MathF.Ceiling((secondsBefore + secondsAfter) / step) + 16, bones.Length + Math.Max(0, weaponSlots));
        for (var i = 0; i < bones.Length; i++)
        {
            _poses.Track(i, bones[i].Transform);
            _boneSet.Add(bones[i]);
            if (bones[i] == pelvis)
            {
                _pelvisSlot = i;
            }
        }
        _isBoss = _boneSet.Contains;
        if (overlay is not null)
        {
            overlay.Alpha = 0f;
            overlay.Interactable = false;
            overlay.BlocksPointer = false;
        }
    }

    protected override void OnDestroyed()
    {
        _freeze.Release();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_playing || (_killStep >= 0 && _poses.Written > _killStep + _afterSteps))
        {
            return;
        }
        if (_killStep < 0 && BossPawn.Instance is { IsDestroyed: false } boss && (boss.currentState == BOSS_STATE.DEATH || boss.falled))
        {
            _killStep = _poses.Written;
            _decidedByDeath = boss.currentState == BOSS_STATE.DEATH;
        }
        TrackLatestWeapon();
        _poses.Record();
    }

    protected override void OnUpdate()
    {
        // A kill is decided at the blow: end the match once the moments after it are recorded, rather than wait
        // for the body to lie still. A fall plays out live until the detectors end the match.
        // Free play never ends: it plays the knockout itself and gets him up again.
        if (_endPosted || _killStep < 0 || !_decidedByDeath || PlayMode.Free)
        {
            return;
        }
        _sinceDecided += Time.UnscaledDeltaTime;
        if (_sinceDecided >= endAfterKill && _poses.Written > _killStep + _afterSteps && !TimeScaleArbiter.Halted)
        {
            _endPosted = true;
            NotificationsManager.Instance.PostNotification(this, "OnBossStop");
        }
    }

    private void TrackLatestWeapon()
    {
        var launched = shooter?.LastLaunched;
        if (launched is null || launched == _lastLaunched || weaponSlots <= 0)
        {
            return;
        }
        _lastLaunched = launched;
        _poses.Track(bones.Length + _nextWeapon, launched.Transform);
        _nextWeapon = (_nextWeapon + 1) % weaponSlots;
    }

    /// <summary>
    /// Starts the replay when the match was decided and history exists; <paramref name="done"/> runs when it
    /// ends or is skipped. False (and nothing happens) otherwise.
    /// </summary>
    public bool Play(Action done)
    {
        var boss = BossPawn.Instance;
        if (_killStep < 0 || boss is null || boss.IsDestroyed)
        {
            return false;
        }
        return PlayAround(_killStep, done);
    }

    /// <summary>Replays the seconds around a recorded step (a big hit in free play); false when that is no longer kept.</summary>
    public bool PlayAround(int recorded, Action? done)
    {
        if (_playing || _poses.Written < 2 || recorded < 0 || recorded >= _poses.Written)
        {
            return false;
        }
        var step = MathF.Max(0.001f, Time.FixedDeltaTime);
        _from = Math.Max(_poses.Oldest, recorded - (int)MathF.Ceiling(secondsBefore / step));
        _to = Math.Min(_poses.Written - 1, recorded + _afterSteps);
        if (_to <= _from)
        {
            return false;
        }
        _speed = MathF.Max(playbackSpeed, (_to - _from) * step / MathF.Max(0.1f, maxSeconds));
        _poses.SaveLive();
        _done = done;
        _playing = true;
        _cursor = _from;
        _playedReal = 0f;
        _freeze.Hold(0f);
        // Poses first: the camera's lines of sight are checked against the bodies where they were.
        _poses.Apply(_cursor, _to, HiddenOffset);
        PlaceCameraStart();
        HideGameWindow();
        if (overlay is not null)
        {
            overlay.Alpha = 0f;
            overlay.BlocksPointer = true;
        }
        if (skipHint is not null)
        {
            skipHint.Opacity = 0f;
        }
        PlaceCamera(0f);
        // The blow heard again as slow as it is seen.
        SceneObject.Engine.Audio.ReplaySounds(Time.TimeSinceStartDouble - (_poses.Written - _from) * Time.FixedDeltaTime,
            Time.TimeSinceStartDouble - (_poses.Written - _to) * Time.FixedDeltaTime, _speed);
        Log.Info("REPLAY");
        return true;
    }

    /// <summary>Forgets the knockout and records on (free play, once the boss is up again).</summary>
    public void Rearm()
    {
        if (_playing)
        {
            return;
        }
        _killStep = -1;
        _decidedByDeath = false;
        _endPosted = false;
        _sinceDecided = 0f;
    }

    /// <summary>Ends the replay at once and lets the result in.</summary>
    public void Skip()
    {
        if (_playing)
        {
            Finish();
        }
    }

    protected override void OnLateUpdate()
    {
        if (!_playing)
        {
            return;
        }
        // An ad or a pause menu holds the replay where it is.
        if (TimeScaleArbiter.Halted)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        // Only a click made once the hint shows skips: the clicks that were throwing a moment ago do not.
        if (SkipAllowed && Input.PrimaryPressed)
        {
            Finish();
            return;
        }
        _playedReal += dt;
        _cursor += dt * _speed / MathF.Max(0.001f, Time.FixedDeltaTime);
        if (overlay is not null)
        {
            overlay.Alpha = MathF.Min(1f, _playedReal / 0.2f);
        }
        if (skipHint is not null)
        {
            skipHint.Opacity = SkipAllowed ? MathF.Min(1f, (_playedReal - skipGuard) / 0.2f) : 0f;
        }
        if (recordDot is not null)
        {
            // The red dot of a recording blinks.
            recordDot.Opacity = ((int)(_playedReal * 2.5f) & 1) == 0 ? 1f : 0.15f;
        }
        if (_cursor >= _to)
        {
            _cursor = _to;
            _poses.Apply(_cursor, _to, HiddenOffset);
            Finish();
            return;
        }
        _poses.Apply(_cursor, _to, HiddenOffset);
        PlaceCamera(dt);
    }

    private void PlaceCameraStart()
    {
        _camera = Camera.Main;
        if (_camera is null)
        {
            return;
        }
        CameraShake.Instance?.Settle();
        if (CameraShake.Instance is { } shake)
        {
            shake.Suspended = true;
        }
        _cameraPos = _camera.Transform.Position;
        _cameraRot = _camera.Transform.Rotation;
        // The play camera may have zoomed in on a far boss; the replay stands close and wants a normal view.
        _cameraFov = _camera.FieldOfView;
        _camera.FieldOfView = fieldOfView;
        Span<Vector3> path = stackalloc Vector3[PathSamples];
        for (var i = 0; i < PathSamples; i++)
        {
            path[i] = _poses.Position(_from + (_to - _from) * i / (float)(PathSamples - 1), _to, _pelvisSlot);
        }
        _offset = _picker.Pick(path, _cameraPos, _isBoss!, out var blocked);
        BlockedSamples = blocked;
        _look = path[0];
    }

    /// <summary>The camera keeps its offset from the pelvis, follows it smoothly and closes in a little as the replay runs.</summary>
    private void PlaceCamera(float dt)
    {
        if (_camera is null || _camera.IsDestroyed)
        {
            return;
        }
        var pelvisNow = _poses.Position(_cursor, _to, _pelvisSlot);
        _look = dt <= 0f ? pelvisNow : Vector3.Lerp(_look, pelvisNow, 1f - MathF.Exp(-10f * dt));
        var r = (_cursor - _from) / MathF.Max(1f, _to - _from);
        var position = _look + _offset * (1f - 0.15f * r);
        _camera.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(_look + new Vector3(0f, 0.1f, 0f) - position, Vector3.UnitY));
    }

    private void HideGameWindow()
    {
        var gui = GUIManager.Instance;
        _hiddenWindow = gui is { IsDestroyed: false } ? gui.currentwindowMenu?.tran?.SceneObject.GetComponent<CanvasGroup>() : null;
        if (_hiddenWindow is not null)
        {
            _hiddenWindow.Alpha = 0f;
            _hiddenWindow.Interactable = false;
            _hiddenWindow.BlocksPointer = false;
        }
    }

    private void Finish()
    {
        _playing = false;
        SceneObject.Engine.Audio.StopReplay();
        _poses.RestoreLive();
        if (_camera is not null && !_camera.IsDestroyed)
        {
            _camera.Transform.SetPositionAndRotation(_cameraPos, _cameraRot);
            _camera.FieldOfView = _cameraFov;
        }
        if (CameraShake.Instance is { } shake)
        {
            shake.Suspended = false;
        }
        if (overlay is not null)
        {
            overlay.Alpha = 0f;
            overlay.BlocksPointer = false;
        }
        _freeze.Release();
        var done = _done;
        _done = null;
        done?.Invoke();
    }
}
