using System.Numerics;

namespace BossBash.Game.Feel;

/// <summary>
/// The knockout replay. Every physics step it writes the pose of each boss bone and of the latest thrown
/// weapons into a ring buffer allocated once; when a match ends with the boss dead, it plays the seconds
/// around the killing blow back in slow motion from a second camera angle, with a "REPLAY" caption, and then
/// lets the result window in. The world is frozen meanwhile and put back exactly as it was; nothing is
/// simulated again. A click skips it.
/// </summary>
public sealed class KnockoutReplay : Behaviour, IResultPrelude
{
    public static KnockoutReplay? Instance;

    public Rigidbody[] bones = Array.Empty<Rigidbody>();
    public Rigidbody? pelvis;
    public WeaponShooter? shooter;
    public CanvasGroup? overlay;
    public Graphic? recordDot;

    /// <summary>Weapons followed at once; older throws keep their live pose in the replay.</summary>
    public int weaponSlots = 24;

    /// <summary>Seconds of play shown before and after the killing blow.</summary>
    public float secondsBefore = 3f;
    public float secondsAfter = 1f;

    /// <summary>Replay speed against real time.</summary>
    public float playbackSpeed = 0.45f;

    public float cameraDistance = 3.4f;
    public float cameraHeight = 0.55f;

    /// <summary>Where the replay camera stands, in degrees around the boss from the player's view, and how far it swings.</summary>
    public float sideDegrees = 62f;
    public float swingDegrees = 28f;

    /// <summary>Real seconds before a click may skip (the click that ended the match must not).</summary>
    public float skipGuard = 0.25f;

    private static readonly Vector3 HiddenOffset = new(0f, -500f, 0f);

    private readonly TimeScaleRequest _freeze = new("replay");
    private int _capacity;
    private int _slots;
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Quaternion[] _rot = Array.Empty<Quaternion>();
    private Transform?[] _tracked = Array.Empty<Transform?>();
    private int[] _bornAt = Array.Empty<int>();
    private Vector3[] _livePos = Array.Empty<Vector3>();
    private Quaternion[] _liveRot = Array.Empty<Quaternion>();
    private int _written;
    private int _killStep = -1;
    private int _afterSteps;
    private int _nextWeapon;
    private SceneObject? _lastLaunched;
    private int _pelvisSlot;
    private int _anchorStep;

    private bool _playing;
    private float _cursor;
    private int _from;
    private int _to;
    private float _playedReal;
    private Action? _done;
    private Camera? _camera;
    private Vector3 _cameraPos;
    private Quaternion _cameraRot;
    private Vector3 _anchor;
    private Vector3 _side;
    private Vector3 _look;
    private CanvasGroup? _hiddenWindow;

    public bool IsPlaying => _playing;

    /// <summary>Steps recorded since the level started (the buffer keeps the latest of them).</summary>
    public int StepsRecorded => _written;

    public int Capacity => _capacity;

    /// <summary>Recorded steps the replay in progress (or the next one) covers.</summary>
    public int PlaySteps => _to - _from + 1;

    public bool HasKnockout => _killStep >= 0;

    protected override void OnCreate()
    {
        Instance = this;
        var step = MathF.Max(0.001f, Time.FixedDeltaTime);
        _afterSteps = (int)MathF.Ceiling(secondsAfter / step);
        _capacity = (int)MathF.Ceiling((secondsBefore + secondsAfter) / step) + 16;
        _slots = bones.Length + Math.Max(0, weaponSlots);
        _pos = new Vector3[_capacity * _slots];
        _rot = new Quaternion[_capacity * _slots];
        _tracked = new Transform?[_slots];
        _bornAt = new int[_slots];
        _livePos = new Vector3[_slots];
        _liveRot = new Quaternion[_slots];
        for (var i = 0; i < bones.Length; i++)
        {
            _tracked[i] = bones[i].Transform;
            if (bones[i] == pelvis)
            {
                _pelvisSlot = i;
            }
        }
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
        if (_playing || (_killStep >= 0 && _written > _killStep + _afterSteps))
        {
            return;
        }
        if (_killStep < 0 && BossPawn.Instance is { IsDestroyed: false, currentState: BOSS_STATE.DEATH })
        {
            _killStep = _written;
        }
        TrackLatestWeapon();
        var row = (_written % _capacity) * _slots;
        for (var s = 0; s < _slots; s++)
        {
            var t = _tracked[s];
            if (t is null)
            {
                continue;
            }
            _pos[row + s] = t.Position;
            _rot[row + s] = t.Rotation;
        }
        _written++;
    }

    private void TrackLatestWeapon()
    {
        var launched = shooter?.LastLaunched;
        if (launched is null || launched == _lastLaunched || weaponSlots <= 0)
        {
            return;
        }
        _lastLaunched = launched;
        var slot = bones.Length + _nextWeapon;
        _nextWeapon = (_nextWeapon + 1) % weaponSlots;
        _tracked[slot] = launched.Transform;
        _bornAt[slot] = _written;
    }

    /// <summary>
    /// Starts the replay when the boss was knocked out and history exists; <paramref name="done"/> runs when it
    /// ends or is skipped. False (and nothing happens) otherwise.
    /// </summary>
    public bool Play(Action done)
    {
        var boss = BossPawn.Instance;
        if (_killStep < 0 || boss is null || boss.IsDestroyed || boss.health > 0f)
        {
            return false;
        }
        return PlayAround(_killStep, done);
    }

