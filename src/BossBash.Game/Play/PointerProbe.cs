using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;

namespace BossBash.Game.Play;

/// <summary>
/// What lies under the pointer this frame, through the main camera: a surface, and whether it is a bone of the
/// boss. Worked out once a frame for the reticle, the grab and the orbit, so they always agree on where the
/// pointer is and which of them a right press belongs to.
/// </summary>
public static class PointerProbe
{
    /// <summary>How far the probe looks, in metres.</summary>
    public const float Reach = 200f;

    // One cache per loop, so loops side by side never read each other's pointer.
    private sealed class Cache
    {
        public int Frame = -1;
        public PointerHit Hit;
    }

    /// <summary>The surface under the pointer this frame (cached per frame).</summary>
    public static PointerHit Under()
    {
        var engine = EngineLoop.Current;
        if (engine is null)
        {
            return default;
        }
        var cache = EngineState.Current.Local<Cache>();
        if (cache.Frame == Time.FrameCount)
        {
            return cache.Hit;
        }
        cache.Frame = Time.FrameCount;
        cache.Hit = Probe(engine, Input.PointerPosition);
        return cache.Hit;
    }

    /// <summary>The surface under a screen point now (not cached).</summary>
    public static PointerHit Probe(EngineLoop engine, Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return default;
        }
        var ray = camera.ScreenPointToRay(screen);
        if (!engine.Physics.Raycast(ray, Reach, out var hit))
        {
            return new PointerHit(false, ray, Vector3.Zero, Vector3.UnitY, 0f, null);
        }
        var bone = hit.Rigidbody is { } body && body.GetComponent<CollisionBroadcaster>() is not null ? body : null;
        return new PointerHit(true, ray, hit.Point, hit.Normal, hit.Distance, bone);
    }
}

/// <summary>A probe's answer: the ray, the surface point and normal, and the boss bone hit, if it is one.</summary>
public readonly record struct PointerHit(bool Found, Ray Ray, Vector3 Point, Vector3 Normal, float Distance, Rigidbody? Bone)
{
    public bool OnBoss => Bone is not null;
}
