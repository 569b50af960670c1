using System.Numerics;
using BossBash.Engine.Rendering;
using BossBash.Ragdoll.Body;
using B = BossBash.Ragdoll.Body.HumanBones;

namespace BossBash.Content.Boss;

/// <summary>
/// The boss's shape in the rest pose, as rounded pieces: a round-bellied office boss with broad shoulders and a big head, in a navy
/// suit over a white shirt, a black belt and black shoes. Sizes are for a 1.8 m body and scale with its proportions;
/// the pieces wrap the ragdoll's colliders so hits land where the suit is.
/// </summary>
internal static class BossShape
{
    public static BodyPart[] Parts(HumanoidProportions p)
    {
        var s = p.Height / 1.8f;
        var g = p.Girth;
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * s;
        Vector3 T(float x, float y, float z) => new Vector3(x * g, y, z * g) * s;
        float R(float r) => r * s * g;
        // Limbs never get thinner than their colliders.
        float L(float r) => MathF.Max(r * s * g, HumanoidProportions.MinLimbRadius * 0.85f);
        var parts = new List<BodyPart>
        {
            // Trunk: hips and seat, the round belly, the chest and broad shoulders.
            BodyPart.Ellipsoid(B.Pelvis, T(0f, 0.95f, -0.01f), T(0.185f, 0.11f, 0.135f), 0f, Cloth.Trousers),
            BodyPart.Ellipsoid(B.Pelvis, T(0f, 1.03f, 0.02f), T(0.19f, 0.06f, 0.15f), R(0.03f), Cloth.Belt),
            BodyPart.Ellipsoid(B.Spine, T(0f, 1.17f, 0.045f), T(0.19f, 0.165f, 0.19f), R(0.06f), Cloth.Jacket),
            BodyPart.Ellipsoid(B.Chest, T(0f, 1.39f, -0.005f), T(0.19f, 0.15f, 0.135f), R(0.08f), Cloth.Jacket),
            BodyPart.Ellipsoid(B.Chest, T(0.2f, 1.45f, -0.01f), T(0.1f, 0.07f, 0.1f), R(0.05f), Cloth.Jacket),
            BodyPart.Ellipsoid(B.Chest, T(-0.2f, 1.45f, -0.01f), T(0.1f, 0.07f, 0.1f), R(0.05f), Cloth.Jacket),
            // Buckle and the jacket's two buttons below the V of the shirt.
            BodyPart.Box(B.Pelvis, T(0f, 1.03f, 0.165f), V(0.032f, 0.024f, 0.012f), R(0.006f), R(0.004f), Cloth.Gold),
            BodyPart.Ellipsoid(B.Spine, T(0f, 1.205f, 0.228f), V(0.014f, 0.014f, 0.008f), R(0.004f), Cloth.Button),
            BodyPart.Ellipsoid(B.Spine, T(0f, 1.115f, 0.225f), V(0.014f, 0.014f, 0.008f), R(0.004f), Cloth.Button),
            // Neck, shirt collar and the tie's knot.
            BodyPart.Cone(B.Head, V(0f, 1.47f, -0.005f), V(0f, 1.62f, 0.0f), R(0.062f), R(0.06f), R(0.03f), Cloth.Skin),
            BodyPart.Ring(B.Chest, V(0f, 1.525f, 0.0f), R(0.066f), R(0.018f), 1f, R(0.02f), Cloth.Shirt),
            BodyPart.Box(B.Chest, V(0f, 1.5f, 0.085f), V(0.026f, 0.024f, 0.018f), R(0.012f), R(0.01f), Cloth.Tie),
            // A big head with heavy jowls, a round nose and ears.
            BodyPart.Ellipsoid(B.Head, V(0f, 1.705f, 0.01f), V(0.132f, 0.148f, 0.135f), R(0.04f), Cloth.Skin),
            BodyPart.Ellipsoid(B.Head, V(0f, 1.64f, 0.03f), V(0.118f, 0.07f, 0.108f), R(0.04f), Cloth.Skin),
            BodyPart.Ellipsoid(B.Head, V(0f, 1.688f, 0.142f), V(0.03f, 0.034f, 0.032f), R(0.012f), Cloth.Skin),
            BodyPart.Ellipsoid(B.Head, V(0.132f, 1.695f, -0.005f), V(0.02f, 0.04f, 0.03f), R(0.012f), Cloth.Skin),
            BodyPart.Ellipsoid(B.Head, V(-0.132f, 1.695f, -0.005f), V(0.02f, 0.04f, 0.03f), R(0.012f), Cloth.Skin),
        };
        var specs = HumanoidLayout.Create(p);
        for (var side = 0; side < 2; side++)
        {
            var sx = side == 0 ? 1f : -1f;
            var ua = side == 0 ? B.UpperArmL : B.UpperArmR;
            var ul = side == 0 ? B.UpperLegL : B.UpperLegR;
            var shoulder = specs[ua].Anchor;
            var elbow = specs[ua + 1].Anchor;
            var wrist = elbow + Vector3.Normalize(elbow - shoulder) * specs[ua + 1].CapsuleHeight;
            var hip = specs[ul].Anchor;
            var knee = specs[ul + 1].Anchor;
            var ankle = specs[ul + 2].Anchor;
            var down = -Vector3.UnitY * s;
            // Sleeves, a shirt cuff and a mitten hand with a thumb.
            parts.Add(BodyPart.Cone(ua, shoulder + down * 0.06f, elbow, L(0.092f), L(0.087f), R(0.04f), Cloth.Jacket));
            parts.Add(BodyPart.Cone(ua + 1, elbow, wrist + down * -0.05f, L(0.087f), L(0.08f), R(0.04f), Cloth.Jacket));
            parts.Add(BodyPart.Cone(ua + 1, wrist + down * -0.03f, wrist + down * 0.0f, R(0.06f), R(0.058f), R(0.012f), Cloth.Shirt));
            parts.Add(BodyPart.Ellipsoid(ua + 1, wrist + down * 0.085f + V(0f, 0f, 0.008f), V(0.038f, 0.075f, 0.055f), R(0.03f), Cloth.Skin));
            parts.Add(BodyPart.Ellipsoid(ua + 1, wrist + down * 0.045f + V(-sx * 0.012f, 0f, 0.05f), V(0.018f, 0.032f, 0.018f), R(0.012f), Cloth.Skin));
            // Trouser legs and shoes.
            parts.Add(BodyPart.Cone(ul, hip + down * 0.01f, knee, L(0.105f), L(0.094f), R(0.035f), Cloth.Trousers));
            parts.Add(BodyPart.Cone(ul + 1, knee, ankle + down * -0.07f, L(0.094f), L(0.088f), R(0.04f), Cloth.Trousers));
            parts.Add(BodyPart.Box(ul + 2, new Vector3(ankle.X, 0.05f * s, 0.06f * s), V(0.072f, 0.05f, 0.145f), R(0.04f), R(0.045f), Cloth.Shoe));
            parts.Add(BodyPart.Ellipsoid(ul + 2, new Vector3(ankle.X, 0.052f * s, 0.16f * s), V(0.075f, 0.052f, 0.07f), R(0.02f), Cloth.Shoe));
        }
        return parts.ToArray();
    }

