using System.Numerics;
using BossBash.Ragdoll.Body;

namespace BossBash.Ragdoll.Poses;

/// <summary>The built-in clips: a breathing idle, three falls and two dances.</summary>
public static class PoseLibrary
{
    private const int P = HumanBones.Pelvis, S = HumanBones.Spine, C = HumanBones.Chest, H = HumanBones.Head;
    private const int UA = HumanBones.UpperArmL, LA = HumanBones.LowerArmL, UL = HumanBones.UpperLegL, LL = HumanBones.LowerLegL, F = HumanBones.FootL;
    private const int UAR = HumanBones.UpperArmR, LAR = HumanBones.LowerArmR;

    /// <summary>Standing with a slow breath: chest and arms rise and settle.</summary>
    public static PoseClip Idle { get; } = new("Idle", 4f,
        Stand(),
        Stand().Set(S, -1f).Set(C, -2f).Set(H, 1.5f).Both(UA, -2f, 0f, 9f).Both(LA, -15f));

    /// <summary>Played while off balance, chosen by "FallAnimID".</summary>
    public static IReadOnlyList<PoseClip> Falls { get; } = new[]
    {
        // Braces forward: arms reach out, knees give.
        new PoseClip("Fall0", 0.8f,
            new Pose().Set(S, 15f).Set(C, 10f).Set(H, 15f).Both(UA, -75f, 0f, 20f).Both(LA, -35f).Both(UL, -35f).Both(LL, 45f).Both(F, -10f).WithDrop(0.3f),
            new Pose().Set(S, 18f).Set(C, 12f).Set(H, 20f).Both(UA, -85f, 0f, 30f).Both(LA, -20f).Both(UL, -40f).Both(LL, 55f).Both(F, -10f).WithDrop(0.35f)),
        // Flails: arms thrown up, back arched.
        new PoseClip("Fall1", 0.5f,
            new Pose().Set(S, -12f).Set(C, -10f).Set(H, -20f).Both(UA, -30f, 0f, 110f).Both(LA, -40f).Both(UL, -15f).Both(LL, 25f).WithDrop(0.2f),
            new Pose().Set(S, -15f).Set(C, -12f).Set(H, -15f).Both(UA, 10f, 0f, 80f).Both(LA, -70f).Both(UL, -5f).Both(LL, 35f).WithDrop(0.25f)),
        // Curls up, hands to the head.
        new PoseClip("Fall2", 1.2f,
            new Pose().Set(S, 30f).Set(C, 20f).Set(H, 30f).Both(UA, -60f, 0f, 25f).Both(LA, -125f).Both(UL, -80f).Both(LL, 110f).Both(F, 10f).WithDrop(0.4f),
            new Pose().Set(S, 28f).Set(C, 22f).Set(H, 28f).Both(UA, -55f, 0f, 30f).Both(LA, -120f).Both(UL, -85f).Both(LL, 115f).Both(F, 10f).WithDrop(0.4f)),
    };

    /// <summary>Dance loops; "DanceID" 1 plays the first, 2 the second.</summary>
    public static IReadOnlyList<PoseClip> Dances { get; } = new[]
    {
        // Arm waves with a bounce and a hip sway.
        new PoseClip("Dance1", 1.6f,
            Stand().Set(P, 0f, 0f, 6f).Set(C, 0f, 0f, -6f).Set(UA, -20f, 0f, 130f).Set(LA, -40f).Set(UAR, 0f, 0f, -20f).Set(LAR, -60f).Both(LL, 18f).Both(UL, -9f).Both(F, -9f).WithDrop(0.05f),
            Stand().Both(UA, -40f, 0f, 60f).Both(LA, -70f).Both(LL, 6f),
            Stand().Set(P, 0f, 0f, -6f).Set(C, 0f, 0f, 6f).Set(UAR, -20f, 0f, -130f).Set(LAR, -40f).Set(UA, 0f, 0f, 20f).Set(LA, -60f).Both(LL, 18f).Both(UL, -9f).Both(F, -9f).WithDrop(0.05f),
            Stand().Both(UA, -40f, 0f, 60f).Both(LA, -70f).Both(LL, 6f)),
        // Twists: hips turn one way, chest the other, fists pumping.
        new PoseClip("Dance2", 1.2f,
            Stand().Set(P, 0f, 22f, 0f).Set(S, 0f, -12f, 0f).Set(C, 0f, -12f, 0f).Set(UA, -60f, 0f, 20f).Set(UAR, 10f, 0f, -20f).Both(LA, -100f).Both(LL, 20f).Both(UL, -10f).Both(F, -10f).WithDrop(0.06f),
            Stand().Set(P, 0f, -22f, 0f).Set(S, 0f, 12f, 0f).Set(C, 0f, 12f, 0f).Set(UA, 10f, 0f, 20f).Set(UAR, -60f, 0f, -20f).Both(LA, -100f).Both(LL, 20f).Both(UL, -10f).Both(F, -10f).WithDrop(0.06f)),
    };

    public static Quaternion ToRotation(Vector3 degrees)
    {
        const float r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * r, degrees.X * r, degrees.Z * r);
    }

    // Knees a little soft so the legs never rest on their hinge stops.
    private static Pose Stand() => new Pose()
        .Both(UA, 0f, 0f, 7f).Both(LA, -12f)
        .Both(UL, -3f, 0f, 1f).Both(LL, 6f).Both(F, -3f, 0f, -1f);
}
