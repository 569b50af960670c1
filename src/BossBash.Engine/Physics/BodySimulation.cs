using System.Numerics;

namespace BossBash.Engine.Physics;

/// <summary>
/// What the world keeps about one rigid body between steps. Made when the body joins the world (a refused body
/// joins too), dropped when it leaves; the component itself holds only its settings and gathered input.
/// </summary>
internal sealed class BodySimulation
{
    /// <summary>Set while the body is on its way out, so its colliders look for another owner.</summary>
    public bool Leaving;

    /// <summary>The transform version the body last matched; a different one means someone moved the object.</summary>
    public int SyncedVersion;

    /// <summary>Parents step before children, so a child body sees its parent's new pose.</summary>
    public int Depth;

    /// <summary>Smallest extent of the solid shapes, for automatic continuous collision.</summary>
    public float SmallestSize = float.PositiveInfinity;

    /// <summary>Continuous collision switched on by speed, not by the component's setting.</summary>
    public bool AutoCcd;

    /// <summary>The object's pose must be written back after this step even if the body sleeps.</summary>
    public bool NeedsSync;

    /// <summary>A kinematic move toward a target is under way this step.</summary>
    public bool MoveActive;

    /// <summary>Gathered forces of this step are being applied a share per substep.</summary>
    public bool HasSubstepForce;

    public Vector3 SubstepVelocity;
    public Vector3 SubstepAngularVelocity;

    // Motion before the step, for the relative velocity of contacts it produced.
    public Vector3 PreVelocity;
    public Vector3 PreAngularVelocity;
    public Vector3 PreCenter;

    /// <summary>Fixed in place (static in Jitter2) because it lay still; see <see cref="Rigidbody.FreezeWhenResting"/>.</summary>
    public bool RestFrozen;

    /// <summary>
    /// Fixed, and its state before a step already written down since: until it moves or comes loose, a step has
    /// nothing new to read from it.
    /// </summary>
    public bool FixedSettled;

    /// <summary>Seconds the body has lain still so far.</summary>
    public float RestTime;

    /// <summary>Where it came to rest: it counts as lying still while it stays close to this point.</summary>
    public Vector3 RestAnchor;

    // Where a body that went wrong is put back.
    public Vector3 LastGoodCenter;
    public Quaternion LastGoodRotation = Quaternion.Identity;
}
