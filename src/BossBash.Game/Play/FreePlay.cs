using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;
using BossBash.Game.Levels;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Game.Play;

/// <summary>
/// Free play on any owned map with every owned weapon: the match never ends. A dead boss gets up again after a
/// few seconds with his health refilled (after the same knockout replay a match shows); one that fell off the
/// level is put back where he started. No result window opens, no hit pays, no advertisement interrupts. T
/// toggles slow motion, F freezes the physics, R replays the last big hit, and the pile of thrown weapons can be
/// cleared. Does nothing in a match.
/// </summary>
public sealed class FreePlay : Behaviour
{
    public static FreePlay? Instance { get => LoopSingleton.Get<FreePlay>(); set => LoopSingleton.Set(value); }

    public BossPawn? pawn;
    public Rigidbody[] bones = Array.Empty<Rigidbody>();
    public WeaponShooter? shooter;
    public CashManager? cash;
    public Camera? levelCamera;

    /// <summary>
    /// What the boss's starting place is kept relative to: the fall rule, which rides with the cart on the mountain
    /// and stands still elsewhere. Null keeps it in the world.
    /// </summary>
    public Transform? home;

    /// <summary>A revived boss lying this far below where he stood (in the water, say) is put back too, in metres.</summary>
    public float sunkDepth = 1f;

    /// <summary>The free-play panel of the game window: shown only in free play.</summary>
    public SceneObject? panel;

    /// <summary>Shows what the time keys have done ("SLOW MOTION", "FROZEN").</summary>
    public Text? timeLabel;

    /// <summary>Seconds a dead boss lies before he gets up again.</summary>
    public float reviveDelay = 3f;

    /// <summary>Seconds after a fall before he is put back.</summary>
    public float fallResetDelay = 3f;

    /// <summary>Time scale of the slow-motion toggle.</summary>
    public float slowScale = 0.3f;

    /// <summary>Squared bone speed from which a hit counts as big enough to replay.</summary>
    public float bigHitSpeed = 12f;

    private readonly TimeScaleRequest _slow = new("free play slow motion");
    private readonly TimeScaleRequest _freeze = new("free play freeze");
    private readonly List<SceneObject> _pile = new();
    private SceneObject? _lastLaunched;
    private Vector3[] _startPositions = Array.Empty<Vector3>();
    private Quaternion[] _startRotations = Array.Empty<Quaternion>();
    private Vector3 _rootStart;
    private Quaternion _rootStartRotation;
    private float _downFor;
    private bool _replaying;
    private int _bigHitStep = -1;
    private float _bigHitSpeed;
    private string _shownTime = "";

    public bool Active => PlayMode.Free;

    /// <summary>Times the boss got up again after dying or falling off.</summary>
    public int Revivals { get; private set; }

    public bool SlowMotion => _slow.IsActive;

    public bool Frozen => _freeze.IsActive;

    /// <summary>Thrown weapons lying about (what "clear the pile" removes).</summary>
    public int PileCount
    {
        get
        {
            // A weapon the launcher retired waits switched off in its pool: no longer lying about.
            _pile.RemoveAll(static o => o.IsDestroyed || !o.ActiveSelf);
            return _pile.Count;
        }
    }

    protected override void OnCreate()
    {
        Instance = this;
        panel?.SetActive(PlayMode.Free);
        if (!PlayMode.Free)
        {
            return;
        }
        // No hit pays: a payment is capped at nothing.
        if (cash is not null)
        {
            cash.maxCashPerHit = 0;
            cash.dmgToCashMulti = 0f;
            cash.cashForHealth = 0;
        }
        var (homePos, homeInverse) = Home();
        if (pawn is not null)
        {
            _rootStart = Vector3.Transform(pawn.Transform.Position - homePos, homeInverse);
            _rootStartRotation = homeInverse * pawn.Transform.Rotation;
        }
        _startPositions = new Vector3[bones.Length];
        _startRotations = new Quaternion[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            _startPositions[i] = Vector3.Transform(bones[i].Transform.Position - homePos, homeInverse);
            _startRotations[i] = homeInverse * bones[i].Transform.Rotation;
        }
    }

