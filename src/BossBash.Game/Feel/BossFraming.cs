using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;

namespace BossBash.Game.Feel;

/// <summary>
/// Keeps the boss in the play camera's frame: once he drifts off the middle the camera turns after him (at most
/// <see cref="maxDegrees"/> from where the level aimed it), and when he is far it narrows its view so he stays a
/// readable size. When scenery hides him from where the level put it (under a quay's edge, behind a parked
/// helicopter) it glides round him to the nearest spot that sees him along a path sphere-cast clear of walls, taking the
/// launcher along so throws still leave from beside the lens; once he is in the open from the level's spot
/// again it glides back. It stands still while a replay or another camera has the picture.
/// </summary>
public sealed class BossFraming : Behaviour
{
    /// <summary>Degrees off the camera's look at which it starts to turn after him.</summary>
    public float deadZoneDegrees = 9f;

    /// <summary>Degrees it may turn from the level's own aim.</summary>
    public float maxDegrees = 70f;

    /// <summary>How fast it turns and zooms, per second.</summary>
    public float rate = 2.5f;

    /// <summary>The narrowest view, as a share of the level's field of view.</summary>
    public float minZoom = 0.55f;

    public Transform? target;

    /// <summary>His head, the second point that counts as seeing him; without it a point above the pelvis stands in.</summary>
    public Transform? head;

    /// <summary>The launcher, carried along while the camera stands away from the level's spot.</summary>
    public Transform? launcher;

    /// <summary>Real seconds between line-of-sight checks.</summary>
    public float checkSeconds = 0.2f;

    /// <summary>Real seconds he must stay hidden before the camera moves, and in sight from home before it returns.</summary>
    public float hiddenSeconds = 0.4f;
    public float clearSeconds = 0.8f;

    /// <summary>How fast the camera glides to a new spot and back, per second.</summary>
    public float moveRate = 1.6f;

    /// <summary>Radius of the sphere swept from the boss to the camera, in metres.</summary>
    public float radius = 0.3f;

    /// <summary>Metres of extra travel a spot is charged per degree it looks down more steeply than the level's camera did.</summary>
    public float steepCost = 0.3f;

    /// <summary>Nearest a spot that sees him may be, in metres; a wall closer than this rules the spot out.</summary>
    public float minDistance = 2.6f;

    private static readonly float[] Turns = { 0f, 35f, -35f, 70f, -70f, 110f, -110f, 145f, -145f, 180f };
    // Steep ones last in the list but often nearest: rising to look down over the edge keeps the player on his side.
    private static readonly float[] Elevations = { 28f, 14f, 48f, 64f, 76f };
    private static readonly Vector3 Lift = new(0f, 0.3f, 0f);

    private readonly List<RaycastHit> _hits = new();
    private Camera? _camera;
    private Quaternion _home;
    private Vector3 _homePosition;
    private float _homeFov;
    private float _homeDistance;
    private bool _turning;
    private Vector3 _launcherLocal;
    private Quaternion _launcherTurn = Quaternion.Identity;
    private Vector3 _launcherHome;
    private Quaternion _launcherHomeRotation = Quaternion.Identity;
    private float _checkClock;
    private float _hiddenFor;
    private float _seenFor;
    private bool _away;
    private bool _active;
    private Vector3 _goalOffset;

    /// <summary>The camera stands (or is gliding) away from the level's spot.</summary>
    public bool Moved => _active;

    /// <summary>It is heading for a spot that sees him (false while it returns or stays home).</summary>
    public bool Away => _away;

    /// <summary>Where the camera is heading relative to the boss's chest while <see cref="Away"/>.</summary>
    public Vector3 GoalOffset => _goalOffset;

    /// <summary>Where the level put the camera.</summary>
    public Vector3 HomePosition => _homePosition;

    protected override void OnStart()
    {
        _camera = SceneObject.GetComponent<Camera>();
        target ??= BossPawn.Instance is { IsDestroyed: false, pelvis: { } pelvis } ? pelvis.Transform : null;
        _home = Transform.Rotation;
        _homePosition = Transform.Position;
        _homeFov = _camera?.FieldOfView ?? 60f;
        _homeDistance = target is null ? 1f : MathF.Max(1f, Vector3.Distance(Transform.Position, target.Position + Lift));
        if (launcher is not null)
        {
            var inverse = Quaternion.Inverse(Transform.Rotation);
            _launcherHome = launcher.Position;
            _launcherHomeRotation = launcher.Rotation;
            _launcherLocal = Vector3.Transform(launcher.Position - Transform.Position, inverse);
            _launcherTurn = inverse * launcher.Rotation;
        }
    }

