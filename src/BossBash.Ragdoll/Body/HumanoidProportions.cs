namespace BossBash.Ragdoll.Body;

/// <summary>Body proportions of a humanoid. Lengths scale with <see cref="Height"/>, masses with <see cref="Mass"/>.</summary>
public sealed record HumanoidProportions
{
    /// <summary>Limbs are never thinner than this, so thrown weapons cannot slip between the capsules' cores.</summary>
    public const float MinLimbRadius = 0.1f;

    public float Height { get; init; } = 1.8f;

    public float Mass { get; init; } = 75f;

    /// <summary>Multiplies the thickness of torso and limbs.</summary>
    public float Girth { get; init; } = 1f;

    public static HumanoidProportions Default { get; } = new();
}
