namespace BossBash.Game.Feel;

/// <summary>How hard a hit was.</summary>
public enum HitKind
{
    Graze,
    Light,
    Medium,
    Heavy,
}

/// <summary>
/// Scores a hit from the struck bone's squared speed and the contact's impulse (N·s). The squared speed alone
/// says little about weight: a thin arm flicked by a brick moves faster than a chest flattened by a bowling
/// ball, so its share is capped and the impulse carries the rest. Measured on the rooftop: bricks score 2-20
/// (now and then 35), bowling balls 40-70.
/// </summary>
public static class HitStrength
{
    public const float Light = 4f;
    public const float Medium = 22f;
    public const float Heavy = 42f;

    /// <summary>Most the squared speed adds to the score.</summary>
    public const float SpeedShare = 16f;

    public static float Score(float squaredSpeed, float impulse)
    {
        var s = float.IsFinite(squaredSpeed) ? Math.Clamp(squaredSpeed, 0f, SpeedShare) : 0f;
        var i = float.IsFinite(impulse) ? MathF.Max(0f, impulse) : 0f;
        return s + i;
    }

    public static HitKind Classify(float score) => score switch
    {
        >= Heavy => HitKind.Heavy,
        >= Medium => HitKind.Medium,
        >= Light => HitKind.Light,
        _ => HitKind.Graze,
    };

    /// <summary>0 for a graze, rising to 1 for the heaviest hits, for effects that scale smoothly.</summary>
    public static float Normalised(float score) =>
        float.IsFinite(score) ? Math.Clamp((score - Light) / (Heavy * 1.5f - Light), 0f, 1f) : 0f;
}