    protected override void OnUpdate()
    {
        if (_camera is null || target is null || target.SceneObject.IsDestroyed || !_camera.IsMain || KnockoutReplay.Showing || TimeScaleArbiter.Halted)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        var focus = target.Position + Lift;
        if (!MathUtil.IsFinite(focus))
        {
            return;
        }
        // The shake's offsets come off first: it puts them back on after this frame's aim.
        CameraShake.Instance?.Settle();
        // The player's own orbit view works from this camera's pose: while it shows, the spot stays as it is.
        if (_camera.Enabled)
        {
            Watch(dt, focus);
            if (_active)
            {
                Glide(dt, focus);
            }
        }
        var toBoss = focus - Transform.Position;
        var distance = toBoss.Length();
        if (distance < 1e-3f || !MathUtil.IsFinite(toBoss))
        {
            return;
        }
        var look = toBoss / distance;
        if (!_active)
        {
            Turn(dt, look);
        }
        // Only a boss well beyond where he stood is zoomed in on: small steps about leave the view as it is.
        var fov = _homeFov * Math.Clamp(_homeDistance * 1.25f / distance, minZoom, 1f);
        _camera.FieldOfView += (fov - _camera.FieldOfView) * (1f - MathF.Exp(-rate * dt));
    }

    private void Turn(float dt, Vector3 look)
    {
        var off = Degrees(Transform.Forward, look);
        // Turn once he is well off the middle, and keep turning until he is near it again.
        _turning = off > (_turning ? deadZoneDegrees * 0.3f : deadZoneDegrees);
        if (!_turning)
        {
            return;
        }
        var homeForward = Vector3.Transform(Vector3.UnitZ, _home);
        var wanted = look;
        var fromHome = Degrees(homeForward, look);
        var axis = Vector3.Cross(homeForward, look);
        if (fromHome > maxDegrees && axis.LengthSquared() > 1e-8f)
        {
            wanted = Vector3.Transform(homeForward, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxDegrees * MathF.PI / 180f));
        }
        var aim = MathUtil.LookRotation(wanted, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, aim, 1f - MathF.Exp(-rate * dt));
    }

    /// <summary>Every few frames: is he hidden from the level's spot, and does the spot being headed for still see him?</summary>
    private void Watch(float dt, Vector3 focus)
    {
        _checkClock += dt;
        if (_checkClock < checkSeconds)
        {
            return;
        }
        var step = _checkClock;
        _checkClock = 0f;
        var homeSees = Sees(_homePosition);
        _hiddenFor = homeSees ? 0f : _hiddenFor + step;
        _seenFor = homeSees ? _seenFor + step : 0f;
        if (_away)
        {
            if (_seenFor >= clearSeconds)
            {
                _away = false;
            }
            else if (!Sees(focus + _goalOffset) && TryPick(focus, out var again))
            {
                _goalOffset = again;
            }
            return;
        }
        if (_hiddenFor >= hiddenSeconds && TryPick(focus, out var offset))
        {
            _goalOffset = offset;
            _away = true;
            _active = true;
        }
    }

    /// <summary>
    /// Moves the camera toward the goal (or back home) along a line picked clear of scenery, easing in and out,
    /// and keeps it looking at him; a sphere swept along each frame's step stops it short of anything that came
    /// in the way since.
    /// </summary>
    private void Glide(float dt, Vector3 focus)
    {
        var goal = _away ? focus + _goalOffset : _homePosition;
        var from = Transform.Position;
        var step = (goal - from) * (1f - MathF.Exp(-moveRate * dt));
        // Never faster than a brisk walk of the lens, so a far spot is reached by a glide, not a cut.
        var most = 6f * dt;
        if (step.LengthSquared() > most * most)
        {
            step = Vector3.Normalize(step) * most;
        }
        if (!_away && Vector3.Distance(from + step, goal) < 0.03f)
        {
            // Home again: the level's own spot exactly, and the launcher where the level put it.
            _active = false;
            Transform.Position = _homePosition;
            if (launcher is not null && !launcher.SceneObject.IsDestroyed)
            {
                launcher.SetPositionAndRotation(_launcherHome, _launcherHomeRotation);
            }
            return;
        }
        var length = step.Length();
        if (_away && length > 1e-5f && PhysicsWorld.Current is { } physics
            && physics.SphereCast(new Ray(from, step / length), radius, length, out var free, fixedOnly: true))
        {
            step *= MathF.Max(0f, free - 0.02f) / length;
        }
        var position = from + step;
        var aim = MathUtil.LookRotation(focus - position, Vector3.UnitY);
        var rotation = Quaternion.Slerp(Transform.Rotation, aim, 1f - MathF.Exp(-rate * 2f * dt));
        Transform.SetPositionAndRotation(position, rotation);
        if (launcher is not null && !launcher.SceneObject.IsDestroyed)
        {
            launcher.SetPositionAndRotation(position + Vector3.Transform(_launcherLocal, rotation), rotation * _launcherTurn);
        }
    }

    /// <summary>
    /// The spot nearest the level's that sees both his pelvis and head over open ground: around him from the
    /// level camera's side, at a few heights, as far as the level camera stood (or nearer), with a sphere's
    /// room between him and the lens.
    /// </summary>
    public bool TryPick(Vector3 focus, out Vector3 offset)
    {
        offset = default;
        var physics = PhysicsWorld.Current;
        if (physics is null)
        {
            return false;
        }
        var back = _homePosition - focus;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        var far = Math.Clamp(_homeDistance, minDistance + 0.5f, 9f);
        var fromHome = _homePosition - focus;
        var homeElevation = fromHome.LengthSquared() > 1e-6f ? MathF.Asin(Math.Clamp(fromHome.Y / fromHome.Length(), -1f, 1f)) * MathUtil.Rad2Deg : 0f;
        var flatElevation = MathF.Max(homeElevation, 20f);
        var best = float.MaxValue;
        for (var d = 0; d < 2; d++)
        {
            var distance = d == 0 ? far : MathF.Max(minDistance, far * 0.65f);
            foreach (var elevation in Elevations)
            {
                var e = elevation * MathUtil.Deg2Rad;
                foreach (var turn in Turns)
                {
                    var flat = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad));
                    var dir = flat * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e);
                    var reach = distance;
                    if (physics.SphereCast(new Ray(focus, dir), radius, distance, out var free, fixedOnly: true))
                    {
                        reach = free - 0.05f;
                    }
                    if (reach < minDistance)
                    {
                        continue;
                    }
                    var eye = focus + dir * reach;
                    // Looking steeply down over a helicopter reads worse than a side view: height costs extra.
                    var cost = Vector3.Distance(eye, _homePosition) + steepCost * MathF.Max(0f, elevation - flatElevation);
                    if (cost < best && Sees(eye, both: true) && PathClear(physics, Transform.Position, eye))
                    {
                        best = cost;
                        offset = eye - focus;
                    }
                }
            }
            if (best < float.MaxValue)
            {
                return true;
            }
        }
        return false;
    }

    // The camera travels in a straight line: a spot it could only reach through a wall is no spot.
    private bool PathClear(PhysicsWorld physics, Vector3 from, Vector3 to)
    {
        var line = to - from;
        var length = line.Length();
        return length < 1e-3f || !physics.SphereCast(new Ray(from, line / length), radius, length, out _, fixedOnly: true);
    }

    /// <summary>Whether an eye there sees his pelvis or his head (or, with <paramref name="both"/>, each of them) past the scenery.</summary>
    public bool Sees(Vector3 eye, bool both = false)
    {
        if (target is null)
        {
            return true;
        }
        var pelvis = Clear(eye, target.Position);
        if (pelvis && !both)
        {
            return true;
        }
        var top = head is { SceneObject.IsDestroyed: false } h ? h.Position : target.Position + new Vector3(0f, 0.6f, 0f);
        var headSeen = Clear(eye, top);
        return both ? pelvis && headSeen : headSeen;
    }

    // Only scenery hides him: bodies (his own bones, crates, thrown weapons) come and go.
    private bool Clear(Vector3 eye, Vector3 point)
    {
        _hits.Clear();
        PhysicsWorld.Current?.RaycastBetween(eye, point, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Rigidbody is null)
            {
                return false;
            }
        }
        return true;
    }

    private static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), b), -1f, 1f)) * 180f / MathF.PI;
}
