namespace BossBash.Ragdoll.Components;

/// <summary>Tuning of <see cref="BalanceBehaviour"/>; forces in N, torques in N·m, impulses in N·s, times in seconds.</summary>
public sealed class BalanceSettings
{
    // Support while standing.
    public float supportWeightFraction = 0.85f;
    public float horizontalForce = 350f;
    public float pelvisTorque = 500f;
    public float chestTorque = 250f;

    // What knocks it over.
    /// <summary>Push from outside within about a tenth of a second (N·s) that knocks the body over: a bowling ball, not a brick.</summary>
    public float knockImpulse = 80f;
    public float maxTiltDeg = 40f;
    public float maxDrop = 0.3f;
    public float maxOffset = 0.55f;

    // Giving way to a push.
    public float stumbleOffset = 0.06f;
    public float stumbleSpeed = 1.2f;
    public float stride = 0.55f;

    /// <summary>How fast the feet step after the pelvis while staggering, m/s: quick steps catch the fall.</summary>
    public float catchSpeed = 2.6f;

    /// <summary>Tilt (degrees) a staggering body may reach, for a little longer, before it counts as falling.</summary>
    public float staggerTiltDeg = 62f;

    // A medium blow: down on one knee and back up.
    /// <summary>Push (N·s) from which a hit takes the body down on one knee instead of a stumble.</summary>
    public float kneelImpulse = 28f;
    public float kneelHold = 0.55f;
    public float kneelRise = 0.65f;

    // Lying and getting up.
    public float downTime = 2.5f;
    /// <summary>Roll over, push up on one knee, stand: the whole of it.</summary>
    public float getUpTime = 1.8f;
    public float getUpGrace = 2f;
    public float getUpLift = 1.3f;
    public float fallenMuscle = 0.3f;

    /// <summary>Muscle left once the body has settled on the ground: limbs lie loose.</summary>
    public float looseMuscle = 0.05f;

    /// <summary>Seconds after going down that the fall pose still holds before the body goes loose.</summary>
    public float settleTime = 0.6f;

    // Hit reactions.
    /// <summary>Jolt (N·s) that makes a bone's muscle go fully slack.</summary>
    public float boneResistance = 12f;
    public float shockDeadZone = 1f;
    public float recoverRate = 1.2f;
    public float spreadToNeighbours = 0.7f;
    public float staggerRecoverRate = 1f;
    public float staggerStrength = 0.7f;
    public float shockMemory = 0.1f;

    /// <summary>Smallest contact impulse (N·s) reported through <see cref="BalanceBehaviour.OnCollisionImpulse"/>.</summary>
    public float minImpulseReport = 0.5f;
}
