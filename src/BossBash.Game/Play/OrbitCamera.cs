using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Game.Feel;
using BossBash.Game.UI;

namespace BossBash.Game.Play;

/// <summary>
/// The player's own view: a right-drag on empty space swings a second camera round the boss from the map's
/// camera, Ctrl+wheel or +/- zooms, and a double right-click or C goes back. Until the player orbits, the map's
/// camera is left exactly as it is. The view is worked out from the map camera's live pose each frame, so its
/// shake and its following a cart come along; limits keep the level readable, never under the floor, and a sphere
/// cast from the boss pulls the camera in front of walls. A camera that takes over (the fall and path cameras)
/// wins; the view comes back where the player left it once that camera lets go.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    public static OrbitCamera? Instance { get => LoopSingleton.Get<OrbitCamera>(); set => LoopSingleton.Set(value); }

    public Camera? levelCamera;
    public Camera? view;

    /// <summary>The launcher, which throws from beside whichever camera the player looks through.</summary>
    public Transform? launcher;

    /// <summary>The point orbited, in world space when the level starts (the boss's chest); it then rides with the map's camera.</summary>
    public Vector3 pivot;

    /// <summary>Degrees the view may turn either way from the map's camera.</summary>
    public float maxYaw = 75f;

    /// <summary>Lowest and highest angle of the camera above the pivot's horizon, in degrees.</summary>
    public float minElevation = 5f;
    public float maxElevation = 65f;

    /// <summary>Distance to the pivot against the map camera's, at the closest and the farthest zoom.</summary>
    public float minZoom = 0.4f;
    public float maxZoom = 1.5f;

    public float degreesPerPixel = 0.3f;

    /// <summary>Zoom change per wheel notch or key press, as a fraction of the distance.</summary>
    public float zoomStep = 0.1f;

    /// <summary>Radius of the sphere swept from the pivot to the camera, in metres.</summary>
    public float radius = 0.3f;

    /// <summary>Nearest the camera comes to the pivot, however close a wall stands.</summary>
    public float minDistance = 1.2f;

    public float doubleClickSeconds = 0.35f;

    private Vector3 _pivotLocal;
    private Vector3 _launcherLocal;
    private Quaternion _launcherRotation = Quaternion.Identity;
    private bool _dragging;
    private Vector2 _lastPointer;
    private float _lastPressTime = -10f;
    private float _yaw;
    private float _pitch;
    private float _zoom = 1f;

    /// <summary>Degrees the view is turned round the boss from the map's camera (positive: the camera went to its right).</summary>
    public float Yaw => _yaw;

    /// <summary>Degrees the view is raised above the map's camera (negative: lowered).</summary>
    public float Pitch => _pitch;

    public float Zoom => _zoom;

    /// <summary>True while the player's view stands anywhere but the map camera's own pose.</summary>
    public bool IsOrbited => _yaw != 0f || _pitch != 0f || _zoom != 1f;

    /// <summary>Whether the player's view is what the screen shows now.</summary>
    public bool IsShowing => view is { IsDestroyed: false, Enabled: true };

    protected override void OnCreate()
    {
        Instance = this;
        if (view is not null)
        {
            view.Enabled = false;
            view.IsMain = true;
        }
        if (levelCamera is null)
        {
            return;
        }
        var t = levelCamera.Transform;
        var inverse = Quaternion.Inverse(t.Rotation);
        _pivotLocal = Vector3.Transform(pivot - t.Position, inverse);
        if (launcher is not null)
        {
            _launcherLocal = Vector3.Transform(launcher.Position - t.Position, inverse);
            _launcherRotation = inverse * launcher.Rotation;
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Turns the view by screen pixels, as a right-drag of that length would, within the limits.</summary>
    public void Orbit(float dx, float dy)
    {
        if (!float.IsFinite(dx) || !float.IsFinite(dy))
        {
            return;
        }
        // The scene turns with the hand, as in a model viewer: dragging right swings the camera to the left.
        SetAngles(_yaw - dx * degreesPerPixel, _pitch + dy * degreesPerPixel);
    }

    /// <summary>Moves the view in (positive notches) or out, within the limits.</summary>
    public void ZoomBy(float notches)
    {
        if (!float.IsFinite(notches))
        {
            return;
        }
        _zoom = Math.Clamp(_zoom * MathF.Pow(1f - zoomStep, notches), minZoom, maxZoom);
        Apply();
    }

    /// <summary>Back to the map's own camera.</summary>
    public void ResetView()
    {
        _yaw = 0f;
        _pitch = 0f;
        _zoom = 1f;
        _dragging = false;
        Apply();
    }

    private void SetAngles(float yaw, float pitch)
    {
        _yaw = Math.Clamp(yaw, -maxYaw, maxYaw);
        var e0 = BaseElevation();
        _pitch = Math.Clamp(pitch, minElevation - e0, maxElevation - e0);
        Apply();
    }

    protected override void OnLateUpdate()
    {
        ReadInput();
        Apply();
    }

    private void ReadInput()
    {
        if (!InputAllowed())
        {
            _dragging = false;
            return;
        }
        var pointer = Input.PointerPosition;
        if (Input.SecondaryPressed && !PointerProbe.Under().OnBoss && BossGrab.Instance is not { IsHolding: true })
        {
            var now = Time.UnscaledTime;
            if (now - _lastPressTime <= doubleClickSeconds)
            {
                _lastPressTime = -10f;
                ResetView();
                return;
            }
            _lastPressTime = now;
            _dragging = true;
            _lastPointer = pointer;
        }
        if (_dragging)
        {
            if (!Input.SecondaryHeld)
            {
                _dragging = false;
            }
            else if (pointer != _lastPointer)
            {
                Orbit(pointer.X - _lastPointer.X, pointer.Y - _lastPointer.Y);
                _lastPointer = pointer;
            }
        }
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.ScrollDelta != 0f)
        {
            ZoomBy(Input.ScrollDelta);
        }
        if (Input.GetKeyDown(Key.Plus))
        {
            ZoomBy(1f);
        }
        if (Input.GetKeyDown(Key.Minus))
        {
            ZoomBy(-1f);
        }
        if (Input.GetKeyDown(Key.C))
        {
            ResetView();
        }
    }

    // The view is the player's only on the game window, unpaused, and not while a replay flies the camera.
    private static bool InputAllowed()
    {
        if (PauseMenu.IsPaused || KnockoutReplay.Instance is { IsDestroyed: false, IsPlaying: true })
        {
            return false;
        }
        return GUIManager.Instance is not { IsDestroyed: false } gui || gui.CurrentWindowId == GUIManager.GameId;
    }

    private void Apply()
    {
        if (view is null || view.IsDestroyed || levelCamera is null || levelCamera.IsDestroyed)
        {
            return;
        }
        // A replay moves whichever camera shows and puts it back itself.
        if (KnockoutReplay.Instance is { IsDestroyed: false, IsPlaying: true })
        {
            return;
        }
        var takenOver = AnotherCameraTookOver();
        if (!IsOrbited || takenOver)
        {
            if (view.Enabled)
            {
                view.Enabled = false;
                if (!takenOver)
                {
                    levelCamera.Enabled = true;
                    PlaceLauncher(levelCamera.Transform.Position, levelCamera.Transform.Rotation);
                }
            }
            return;
        }
        var (position, rotation) = Pose();
        view.FieldOfView = levelCamera.FieldOfView;
        view.Transform.SetPositionAndRotation(position, rotation);
        if (!view.Enabled)
        {
            view.Enabled = true;
            levelCamera.Enabled = false;
        }
        PlaceLauncher(position, rotation);
    }

    /// <summary>Where the player's view stands for the current angles and zoom, walls taken into account.</summary>
    public (Vector3 Position, Quaternion Rotation) Pose()
    {
        var t = levelCamera!.Transform;
        var basePos = t.Position;
        var pivotNow = PivotNow();
        var offset = basePos - pivotNow;
        var length = offset.Length();
        if (length < 1e-4f || !MathUtil.IsFinite(offset))
        {
            return (basePos, t.Rotation);
        }
        var dir0 = offset / length;
        var e0 = Elevation(dir0);
        var horizontal = new Vector3(dir0.X, 0f, dir0.Z);
        var raised = Direction(horizontal, e0 + _pitch);
        var pitchTurn = FromTo(dir0, raised);
        var yawTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathUtil.Deg2Rad);
        var turn = yawTurn * pitchTurn;
        var dir = Vector3.Normalize(Vector3.Transform(dir0, turn));
        var distance = length * _zoom;
        var physics = SceneObject.Engine.Physics;
        if (physics.SphereCast(new Ray(pivotNow, dir), radius, distance, out var free, fixedOnly: true))
        {
            distance = MathF.Max(MathF.Min(minDistance, distance), free - 0.05f);
        }
        return (pivotNow + dir * distance, Quaternion.Normalize(turn * t.Rotation));
    }

    /// <summary>The pivot where the map's camera has it now.</summary>
    public Vector3 PivotNow()
    {
        var t = levelCamera!.Transform;
        return t.Position + Vector3.Transform(_pivotLocal, t.Rotation);
    }

    private float BaseElevation()
    {
        if (levelCamera is null || levelCamera.IsDestroyed)
        {
            return 0f;
        }
        var offset = levelCamera.Transform.Position - PivotNow();
        return offset.LengthSquared() < 1e-8f ? 0f : Elevation(Vector3.Normalize(offset));
    }

    private bool AnotherCameraTookOver()
    {
        foreach (var c in SceneObject.Engine.Render.Cameras)
        {
            if (c != view && c != levelCamera && c.IsMain && c.TargetTexture is null)
            {
                return true;
            }
        }
        return false;
    }

    private void PlaceLauncher(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        if (launcher is null || launcher.SceneObject.IsDestroyed)
        {
            return;
        }
        launcher.SetPositionAndRotation(cameraPosition + Vector3.Transform(_launcherLocal, cameraRotation), cameraRotation * _launcherRotation);
    }

    private static float Elevation(Vector3 dir) => MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    private static Vector3 Direction(Vector3 horizontal, float elevationDegrees)
    {
        var h = horizontal.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(horizontal);
        var e = elevationDegrees * MathUtil.Deg2Rad;
        return h * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f)
        {
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
