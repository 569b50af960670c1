using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;


namespace BossBash.Game.Levels;

/// <summary>The uniform pick of a patrol point shared by the shark and the waypoint marker.</summary>
internal static class WaypointPick
{
    public static SceneObject? Random(Component owner, SceneObject[]? points, ref bool warned)
    {
        if (points is null || points.Length == 0)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"{owner.GetType().Name} on '{owner.Name}' has no patrol points; its marker stays where it is.");
            }
            return null;
        }
        var point = points[Rand.Range(0, points.Length)];
        return point is null || point.IsDestroyed ? null : point;
    }
}
