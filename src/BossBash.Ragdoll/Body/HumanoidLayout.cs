using System.Numerics;

namespace BossBash.Ragdoll.Body;

/// <summary>The bones, joints and muscles of a humanoid standing upright.</summary>
public static class HumanoidLayout
{
    // Joint heights in metres for a body 1.8 tall.
    private const float Ankle = 0.10f, Knee = 0.52f, Hip = 0.95f, Waist = 1.08f, Ribs = 1.28f, Neck = 1.55f;
    private const float Shoulder = 1.50f, Elbow = 1.20f, Wrist = 0.84f;
    private const float HipX = 0.12f, ArmX = 0.30f;

    // Masses for a 74 kg body, scaled to the requested mass.
    private const float ReferenceMass = 74f;

    /// <summary>The 14 bones in the order of <see cref="HumanBones"/>.</summary>
    public static BoneSpec[] Create(HumanoidProportions p)
    {
        ArgumentNullException.ThrowIfNull(p);
        if (!(p.Height > 0f) || !(p.Mass > 0f) || !(p.Girth > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(p), "Height, mass and girth must be positive.");
        }
        var s = p.Height / 1.8f;
        var g = p.Girth;
        var m = p.Mass / ReferenceMass;
        var down = -Vector3.UnitY;
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * s;
        float Limb(float r) => MathF.Max(HumanoidProportions.MinLimbRadius, r * s * g);
        // Torque scales with mass times length, so a bigger body holds its poses as well as a small one.
        float Torque(float t) => t * m * s;

        BoneSpec Capsule(string name, int parent, float x, float top, float bottom, float radius, float mass, JointKind kind,
            Vector3 axis, Vector3 cone, float swing, float min, float max, float strength)
        {
            var length = (top - bottom) * s;
            return new BoneSpec(name, parent, BoneShape.Capsule, new Vector3(radius, MathF.Max(0.01f, length - 2f * radius), 0f),
                V(x, (top + bottom) * 0.5f, 0f), mass * m, kind, V(x, top, 0f), axis, Vector3.Normalize(cone), swing, min, max, Torque(strength));
        }

        var bones = new BoneSpec[HumanBones.Count];
        bones[HumanBones.Pelvis] = new BoneSpec("Pelvis", -1, BoneShape.Box, V(0.34f * g, 0.2f, 0.22f * g), V(0f, 0.98f, 0f), 11f * m,
            JointKind.None, Vector3.Zero, Vector3.UnitY, Vector3.UnitY, 0f, 0f, 0f, 0f);
        bones[HumanBones.Spine] = new BoneSpec("Spine", HumanBones.Pelvis, BoneShape.Box, V(0.30f * g, Ribs - Waist, 0.2f * g), V(0f, (Waist + Ribs) * 0.5f, 0f), 8f * m,
            JointKind.Ball, V(0f, Waist, 0f), Vector3.UnitY, Vector3.UnitY, 30f, -25f, 25f, Torque(200f));
        bones[HumanBones.Chest] = new BoneSpec("Chest", HumanBones.Spine, BoneShape.Box, V(0.38f * g, Neck - Ribs, 0.24f * g), V(0f, (Ribs + Neck) * 0.5f, 0f), 14f * m,
            JointKind.Ball, V(0f, Ribs, 0f), Vector3.UnitY, Vector3.UnitY, 25f, -25f, 25f, Torque(160f));
        bones[HumanBones.Head] = new BoneSpec("Head", HumanBones.Chest, BoneShape.Capsule, new Vector3(0.11f * s * g, 0.05f * s, 0f), V(0f, 1.675f, 0f), 5.5f * m,
            JointKind.Ball, V(0f, Neck, 0f), Vector3.UnitY, Vector3.UnitY, 40f, -50f, 50f, Torque(50f));

        for (var side = 0; side < 2; side++)
        {
            var sx = side == 0 ? 1f : -1f;
            var tag = side == 0 ? "_L" : "_R";
            var upperArm = side == 0 ? HumanBones.UpperArmL : HumanBones.UpperArmR;
            var upperLeg = side == 0 ? HumanBones.UpperLegL : HumanBones.UpperLegR;
            // The shoulder cone leans out and forward so the arm reaches up and ahead but hardly behind the back.
            bones[upperArm] = Capsule("UpperArm" + tag, HumanBones.Chest, sx * ArmX, Shoulder, Elbow, Limb(0.1f), 2.5f, JointKind.Ball,
                down, new Vector3(sx * 0.8f, -1f, 0.5f), 95f, -70f, 70f, 50f);
            // Elbows bend forward: the forearm's -Y swings toward +Z, a negative turn about +X.
            bones[upperArm + 1] = Capsule("LowerArm" + tag, upperArm, sx * ArmX, Elbow, Wrist, Limb(0.1f), 2f, JointKind.Hinge,
                Vector3.UnitX, Vector3.UnitX, 0f, -145f, 0f, 25f);
            // The hip cone leans forward: legs lift far ahead, little behind.
            bones[upperLeg] = Capsule("UpperLeg" + tag, HumanBones.Pelvis, sx * HipX, Hip, Knee, Limb(0.105f), 8f, JointKind.Ball,
                down, new Vector3(sx * 0.15f, -1f, 0.45f), 70f, -35f, 35f, 250f);
            // Knees bend backward: the shin's -Y swings toward -Z, a positive turn about +X.
            bones[upperLeg + 1] = Capsule("LowerLeg" + tag, upperLeg, sx * HipX, Knee, Ankle, Limb(0.1f), 4f, JointKind.Hinge,
                Vector3.UnitX, Vector3.UnitX, 0f, 0f, 140f, 200f);
            bones[upperLeg + 2] = new BoneSpec("Foot" + tag, upperLeg + 1, BoneShape.Box, V(0.16f * g, 0.12f, 0.28f), V(sx * HipX, 0.06f, 0.06f), 1.2f * m,
                JointKind.Ball, V(sx * HipX, Ankle, 0f), down, down, 35f, -15f, 15f, Torque(60f));
        }
        return bones;
    }

    /// <summary>Bones that never collide: neighbours up to two joints apart, except one leg with the other.</summary>
    public static bool IgnoresCollision(IReadOnlyList<BoneSpec> bones, int a, int b)
    {
        if (a == b)
        {
            return true;
        }
        if (HumanBones.IsLeg(a) && HumanBones.IsLeg(b) && HumanBones.IsLeft(a) != HumanBones.IsLeft(b))
        {
            return false;
        }
        return Hops(bones, a, b) <= 2;
    }

    private static int Hops(IReadOnlyList<BoneSpec> bones, int a, int b)
    {
        var up = 0;
        for (var x = a; x >= 0; x = bones[x].Parent, up++)
        {
            var down = 0;
            for (var y = b; y >= 0; y = bones[y].Parent, down++)
            {
                if (x == y)
                {
                    return up + down;
                }
            }
        }
        return int.MaxValue;
    }
}
