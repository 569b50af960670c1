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
    /// <summary>Push from outside within about a tenth of a second (N·s) that knocks the body over.</summary>
    public float knockImpulse = 45f;
    public float maxTiltDeg = 40f;
    public float maxDrop = 0.3f;
    public float maxOffset = 0.55f;

    // Giving way to a push.
    public float stumbleOffset = 0.06f;
    public float stumbleSpeed = 1.2f;
    public float stride = 0.55f;

    // Lying and getting up.
    public float downTime = 2.5f;
    public float getUpTime = 1.6f;
    public float getUpGrace = 2f;
    public float getUpLift = 1.3f;
    public float fallenMuscle = 0.3f;

    // Hit reactions.
    /// <summary>Jolt (N·s) that makes a bone's muscle go fully slack.</summary>
    public float boneResistance = 12f;
    public float shockDeadZone = 1f;
    public float recoverRate = 1.2f;
    public float spreadToNeighbours = 0.7f;
    public float staggerRecoverRate = 1f;
    public float staggerStrength = 0.7f;
    public float shockMemory = 0.1f;

    /// <summary>Smallest contact impulse (N·s) reported through <see cref="OnCollisionImpulse"/>.</summary>
    public float minImpulseReport = 0.5f;
}
