namespace BossBash.Game.Goals;

/// <summary>What a challenge asks for; <see cref="Challenge.target"/> is the number each kind compares with.</summary>
public enum ChallengeKind
{
    /// <summary>Win with at most <c>target</c> throws.</summary>
    WinWithinThrows,

    /// <summary>Win in at most <c>target</c> seconds of play.</summary>
    WinWithinSeconds,

    /// <summary>One hit of at least <c>target</c> (the struck bone's squared speed, as the result window shows it); no win needed.</summary>
    BigHit,

    /// <summary>Win without ever knocking him off his feet before the end.</summary>
    WinStanding,

    /// <summary>Win in a match in which the hazard <c>target</c> (a <see cref="Hazard"/>) went off.</summary>
    UseHazard,

    /// <summary>Win with the weapon of item ID <c>target</c> in hand when he dies.</summary>
    FinishWithWeapon,
}

/// <summary>The three hazards a level can hold.</summary>
public enum Hazard
{
    Hydrant = 0,
    FirePlate = 1,
    KnifeTrap = 2,
}

/// <summary>One challenge of a map: what it asks, the line the player reads, and the one-time cash prize of its star.</summary>
public sealed record Challenge(ChallengeKind kind, int target, string text, int prize)
{
    /// <summary>Whether a finished match meets this challenge.</summary>
    public bool IsMet(in MatchOutcome m) => kind switch
    {
        ChallengeKind.WinWithinThrows => m.won && m.throws <= target,
        ChallengeKind.WinWithinSeconds => m.won && m.seconds <= target,
        ChallengeKind.BigHit => m.biggestHit >= target,
        ChallengeKind.WinStanding => m.won && !m.knockedDown,
        ChallengeKind.UseHazard => m.won && (m.hazards & (1 << target)) != 0,
        ChallengeKind.FinishWithWeapon => m.won && m.finishingWeapon == target,
        _ => false,
    };
}

/// <summary>What a finished match did, as the challenges and records judge it.</summary>
public readonly record struct MatchOutcome(
    bool won,
    int throws,
    float seconds,
    float biggestHit,
    bool knockedDown,
    int hazards,
    int finishingWeapon)
{
    /// <summary>The bit of <see cref="hazards"/> for one hazard.</summary>
    public static int Bit(Hazard h) => 1 << (int)h;
}
