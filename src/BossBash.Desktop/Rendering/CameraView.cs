using System.Numerics;

namespace BossBash.Desktop.Rendering;

/// <summary>A perspective view: where the camera is and how it looks.</summary>
public struct CameraView
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    public float Near;
    public float Far;

    public static CameraView LookAt(Vector3 position, Vector3 target, float fieldOfView = 60f, float near = 0.1f, float far = 500f) => new()
    {
        Position = position,
        Forward = Vector3.Normalize(target - position),
        Up = Vector3.UnitY,
        FieldOfView = fieldOfView,
        Near = near,
        Far = far,
    };
}
