namespace BossBash.Engine.Physics;

// Resting bodies that become fixed scenery: a pile of thrown weapons must not cost a full island solve for ever.
public sealed partial class Rigidbody
{
    private bool _freezeWhenResting;

    /// <summary>
    /// Lets the world fix the body in place once it has lain still for <see cref="PhysicsWorld.RestFreezeSeconds"/>:
    /// it then costs nothing and no longer joins the island of what lands on it. A force, a velocity, a kinematic
    /// switch or a hard knock from another body sets it moving again.
    /// </summary>
    public bool FreezeWhenResting
    {
        get => _freezeWhenResting;
        set
        {
            _freezeWhenResting = value;
            if (!value)
            {
                Thaw();
            }
        }
    }

    /// <summary>True while the body lies fixed in place because it came to rest.</summary>
    public bool IsRestFrozen => Simulation is { RestFrozen: true };

    internal bool HasPendingForce => _force != System.Numerics.Vector3.Zero || _torque != System.Numerics.Vector3.Zero;

    /// <summary>
    /// Adds the bodies this one is in contact with now (fixed ones too) to <paramref name="results"/>; nothing
    /// while it is out of the world.
    /// </summary>
    public void GetTouchingBodies(List<Rigidbody> results)
    {
        if (Native is not { } n)
        {
            return;
        }
        foreach (var arbiter in n.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, n) ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is Rigidbody rb)
            {
                results.Add(rb);
            }
        }
    }

    /// <summary>Sets a resting-frozen body moving again (a no-op otherwise).</summary>
    internal void Thaw()
    {
        if (Simulation is { RestFrozen: true } sim && Native is { } n)
        {
            World?.Thaw(n, sim);
        }
    }
}
