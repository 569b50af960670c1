using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Weapons;

namespace BossBash.Game.Levels;

/// <summary>A splash, a sound and spray whenever a physical body enters the water volume.</summary>
public sealed class WaterTrigger : Behaviour
{
    public SoundPack? packSound;
    public ObjectTemplate? particle;
    public AudioSource? source;

    /// <summary>Physics steps after the level's start during which entries make no splash.</summary>
    public const int QuietSteps = 3;

    private int _steps;

    /// <summary>Splashes so far (every entering body counts).</summary>
    public int SplashCount { get; private set; }

    // Floats and the shark start out in the water: their first overlaps are not splashes.
    protected override void OnPhysicsStep()
    {
        if (_steps < QuietSteps)
        {
            _steps++;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody is null || other.IsTrigger || _steps < QuietSteps)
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