    protected override void OnStart()
    {
        if (!PlayMode.Free)
        {
            return;
        }
        NotificationsManager.Instance.AddListener(this, "OnHit");
        // The rules that end a match stand down; nothing else about the level changes.
        var detectors = new List<Behaviour>();
        SceneObject.Engine.Objects.FindAll(detectors);
        foreach (var d in detectors)
        {
            if (d is BossStatusDetector or WorldBoundsDetector or BossSpaceStatusDetector or PortGameEndDetector or IslandGameEndDetector)
            {
                d.Enabled = false;
            }
        }
    }

    protected override void OnDestroyed()
    {
        _slow.Release();
        _freeze.Release();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void OnHit(CollisionBroadcaster comp)
    {
        if (comp is null || !PlayMode.Free || KnockoutReplay.Instance is not { IsDestroyed: false } replay)
        {
            return;
        }
        // The biggest of the hits that come together is the one the replay centres on.
        var step = replay.StepsRecorded;
        if (comp.speed >= bigHitSpeed && (step > _bigHitStep + 5 || comp.speed > _bigHitSpeed))
        {
            _bigHitStep = step;
            _bigHitSpeed = comp.speed;
        }
    }

    protected override void OnUpdate()
    {
        if (!PlayMode.Free)
        {
            return;
        }
        TrackPile();
        ReadKeys();
        UpdateTimeLabel();
        if (_replaying || pawn is null || pawn.IsDestroyed)
        {
            return;
        }
        var down = pawn.currentState == BOSS_STATE.DEATH || pawn.falled;
        _downFor = down ? _downFor + Time.DeltaTime : 0f;
        if (pawn.falled && _downFor > fallResetDelay)
        {
            PutBack();
            Revive();
        }
        else if (_downFor > reviveDelay && Sunk())
        {
            // Dead in the water he would only drown again: back to where he stood.
            PutBack();
            Revive();
        }
        else if (pawn.currentState == BOSS_STATE.DEATH && _downFor > reviveDelay)
        {
            if (KnockoutReplay.Instance is { IsDestroyed: false } replay && replay.Play(AfterKnockoutReplay))
            {
                _replaying = true;
                return;
            }
            Revive();
        }
    }

    private void ReadKeys()
    {
        if (PauseMenu.IsPaused || GUIManager.Instance is { IsDestroyed: false } gui && gui.CurrentWindowId != GUIManager.GameId)
        {
            return;
        }
        if (Input.GetKeyDown(Key.T))
        {
            ToggleSlowMotion();
        }
        if (Input.GetKeyDown(Key.F))
        {
            ToggleFreeze();
        }
        if (Input.GetKeyDown(Key.R))
        {
            ReplayLastBigHit();
        }
    }

    public void ToggleSlowMotion()
    {
        if (_slow.IsActive)
        {
            _slow.Release();
        }
        else
        {
            _slow.Hold(slowScale);
        }
    }

    public void ToggleFreeze()
    {
        if (_freeze.IsActive)
        {
            _freeze.Release();
        }
        else
        {
            _freeze.Hold(0f);
        }
    }

    /// <summary>Replays the seconds around the last big hit; false when there is none still in the recording.</summary>
    public bool ReplayLastBigHit()
    {
        if (!PlayMode.Free || _replaying || _bigHitStep < 0 || KnockoutReplay.Instance is not { IsDestroyed: false } replay)
        {
            return false;
        }
        // The world must move for the replay to hand back; a freeze would hold it.
        _freeze.Release();
        if (!replay.PlayAround(_bigHitStep, AfterHitReplay))
        {
            return false;
        }
        _replaying = true;
        return true;
    }

    /// <summary>Removes every thrown weapon still lying about.</summary>
    public void ClearPile()
    {
        if (!PlayMode.Free)
        {
            return;
        }
        foreach (var o in _pile)
        {
            if (!o.IsDestroyed)
            {
                SceneObject.Destroy(o);
            }
        }
        _pile.Clear();
    }

    private void TrackPile()
    {
        var launched = shooter?.LastLaunched;
        if (launched is not null && launched != _lastLaunched)
        {
            _lastLaunched = launched;
            // A reused weapon may still be listed from its last throw.
            if (!_pile.Contains(launched))
            {
                _pile.Add(launched);
            }
        }
    }

    private void AfterKnockoutReplay()
    {
        _replaying = false;
        BackToGameWindow();
        Revive();
    }

    private void AfterHitReplay()
    {
        _replaying = false;
        BackToGameWindow();
    }

    // The replay hid the game window for its letterbox; in a match the result comes next, here play goes on.
    private static void BackToGameWindow()
    {
        if (GUIManager.Instance is { IsDestroyed: false } gui)
        {
            gui.SelectGameGUI();
        }
    }

    /// <summary>Health refilled, muscles back, the blood washed off; he gets up from where he lies.</summary>
    public void Revive()
    {
        if (pawn is null || pawn.IsDestroyed)
        {
            return;
        }
        _downFor = 0f;
        pawn.health = pawn.maxHealth;
        pawn.bDeath = false;
        pawn.falled = false;
        pawn.currentState = BOSS_STATE.ALIVE;
        pawn.ClearBloodMarks();
        pawn.ragdollDriver?.Revive();
        KnockoutReplay.Instance?.Rearm();
        if (GUIManager.Instance is not { IsDestroyed: false } gui || gui.CurrentWindowId == GUIManager.GameId)
        {
            BossGame.bCanShoot = true;
        }
        Revivals++;
        Log.Info("FREE PLAY: BOSS REVIVED");
    }

    /// <summary>Puts a boss that fell off back at his starting spot, and the cameras back on the level.</summary>
    private void PutBack()
    {
        var (homePos, homeInverse) = Home();
        var homeRotation = Quaternion.Inverse(homeInverse);
        var carried = home?.SceneObject.GetComponentInParent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        // The root first: the fall rule watches it, and the bones' own places are set after it.
        pawn?.Transform.SetPositionAndRotation(homePos + Vector3.Transform(_rootStart, homeRotation), homeRotation * _rootStartRotation);
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b.IsDestroyed)
            {
                continue;
            }
            b.Transform.SetPositionAndRotation(homePos + Vector3.Transform(_startPositions[i], homeRotation), homeRotation * _startRotations[i]);
            b.Velocity = carried;
            b.AngularVelocity = Vector3.Zero;
            b.WakeUp();
        }
        if (pawn?.puppet is { } balance && bones.Length > 0)
        {
            var p = pawn.pelvis?.Transform.Position ?? _startPositions[0];
            balance.Anchor = new Vector3(p.X, balance.StandHeight, p.Z);
        }
        var triggers = new List<FallTrigger>();
        SceneObject.Engine.Objects.FindAll(triggers);
        foreach (var t in triggers)
        {
            t.bTriggered = false;
        }
        HandCamerasBack();
    }

    private (Vector3 Position, Quaternion Inverse) Home() =>
        home is { } h && !h.SceneObject.IsDestroyed ? (h.Position, Quaternion.Inverse(h.Rotation)) : (Vector3.Zero, Quaternion.Identity);

    private bool Sunk()
    {
        if (pawn?.pelvis is not { } pelvis || pawn.currentState != BOSS_STATE.DEATH || _startPositions.Length == 0)
        {
            return false;
        }
        var (homePos, homeInverse) = Home();
        var start = homePos + Vector3.Transform(_startPositions[Array.IndexOf(bones, pelvis) is var i and >= 0 ? i : 0], Quaternion.Inverse(homeInverse));
        return pelvis.Position.Y < start.Y - sunkDepth;
    }

    // The fall and path cameras took over when he fell; the level's own camera (or the player's view) comes back.
    private void HandCamerasBack()
    {
        if (levelCamera is null || levelCamera.IsDestroyed)
        {
            return;
        }
        var controllers = new List<CameraController>();
        SceneObject.Engine.Objects.FindAll(controllers);
        foreach (var c in controllers)
        {
            c.bFallow = false;
            c.SetCartPosition(0f);
            if (c.GetComponent<Camera>() is { } camera && camera != levelCamera)
            {
                camera.IsMain = false;
                camera.Enabled = false;
            }
        }
        levelCamera.IsMain = true;
        levelCamera.Enabled = OrbitCamera.Instance is not { IsDestroyed: false, IsOrbited: true };
    }

    private void UpdateTimeLabel()
    {
        if (timeLabel is null)
        {
            return;
        }
        var text = _freeze.IsActive ? "FROZEN  (F)" : _slow.IsActive ? "SLOW MOTION  (T)" : "";
        if (text != _shownTime)
        {
            _shownTime = text;
            timeLabel.Value = text;
        }
    }
}
