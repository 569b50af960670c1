using System.Numerics;
using BossBash.Game;

namespace BossBash.Content.Levels;

/// <summary>Gives a level's camera a path to follow a fallen boss along (the camera starts at the path's first point).</summary>
public static class FallCamera
{
    /// <summary>
    /// The level camera keeps turning toward the boss and, once he has fallen, stands <paramref name="focus"/> ×
    /// his distance from <paramref name="start"/> along the path through <paramref name="points"/>.
    /// </summary>
    public static CameraController Add(LevelRig rig, Vector3 start, float focus, float lookAtSpeed, params Vector3[] points)
    {
        var from = new SceneObject("CameraStart");
        from.Transform.Position = start;
        var path = new SceneObject("FallCameraPath").AddComponent<CameraPath>();
        path.SetPoints(points);
        return rig.Camera.SceneObject.AddComponent(new CameraController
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
