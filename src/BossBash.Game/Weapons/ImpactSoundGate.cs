
namespace BossBash.Game.Weapons;

/// <summary>
/// The rule by which a contact becomes one sound followed by a lock-out: only the component's own body's
/// speed counts, compared squared and strictly, and contacts during the lock-out are lost.
/// </summary>
public static class ImpactSoundGate
{
    /// <summary>True when this contact plays; then <paramref name="bPlay"/> is set and the caller runs its sound step.</summary>
    public static bool TryOpen(ref bool bPlay, Rigidbody? ownBody, float speedToPlay)
    {
        if (bPlay || ownBody is null)
        {
            return false;
        }
        if (ownBody.Velocity.LengthSquared() > speedToPlay)
        {
            bPlay = true;
            return true;
        }
        return false;
    }
}
