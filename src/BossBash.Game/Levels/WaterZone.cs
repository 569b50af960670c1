using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;

namespace BossBash.Game.Levels;

/// <summary>The test every water rule shares: the zone's world box holds the boss's pelvis.</summary>
internal static class WaterZone
{
    /// <summary>
    /// True when the box of <paramref name="zone"/> contains <paramref name="pelvis"/>. A missing zone, a zone with
    /// no volume or a pelvis that is gone or not a number never counts as in the water.
    /// </summary>
    public static bool Contains(BoxCollider? zone, SceneObject? pelvis)
    {
        if (zone is null || zone.IsDestroyed || pelvis is null || pelvis.IsDestroyed)
        {
            return false;
        }
        var bounds = zone.Bounds;
        var size = bounds.Size;
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
        {
            return false;
        }
        var p = pelvis.Transform.Position;
        return MathUtil.IsFinite(p) && bounds.Contains(p);
    }

    /// <summary>The pelvis of the boss registered now, or null.</summary>
    public static SceneObject? Pelvis()
    {
        var boss = BossPawn.Instance;
        return boss is null || boss.IsDestroyed ? null : boss.pelvis?.SceneObject;
    }

    public static void WarnZone(Component owner, BoxCollider? zone, ref bool warned)
    {
        if (warned)
        {
            return;
        }
        if (zone is null)
        {
            warned = true;
            Log.Warning($"{owner.GetType().Name} on '{owner.Name}' has no water zone; it never sees the boss in the water.");
            return;
        }
        var size = zone.Bounds.Size;
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
        {
            warned = true;
            Log.Warning($"{owner.GetType().Name} on '{owner.Name}' has a water zone with no volume; it never sees the boss in the water.");
        }
    }
}
