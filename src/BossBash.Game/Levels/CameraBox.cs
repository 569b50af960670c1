using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;

namespace BossBash.Game.Levels;

/// <summary>A designer's aid: a cyan line from the box to a camera view point, drawn only when debug drawing is on.</summary>
public sealed class CameraBox : Behaviour
{
    public static readonly Color LineColor = new(0f, 1f, 1f);

    public Vector3 boxSize = new(3f, 0.5f, 3f);
    public SceneObject? cameraViewPoint;
    public BoxCollider? collider;

    /// <summary>The line to draw, when there is a view point.</summary>
    public bool TryGetLine(out Vector3 from, out Vector3 to)
    {
        from = Transform.Position;
        to = cameraViewPoint is { IsDestroyed: false } p ? p.Transform.Position : from;
        return cameraViewPoint is { IsDestroyed: false };
    }
}
