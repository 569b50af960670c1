using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Core;
using BossBash.Game.Levels;

namespace BossBash.Content.Levels;

/// <summary>
/// A second camera for a level that follows a fallen boss along a path. It waits, turning toward the boss, where
/// the path starts; when the boss falls it takes over from the level camera, which stays still until then.
/// </summary>
public static class FallCamera
{
    /// <summary>
    /// Once the boss has fallen the camera stands <paramref name="focus"/> × his distance from
    /// <paramref name="start"/> along the path through <paramref name="points"/>; the first point is where it waits.
    /// </summary>
    public static CameraController Add(LevelRig rig, Vector3 start, float focus, float lookAtSpeed, params Vector3[] points)
    {
        var from = new SceneObject("CameraStart");
        from.Transform.Position = start;
        var path = new SceneObject("FallCameraPath").AddComponent<CameraPath>();
        path.SetPoints(points);
        var camera = new SceneObject("FallCamera");
        camera.Transform.SetPositionAndRotation(points.Length > 0 ? points[0] : rig.Camera.Transform.Position, rig.Camera.Transform.Rotation);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = rig.Camera.FieldOfView;
        view.Enabled = false;
        camera.AddComponent(new CameraHandover { from = rig.Camera, to = view });
        return camera.AddComponent(new CameraController
        {
            m_Path = path,
            m_PositionUnits = PathUnits.Distance,
            distanceToFocus = focus,
            lookAtSpeed = lookAtSpeed,
            startP = from,
            target = rig.Boss.Pawn.pelvis!.SceneObject,
            cameraMovespeed = 1f,
        });
    }
}

/// <summary>Switches from the level camera to the path camera when the boss falls.</summary>
public sealed class CameraHandover : Behaviour
{
    public Camera? from;
    public Camera? to;

    protected override void OnStart() => NotificationsManager.Instance.AddListener(this, "OnBossFall");

    public void OnBossFall()
    {
        if (to is null || from is null)
        {
            return;
        }
        to.Enabled = true;
        to.IsMain = true;
        from.IsMain = false;
        from.Enabled = false;
    }
}
