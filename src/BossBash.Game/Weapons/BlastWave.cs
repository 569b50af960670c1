using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>
/// On an explosion's effect object: once, as the effect first runs, throws every body within <see cref="radius"/>
/// outward and upward, hardest at the centre.
/// </summary>
public sealed class BlastWave : Behaviour
{
    /// <summary>Reach of the blast, world units.</summary>
    public float radius = 3f;

    /// <summary>Velocity change at the centre, world units per second; falls off linearly to 0 at the edge.</summary>
    public float speed = 10f;

    /// <summary>How much the push is tilted upward (0 straight out, 1 as much up as out).</summary>
    public float upwardBias = 0.6f;

    /// <summary>How many bodies the blast pushed.</summary>
    public int Pushed { get; private set; }

    protected override void OnStart() =>
        Pushed = PhysicsWorld.Current?.AddRadialVelocity(Transform.Position, radius, speed, upwardBias) ?? 0;
}
