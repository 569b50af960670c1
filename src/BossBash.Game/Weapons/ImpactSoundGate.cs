using BossBash.Engine.Physics;


namespace BossBash.Game.Weapons;

/// <summary>
/// The rule by which a contact becomes one sound followed by a lock-out: only the component's own body's
/// speed counts, compared squared and strictly, and contacts during the lock-out are lost.
/// </summary>
public static class ImpactSoundGate
{
    /// <summary>True when this contact plays; then <paramref name="bPlay"/> is set and the caller runs its sound step.</summary>
    public static bool TryOpen(ref bool bPlay, Rigidbody? ownBody, float speedToPlay) => TryOpen(ref bPlay, ownBody, speedToPlay, out _);

    /// <summary>As <see cref="TryOpen(ref bool, Rigidbody?, float)"/>, with the volume the impact's speed calls for.</summary>
    public static bool TryOpen(ref bool bPlay, Rigidbody? ownBody, float speedToPlay, out float volume)
    {
        volume = 1f;
        if (bPlay || ownBody is null)
        {
            return false;
        }
        var speedSquared = ownBody.Velocity.LengthSquared();
        if (speedSquared > speedToPlay)
        {
            bPlay = true;
            volume = WeaponClips.ImpactVolume(speedSquared);
            return true;
        }
        return false;
    }
}
