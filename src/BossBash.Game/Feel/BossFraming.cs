using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;

namespace BossBash.Game.Feel;

/// <summary>
/// Keeps the boss in the play camera's frame: once he drifts off the middle the camera turns after him (at most
/// <see cref="maxDegrees"/> from where the level aimed it), and when he is far it narrows its view so he stays a
/// readable size. It stands still while a replay or another camera has the picture.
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

    private Camera? _camera;
    private Quaternion _home;
    private float _homeFov;
    private float _homeDistance;
    private bool _turning;

    protected override void OnStart()
    {
        _camera = SceneObject.GetComponent<Camera>();
        target ??= BossPawn.Instance is { IsDestroyed: false, pelvis: { } pelvis } ? pelvis.Transform : null;
        _home = Transform.Rotation;
        _homeFov = _camera?.FieldOfView ?? 60f;
        _homeDistance = target is null ? 1f : MathF.Max(1f, Vector3.Distance(Transform.Position, target.Position + new Vector3(0f, 0.3f, 0f)));
    }

    protected override void OnUpdate()
    {
        if (_camera is null || target is null || target.SceneObject.IsDestroyed || !_camera.IsMain || KnockoutReplay.Showing || TimeScaleArbiter.Halted)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        var toBoss = target.Position + new Vector3(0f, 0.3f, 0f) - Transform.Position;
        var distance = toBoss.Length();
        if (distance < 1e-3f || !MathUtil.IsFinite(toBoss))
        {
            return;
        }
        var look = toBoss / distance;
        // The shake's offsets come off first: it puts them back on after this frame's aim.
        CameraShake.Instance?.Settle();
        var off = Degrees(Transform.Forward, look);
        // Turn once he is well off the middle, and keep turning until he is near it again.
        _turning = off > (_turning ? deadZoneDegrees * 0.3f : deadZoneDegrees);
        if (_turning)
        {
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
        // Only a boss well beyond where he stood is zoomed in on: small steps about leave the view as it is.
        var fov = _homeFov * Math.Clamp(_homeDistance * 1.25f / distance, minZoom, 1f);
        _camera.FieldOfView += (fov - _camera.FieldOfView) * (1f - MathF.Exp(-rate * dt));
    }

    private static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), b), -1f, 1f)) * 180f / MathF.PI;
}
