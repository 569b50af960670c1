using System.Numerics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;

namespace BossBash.Content.Boss;

/// <summary>Where the boss is on screen: what scripted taps, tests and the benchmark aim at.</summary>
public static class BossView
{
    /// <summary>The boss's pelvis through the main camera, or null when there is no boss or it is out of view.</summary>
    public static Vector2? ScreenPoint()
    {
        var boss = BossPawn.Instance;
        var camera = Camera.Main;
        if (boss is null || boss.IsDestroyed || camera is null)
        {
            return null;
        }
        var target = boss.pelvis?.Position ?? boss.Transform.Position;
        var p = camera.WorldToScreenPoint(target);
        if (p.Z <= 0f || p.X < 0 || p.Y < 0 || p.X > Screen.Width || p.Y > Screen.Height)
        {
            return null;
        }
        return new Vector2(p.X, p.Y);
    }
}
