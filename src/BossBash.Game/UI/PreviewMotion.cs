using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Game.UI;

/// <summary>The preview motion both shops share: the camera glides along the row, the shown model spins.</summary>
internal static class PreviewMotion
{
    public static void Step(Transform? camera, Transform? shown, float speed, float rotateSpeed, float dt)
    {
        if (camera is not null && shown is not null && !shown.SceneObject.IsDestroyed)
        {
            var t = MathUtil.Clamp01(speed * dt);
            var p = camera.Position;
            var depth = p.Z + (shown.Position.Z - p.Z) * t;
            camera.Position = new Vector3(p.X, p.Y, depth);
        }
        if (shown is not null && !shown.SceneObject.IsDestroyed)
        {
            // Euler angles about the model's own up, applied in its own space: about local Y.
            shown.Rotate(new Vector3(0f, rotateSpeed * dt, 0f));
        }
    }

    /// <summary>Position <paramref name="index"/> wrapped into 0..count-1 (below 0 is the last, past the end the first).</summary>
    public static int Wrap(int index, int count)
    {
        if (count <= 0)
        {
            return 0;
        }
        if (index < 0)
        {
            return count - 1;
        }
        return index >= count ? 0 : index;
    }
}