    /// <summary>Segments per bone that the skin weights measure distances to, in the rest pose.</summary>
    public static (int Bone, Vector3 A, Vector3 B)[] WeightSegments(BoneSpec[] specs)
    {
        var list = new List<(int, Vector3, Vector3)>();
        var up = Vector3.UnitY;
        var s = specs[B.Head].Center.Y / 1.675f;
        list.Add((B.Pelvis, specs[B.Pelvis].Center - up * 0.07f * s, specs[B.Spine].Anchor - up * 0.02f * s));
        list.Add((B.Pelvis, specs[B.UpperLegL].Anchor * new Vector3(0.6f, 1f, 1f), specs[B.UpperLegR].Anchor * new Vector3(0.6f, 1f, 1f)));
        list.Add((B.Spine, specs[B.Spine].Anchor, specs[B.Chest].Anchor));
        list.Add((B.Chest, specs[B.Chest].Anchor + up * 0.02f * s, specs[B.Head].Anchor - up * 0.05f * s));
        list.Add((B.Chest, specs[B.UpperArmL].Anchor * new Vector3(0.7f, 0.97f, 1f), specs[B.UpperArmR].Anchor * new Vector3(0.7f, 0.97f, 1f)));
        list.Add((B.Head, specs[B.Head].Anchor + up * 0.06f * s, specs[B.Head].Center + up * 0.12f * s));
        foreach (var ua in new[] { B.UpperArmL, B.UpperArmR })
        {
            var shoulder = specs[ua].Anchor;
            var elbow = specs[ua + 1].Anchor;
            list.Add((ua, shoulder, elbow));
            list.Add((ua + 1, elbow, elbow + (elbow - shoulder) * 1.5f));
        }
        foreach (var ul in new[] { B.UpperLegL, B.UpperLegR })
        {
            list.Add((ul, specs[ul].Anchor, specs[ul + 1].Anchor));
            list.Add((ul + 1, specs[ul + 1].Anchor, specs[ul + 2].Anchor));
            var ankle = specs[ul + 2].Anchor;
            list.Add((ul + 2, new Vector3(ankle.X, 0.05f * s, -0.02f * s), new Vector3(ankle.X, 0.05f * s, 0.2f * s)));
        }
        return list.ToArray();
    }

