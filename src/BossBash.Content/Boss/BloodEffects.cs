using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;

namespace BossBash.Content.Boss;

/// <summary>The boss's blood: a spray template for hard hits and the burst emitter that follows every hit.</summary>
public static class BloodEffects
{
    private static readonly Color Fresh = Color.FromHex(0xB3121B);
    private static readonly Color Dark = Color.FromHex(0x5C0509, 0f);

    /// <summary>A short spray of droplets that removes itself once its last droplet has fallen.</summary>
    public static ObjectTemplate SprayTemplate { get; } = new("BloodSpray", () =>
    {
        var o = new SceneObject("BloodSpray");
        var p = o.AddComponent<ParticleSystem>();
        p.MaxParticles = 64;
        p.Burst = 28;
        p.Rate = 40f;
        p.Duration = 0.25f;
        p.LifetimeMin = 0.45f;
        p.LifetimeMax = 0.9f;
        p.SpeedMin = 1.2f;
        p.SpeedMax = 4f;
        p.SizeMin = 0.04f;
        p.SizeMax = 0.09f;
        p.EndSizeFactor = 0.6f;
        p.ConeAngle = 75f;
        p.GravityScale = 1f;
        p.StartColor = Fresh;
        p.EndColor = Dark;
        p.DestroyWhenFinished = true;
        return o;
    });

    /// <summary>The one emitter that jumps to each struck bone; its burst grows with the hit.</summary>
    public static BloodEmitter Emitter(Transform? parent)
    {
        var o = new SceneObject("BloodEmitter", parent);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnStart = false;
        p.MaxParticles = 128;
        p.LifetimeMin = 0.5f;
        p.LifetimeMax = 1.1f;
        p.SpeedMin = 0.8f;
        p.SpeedMax = 2.6f;
        p.SizeMin = 0.07f;
        p.SizeMax = 0.14f;
        p.EndSizeFactor = 0.5f;
        p.ConeAngle = 180f;
        p.GravityScale = 0.8f;
        p.StartColor = Fresh;
        p.EndColor = Dark;
        return o.AddComponent(new BloodEmitter { particles = p });
    }
}
