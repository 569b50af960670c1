using System.Numerics;

namespace BossBash.Game.Levels;

/// <summary>A splash, a sound and spray whenever a physical body enters the water volume.</summary>
public sealed class WaterTrigger : Behaviour
{
    public SoundPack? packSound;
    public ObjectTemplate? particle;
    public AudioSource? source;

    /// <summary>Splashes so far (every entering body counts).</summary>
    public int SplashCount { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody is null)
        {
            return;
        }
        SplashCount++;
        source?.PlayOneShot(GetSound());
        var at = other.Transform.Position;
        if (particle is not null && MathUtil.IsFinite(at))
        {
            particle.Instantiate(at, Quaternion.Identity);
        }
    }

    public AudioClip? GetSound() => packSound?.GetSound();
}