    /// <summary>The colour of a surface point, from the piece it belongs to and where on the body it sits (rest pose).</summary>
    public static Color Paint(in BodyPart part, Vector3 p, Vector3 n, BoneSpec[] specs)
    {
        var s = specs[B.Head].Center.Y / 1.675f;
        var y = p.Y / s;
        var x = MathF.Abs(p.X) / s;
        switch (part.Cloth)
        {
            case Cloth.Jacket when part.Bone is B.Chest or B.Spine:
                return TorsoFront(x, y, p.X / s, n) ?? BossPalette.Jacket;
            case Cloth.Belt when y < 1.008f || y > 1.052f:
                return part.Bone == B.Pelvis && y < 1.008f ? BossPalette.Trousers : BossPalette.Jacket;
            case Cloth.Jacket or Cloth.Shirt or Cloth.Skin when part.Bone is B.LowerArmL or B.LowerArmR:
                return Sleeve(p, specs[part.Bone], s);
            case Cloth.Skin when part.Bone == B.Head:
                return Hair(p / s, specs[B.Head].Center.Y / s) ? BossPalette.Hair : BossPalette.Skin;
            default:
                return ClothColour(part.Cloth);
        }
    }

    // Sleeve, then a band of shirt cuff, then the hand: cut by height along the forearm so the edges run straight.
    private static Color Sleeve(Vector3 p, BoneSpec forearm, float s)
    {
        var wrist = forearm.Anchor.Y - forearm.CapsuleHeight;
        var below = (wrist - p.Y) / s;
        return below < -0.02f ? BossPalette.Jacket : below < 0.012f ? BossPalette.Shirt : BossPalette.Skin;
    }

    private static Color? TorsoFront(float x, float y, float signedX, Vector3 n)
    {
        if (n.Z < 0.2f)
        {
            return null;
        }
        // The jacket opens in a V from the collar down to the top button: shirt inside, dark lapels along its edges.
        const float top = 1.53f, bottom = 1.215f;
        if (y > bottom && y < top)
        {
            var v = 0.085f * (y - bottom) / (top - bottom) + 0.004f;
            if (x < v)
            {
                return BossPalette.Shirt;
            }
            if (x < v + 0.042f && y > bottom + 0.03f)
            {
                return BossPalette.JacketDark;
            }
        }
        // A red pocket square on the left breast.
        if (signedX > 0.085f && signedX < 0.145f && y > 1.405f && y < 1.43f && n.Z > 0.6f)
        {
            return BossPalette.Tie;
        }
        return null;
    }

    private static bool Hair(Vector3 p, float headY)
    {
        // A fringe of hair round the back and sides of a bald crown.
        var h = p.Y - headY;
        if (h < -0.005f || h > 0.105f)
        {
            return false;
        }
        if (p.Z > 0.045f)
        {
            return false;
        }
        var crown = h > 0.07f && MathF.Abs(p.X) < 0.07f;
        return !crown && !(MathF.Abs(p.X) > 0.128f && MathF.Abs(p.Z) < 0.03f && h < 0.06f);
    }

    private static Color ClothColour(Cloth c) => c switch
    {
        Cloth.Jacket => BossPalette.Jacket,
        Cloth.Trousers => BossPalette.Trousers,
        Cloth.Skin => BossPalette.Skin,
        Cloth.Shirt => BossPalette.Shirt,
        Cloth.Shoe => BossPalette.Shoe,
        Cloth.Belt => BossPalette.Belt,
        Cloth.Gold => BossPalette.Gold,
        Cloth.Tie => BossPalette.Tie,
        _ => BossPalette.Button,
    };
}