    /// <summary>Replays the seconds around a recorded step (a big hit in free play); false when that is no longer kept.</summary>
    public bool PlayAround(int step, Action? done)
    {
        if (_playing || _written < 2 || step < 0 || step >= _written)
        {
            return false;
        }
        var oldest = Math.Max(0, _written - _capacity);
        _from = Math.Max(oldest, step - (int)MathF.Ceiling(secondsBefore / MathF.Max(0.001f, Time.FixedDeltaTime)));
        _to = Math.Min(_written - 1, step + _afterSteps);
        if (_to <= _from)
        {
            return false;
        }
        _anchorStep = Math.Clamp(step, _from, _to);
        for (var s = 0; s < _slots; s++)
        {
            var t = _tracked[s];
            if (t is not null && !t.SceneObject.IsDestroyed)
            {
                _livePos[s] = t.Position;
                _liveRot[s] = t.Rotation;
            }
        }
        _done = done;
        _playing = true;
        _cursor = _from;
        _playedReal = 0f;
        _freeze.Hold(0f);
        PlaceCameraStart();
        HideGameWindow();
        if (overlay is not null)
        {
            overlay.Alpha = 0f;
            overlay.BlocksPointer = true;
        }
        Apply();
        Log.Info("REPLAY");
        return true;
    }

    /// <summary>Forgets the knockout and records on (free play, once the boss is up again).</summary>
    public void Rearm()
    {
        if (!_playing)
        {
            _killStep = -1;
        }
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
        _playedReal += dt;
        if (_playedReal > skipGuard && Input.PrimaryPressed)
        {
            Finish();
            return;
        }
        _cursor += dt * playbackSpeed / MathF.Max(0.001f, Time.FixedDeltaTime);
        if (overlay is not null)
        {
            overlay.Alpha = MathF.Min(1f, _playedReal / 0.2f);
        }
        if (recordDot is not null)
        {
            // The red dot of a recording blinks.
            recordDot.Opacity = ((int)(_playedReal * 2.5f) & 1) == 0 ? 1f : 0.15f;
        }
        if (_cursor >= _to)
        {
            _cursor = _to;
            Apply();
            Finish();
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var i0 = (int)_cursor;
        var i1 = Math.Min(i0 + 1, _to);
        var a = _cursor - i0;
        var r0 = (i0 % _capacity) * _slots;
        var r1 = (i1 % _capacity) * _slots;
        for (var s = 0; s < _slots; s++)
        {
            var t = _tracked[s];
            if (t is null || t.SceneObject.IsDestroyed)
            {
                continue;
            }
            if (s >= bones.Length && _bornAt[s] > i0)
            {
                // Not thrown yet at this moment of the replay.
                Place(t, _livePos[s] + HiddenOffset, _liveRot[s]);
                continue;
            }
            Place(t, Vector3.Lerp(_pos[r0 + s], _pos[r1 + s], a), Quaternion.Slerp(_rot[r0 + s], _rot[r1 + s], a));
        }
        PlaceCamera();
    }

    // A pose that does not change is not written: a moved transform wakes its body, and a resting pile should sleep on.
    private static void Place(Transform t, Vector3 position, Quaternion rotation)
    {
        if (t.Position != position || t.Rotation != rotation)
        {
            t.SetPositionAndRotation(position, rotation);
        }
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
        _anchor = _pos[(_anchorStep % _capacity) * _slots + _pelvisSlot];
        var toBoss = _anchor - _cameraPos;
        toBoss.Y = 0f;
        _side = toBoss.LengthSquared() > 1e-6f ? Vector3.Normalize(toBoss) : Vector3.UnitZ;
        _look = _anchor;
    }

    private void PlaceCamera()
    {
        if (_camera is null || _camera.IsDestroyed)
        {
            return;
        }
        var r = (_cursor - _from) / MathF.Max(1f, _to - _from);
        var pelvisNow = Sample(_pelvisSlot);
        // The look follows the body smoothly; the camera swings slowly round it.
        _look = Vector3.Lerp(_look, pelvisNow, 0.15f);
        var angle = (sideDegrees - swingDegrees * 0.5f + swingDegrees * r) * MathF.PI / 180f;
        var dir = Vector3.Transform(-_side, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        var position = new Vector3(_look.X, _anchor.Y, _look.Z) + dir * cameraDistance + new Vector3(0f, cameraHeight, 0f);
        _camera.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(_look + new Vector3(0f, 0.1f, 0f) - position, Vector3.UnitY));
    }

    private Vector3 Sample(int slot)
    {
        var i0 = (int)_cursor;
        var i1 = Math.Min(i0 + 1, _to);
        return Vector3.Lerp(_pos[(i0 % _capacity) * _slots + slot], _pos[(i1 % _capacity) * _slots + slot], _cursor - i0);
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
        for (var s = 0; s < _slots; s++)
        {
            var t = _tracked[s];
            if (t is not null && !t.SceneObject.IsDestroyed)
            {
                Place(t, _livePos[s], _liveRot[s]);
            }
        }
        if (_camera is not null && !_camera.IsDestroyed)
        {
            _camera.Transform.SetPositionAndRotation(_cameraPos, _cameraRot);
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
