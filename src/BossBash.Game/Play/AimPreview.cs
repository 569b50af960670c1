using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Game.Play;

/// <summary>
/// Shows where a throw goes: a small ring lying on the surface under the pointer, in the world, that turns red
/// and tighter over the boss (the debug overlay names the bone), and a faint dotted arc of the selected weapon's
/// flight from the launcher to where it would first strike. The ring is an outline with nothing in its middle
/// and the arc stops short of the boss, so neither hides him. A setting switches the arc off.
/// </summary>
public sealed class AimPreview : Behaviour
{
    public static AimPreview? Instance { get => LoopSingleton.Get<AimPreview>(); set => LoopSingleton.Set(value); }

    public WeaponShooter? shooter;
    public MeshRenderer? reticle;
    public MeshRenderer[] dots = Array.Empty<MeshRenderer>();
    public Material? surfaceMaterial;
    public Material? bossMaterial;

    /// <summary>Ring radius on a surface and on the boss, in metres.</summary>
    public float surfaceSize = 0.22f;
    public float bossSize = 0.17f;

    /// <summary>Simulation step of the arc, in seconds, and the longest flight it follows.</summary>
    public float arcStep = 1f / 20f;
    public float arcSeconds = 2.5f;

    /// <summary>Metres of the flight next to the launcher that get no dots.</summary>
    public float nearSkip = 1.5f;

    /// <summary>Dot radius per metre of distance from the camera.</summary>
    public float dotScreenSize = 0.011f;

    /// <summary>The arc ends this far short of the boss, so its dots never sit on him.</summary>
    public float bossGap = 0.35f;

    /// <summary>Frames an unchanged aim keeps its arc before it is worked out again.</summary>
    public int refreshFrames = 6;

    private const int MaxPoints = 96;
    private readonly Vector3[] _path = new Vector3[MaxPoints];
    private int _pathCount;
    private bool _arcValid;
    private Vector3 _lastDirection;
    private Vector3 _lastPose;
    private ObjectTemplate? _lastWeapon;
    private int _lastFrame;

    /// <summary>The bone the pointer is on ("" when not over the boss), for the debug overlay.</summary>
    public string BoneName { get; private set; } = "";

    public bool ReticleShown => reticle is { IsDestroyed: false, Enabled: true };

    public bool OverBoss { get; private set; }

    /// <summary>Dots of the arc on screen now.</summary>
    public int ArcDots { get; private set; }

