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

    /// <summary>
    /// Dance loops; "DanceID" 1 plays the first, 2 the second. Every beat bends the knees and moves the hands in front
    /// of him, within the shoulders' reach: arms held out to the sides read as a stiff T, not a dance.
    /// </summary>
    public static IReadOnlyList<PoseClip> Dances { get; } = new[]
    {
        // Bounce and point: down on the beat with one arm pointing ahead and out, the other hand at the hip, hips
        // and head swaying to that side; up between beats with both fists tucked in.
        new PoseClip("Dance1", 1.6f,
            Bounce().Set(P, 0f, 0f, 8f).Set(S, 6f).Set(C, 0f, 0f, -8f).Set(H, 0f, 0f, 10f)
                .Set(UA, -105f, 0f, 35f).Set(LA, -5f).Set(UAR, -15f, 0f, -30f).Set(LAR, -110f),
            Tucked(),
            Bounce().Set(P, 0f, 0f, -8f).Set(S, 6f).Set(C, 0f, 0f, 8f).Set(H, 0f, 0f, -10f)
                .Set(UAR, -105f, 0f, -35f).Set(LAR, -5f).Set(UA, -15f, 0f, 30f).Set(LA, -110f),
            Tucked()),
        // Twist: hips turn one way and the chest the other on each low beat, fists pumping in front.
        new PoseClip("Dance2", 1.2f,
            Bounce().Set(P, 0f, 25f, 0f).Set(S, 0f, -12f, 0f).Set(C, 0f, -14f, 0f).Set(H, 0f, 10f, 0f)
                .Set(UA, -80f, 0f, 20f).Set(LA, -100f).Set(UAR, -20f, 0f, -20f).Set(LAR, -125f),
            Tucked(),
            Bounce().Set(P, 0f, -25f, 0f).Set(S, 0f, 12f, 0f).Set(C, 0f, 14f, 0f).Set(H, 0f, -10f, 0f)
                .Set(UAR, -80f, 0f, -20f).Set(LAR, -100f).Set(UA, -20f, 0f, 20f).Set(LA, -125f),
            Tucked()),
    };

    // A dance's low beat: knees well bent, feet flat, the pelvis dropped with them.
    private static Pose Bounce() => Stand().Both(UL, -33f).Both(LL, 65f).Both(F, -32f).WithDrop(0.17f);

    // Between beats: standing tall, leaning back a little, both fists tucked in front of the chest.
    private static Pose Tucked() => Stand().Set(S, -4f).Set(H, -8f).Both(UA, -45f, 0f, 20f).Both(LA, -120f).Both(UL, -6f).Both(LL, 12f).Both(F, -6f);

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