    /// <summary>Where the arc ends (meaningful when <see cref="ArcDots"/> is above 0).</summary>
    public Vector3 ArcEnd { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        AimSettings.Load();
        Hide();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!Showing())
        {
            Hide();
            return;
        }
        var hit = PointerProbe.Under();
        PlaceReticle(hit);
        PlaceArc(hit);
    }

    // Aiming aids belong to aiming: the game window, a live launcher, no replay or pause.
    private bool Showing()
    {
        if (shooter is null || shooter.IsDestroyed || !BossGame.bCanShoot || PauseMenu.IsPaused)
        {
            return false;
        }
        if (KnockoutReplay.Instance is { IsDestroyed: false, IsPlaying: true } || BossGrab.Instance is { IsDestroyed: false, IsHolding: true })
        {
            return false;
        }
        var area = shooter.recte;
        return area is null || area.ContainsScreenPoint(Input.PointerPosition);
    }

    private void PlaceReticle(PointerHit hit)
    {
        OverBoss = hit.OnBoss;
        BoneName = hit.Bone?.Name ?? "";
        if (reticle is null || reticle.IsDestroyed)
        {
            return;
        }
        if (!hit.Found)
        {
            reticle.Enabled = false;
            return;
        }
        var normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        // The ring lies on the surface, lifted off it a touch so it does not flicker into it.
        var up = MathF.Abs(normal.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = MathUtil.LookRotation(up - normal * Vector3.Dot(up, normal), normal);
        var size = hit.OnBoss ? bossSize : surfaceSize;
        var t = reticle.Transform;
        t.SetPositionAndRotation(hit.Point + normal * 0.02f, rotation);
        t.LocalScale = new Vector3(size, size, size);
        reticle.Material = hit.OnBoss ? bossMaterial : surfaceMaterial;
        reticle.Enabled = true;
    }

    private void PlaceArc(PointerHit hit)
    {
        if (!AimSettings.ArcPreview || shooter is null || Camera.Main is not { } camera || dots.Length == 0)
        {
            ArcDots = 0;
            _arcValid = false;
            HideDots(0);
            return;
        }
        // The flight is worked out again only when the aim moved, or now and then for what moved in the world.
        var pose = camera.Transform.Position + camera.Transform.Forward;
        // A camera shake's few centimetres are no change of aim.
        if (_arcValid && Vector3.Dot(hit.Ray.Direction, _lastDirection) > 0.99995f && Vector3.DistanceSquared(pose, _lastPose) < 0.0025f
            && shooter.ball == _lastWeapon && Time.FrameCount - _lastFrame < refreshFrames)
        {
            return;
        }
        _arcValid = true;
        _lastDirection = hit.Ray.Direction;
        _lastPose = pose;
        _lastWeapon = shooter.ball;
        _lastFrame = Time.FrameCount;
        ArcDots = 0;
        Simulate(camera, hit);
        // Dots evenly spaced along the path's length, from a little way out of the launcher to the end.
        var length = 0f;
        for (var i = 1; i < _pathCount; i++)
        {
            length += Vector3.Distance(_path[i - 1], _path[i]);
        }
        if (_pathCount < 2 || length < 0.5f)
        {
            HideDots(0);
            return;
        }
        // The first metres run straight away from the eye and would only pile up big dots at the bottom of the view.
        var skip = MathF.Min(nearSkip, length * 0.5f);
        var spacing = (length - skip) / dots.Length;
        var segment = 1;
        var segStart = 0f;
        var shown = 0;
        var eye = camera.Transform.Position;
        var physics = SceneObject.Engine.Physics;
        for (var d = 0; d < dots.Length; d++)
        {
            var walked = skip + spacing * (d + 1);
            while (segment < _pathCount - 1 && segStart + Vector3.Distance(_path[segment - 1], _path[segment]) < walked)
            {
                segStart += Vector3.Distance(_path[segment - 1], _path[segment]);
                segment++;
            }
            var a = _path[segment - 1];
            var b = _path[segment];
            var segLength = MathF.Max(1e-5f, Vector3.Distance(a, b));
            var p = Vector3.Lerp(a, b, Math.Clamp((walked - segStart) / segLength, 0f, 1f));
            // A dot between the eye and the boss would sit on him on screen: it is left out.
            if (InFrontOfBoss(physics, eye, p))
            {
                continue;
            }
            var dot = dots[shown];
            dot.Transform.Position = p;
            // About the same size on screen near and far, a little larger towards the end where it lands.
            var s = Vector3.Distance(eye, p) * dotScreenSize * (0.7f + 0.6f * (d + 1) / dots.Length);
            dot.Transform.LocalScale = new Vector3(s, s, s);
            dot.Enabled = true;
            shown++;
        }
        ArcDots = shown;
        ArcEnd = _path[_pathCount - 1];
        HideDots(shown);
    }

    /// <summary>The selected weapon's flight as the launcher would throw it now, ending where it first strikes.</summary>
    private void Simulate(Camera camera, PointerHit hit)
    {
        var s = shooter!;
        var rotation = s.Transform.Rotation;
        var position = s.Transform.Position + Vector3.Transform(s.spawnOffset, rotation);
        var aim = MathUtil.LookRotation(hit.Ray.Direction.LengthSquared() > 0f ? hit.Ray.Direction : camera.Transform.Forward, Vector3.UnitY);
        var velocity = Vector3.Transform(s.force, aim);
        var gravity = PhysicsWorld.Gravity;
        var physics = SceneObject.Engine.Physics;
        _pathCount = 0;
        _path[_pathCount++] = position;
        var steps = Math.Min(MaxPoints - 1, (int)MathF.Ceiling(arcSeconds / arcStep));
        for (var i = 0; i < steps; i++)
        {
            var next = position + velocity * arcStep + gravity * (0.5f * arcStep * arcStep);
            velocity += gravity * arcStep;
            var delta = next - position;
            var distance = delta.Length();
            if (distance > 1e-5f && physics.Raycast(new Ray(position, delta / distance), distance, out var strike))
            {
                var onBoss = strike.Rigidbody?.GetComponent<CollisionBroadcaster>() is not null;
                var stop = onBoss ? MathF.Max(0f, strike.Distance - bossGap) : strike.Distance;
                _path[_pathCount++] = position + delta / distance * stop;
                return;
            }
            position = next;
            _path[_pathCount++] = position;
        }
    }

    private static bool InFrontOfBoss(PhysicsWorld physics, Vector3 eye, Vector3 point)
    {
        var d = point - eye;
        var length = d.Length();
        if (length < 1e-4f)
        {
            return false;
        }
        var dir = d / length;
        // Looking past the dot: is it the boss the eye would see there?
        return physics.Raycast(new Ray(point, dir), 40f, out var hit) && hit.Rigidbody?.GetComponent<CollisionBroadcaster>() is not null;
    }

    private void Hide()
    {
        _arcValid = false;
        OverBoss = false;
        BoneName = "";
        ArcDots = 0;
        if (reticle is not null && !reticle.IsDestroyed)
        {
            reticle.Enabled = false;
        }
        HideDots(0);
    }

    private void HideDots(int from)
    {
        for (var i = from; i < dots.Length; i++)
        {
            if (dots[i].Enabled)
            {
                dots[i].Enabled = false;
            }
        }
    }
}
