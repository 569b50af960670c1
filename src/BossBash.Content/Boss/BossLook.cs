using System.Numerics;

namespace BossBash.Content.Boss;

/// <summary>
/// The boss's look: a cartoon office boss in a navy suit, white shirt and red tie, balding with a moustache.
/// Each bone gets one mesh in the bone's own space (origin at the bone's centre, facing +Z, left is +X),
/// coloured per vertex so the whole boss shares one material and its blood layer.
/// </summary>
public static class BossLook
{
    public static readonly Color Jacket = Color.FromHex(0x2C3E63);
    public static readonly Color JacketDark = Color.FromHex(0x223150);
    public static readonly Color Trousers = Color.FromHex(0x2B303B);
    public static readonly Color Shirt = Color.FromHex(0xF4F3EE);
    public static readonly Color Tie = Color.FromHex(0xC62A2F);
    public static readonly Color Skin = Color.FromHex(0xF0BE96);
    public static readonly Color SkinShade = Color.FromHex(0xE2A683);
    public static readonly Color Hair = Color.FromHex(0x5B4636);
    public static readonly Color Shoe = Color.FromHex(0x1C1714);
    public static readonly Color Belt = Color.FromHex(0x181818);
    public static readonly Color Gold = Color.FromHex(0xD9B44A);
    public static readonly Color EyeWhite = Color.FromHex(0xFAFAFA);
    public static readonly Color Pupil = Color.FromHex(0x1A1A22);
    public static readonly Color Mouth = Color.FromHex(0x7A2A2A);

    private static readonly Mesh UnitSphere = MeshBuilder.Sphere(1f, 16, 12);
    private static readonly Mesh UnitCube = MeshBuilder.Box(Vector3.One);

    /// <summary>The boss's one material: white, so vertex colours show; a light fabric grain; blood goes on top.</summary>
    public static Material CreateMaterial() => new("BossSkin", Color.White)
    {
        MainTexture = TextureFactory.Fabric(),
        Glossiness = 0.22f,
    };

    /// <summary>The four blood stages, least to most.</summary>
    public static Texture2D[] BloodStages() => new[]
    {
        TextureFactory.BloodStage(0), TextureFactory.BloodStage(1), TextureFactory.BloodStage(2), TextureFactory.BloodStage(3),
    };

    public enum Shape
    {
        Capsule,
        Box,
    }

    /// <summary>
    /// The mesh for one bone. For a capsule, size is (radius, cylinder length, 0) along Y; for a box, full extents.
    /// Unknown bone names get a plain suit-coloured shape.
    /// </summary>
    public static Mesh ForBone(string bone, Shape shape, Vector3 size)
    {
        var b = new MeshBuilder();
        var kind = bone.Split('_')[0];
        switch (kind)
        {
            case "Pelvis":
                Pelvis(b, size);
                break;
            case "Spine":
                Spine(b, size);
                break;
            case "Chest":
                Chest(b, size);
                break;
            case "Head":
                Head(b, size);
                break;
            case "UpperArm":
                Limb(b, shape, size, Jacket, 1.08f);
                break;
            case "LowerArm":
                LowerArm(b, shape, size);
                break;
            case "UpperLeg":
            case "LowerLeg":
                Limb(b, shape, size, Trousers, 1.06f);
                break;
            case "Foot":
                Foot(b, size);
                break;
            default:
                Limb(b, shape, size, Jacket, 1.05f);
                break;
        }
        return b.Build("Boss" + bone);
    }

    private static void Ellipsoid(MeshBuilder b, Vector3 centre, Vector3 radii, Color c) =>
        b.Add(UnitSphere, centre, Quaternion.Identity, radii, c);

    private static void Cube(MeshBuilder b, Vector3 centre, Vector3 size, Color c, Quaternion? rot = null) =>
        b.Add(UnitCube, centre, rot ?? Quaternion.Identity, size, c);

    private static void RoundedBox(MeshBuilder b, Vector3 size, Color c, float inflate = 1.04f)
    {
        // A box with softened edges: the core box plus an ellipsoid that rounds its silhouette.
        Cube(b, Vector3.Zero, size * new Vector3(inflate, 1f, inflate * 0.96f), c);
        Ellipsoid(b, Vector3.Zero, size * 0.5f * new Vector3(inflate * 1.12f, 1.05f, inflate * 1.12f), c);
    }

    private static void Pelvis(MeshBuilder b, Vector3 s)
    {
        RoundedBox(b, s, Trousers);
        var top = s.Y / 2f;
        Cube(b, new Vector3(0, top - 0.03f, 0), new Vector3(s.X * 1.12f, 0.05f, s.Z * 1.14f), Belt);
        Cube(b, new Vector3(0, top - 0.03f, s.Z * 0.58f), new Vector3(0.07f, 0.045f, 0.02f), Gold);
        // Shirt tails peeking above the belt at the front.
        Cube(b, new Vector3(0, top + 0.005f, s.Z * 0.5f), new Vector3(s.X * 0.4f, 0.03f, 0.03f), Shirt);
    }

    private static void Spine(MeshBuilder b, Vector3 s)
    {
        // Jacket around a round belly; the open front shows shirt and tie.
        RoundedBox(b, s, Jacket, 1.08f);
        Ellipsoid(b, new Vector3(0, -0.01f, s.Z * 0.18f), new Vector3(s.X * 0.5f, s.Y * 0.62f, s.Z * 0.6f), Jacket);
        var front = s.Z * 0.78f;
        Ellipsoid(b, new Vector3(0, 0, front - 0.04f), new Vector3(s.X * 0.2f, s.Y * 0.58f, 0.06f), Shirt);
        Cube(b, new Vector3(0, 0.01f, front + 0.015f), new Vector3(0.055f, s.Y * 1.02f, 0.02f), Tie);
        Cube(b, new Vector3(0.075f, -0.02f, front - 0.005f), new Vector3(0.02f, 0.02f, 0.02f), Gold);
    }

    private static void Chest(MeshBuilder b, Vector3 s)
    {
        RoundedBox(b, s, Jacket, 1.06f);
        // Shoulders of the jacket.
        foreach (var x in new[] { -1f, 1f })
        {
            Ellipsoid(b, new Vector3(x * s.X * 0.5f, s.Y * 0.32f, 0), new Vector3(0.12f, 0.09f, s.Z * 0.52f), Jacket);
        }
        var front = s.Z * 0.56f;
        // Shirt front: a V from the collar down to the jacket buttons.
        Ellipsoid(b, new Vector3(0, s.Y * 0.08f, front - 0.035f), new Vector3(s.X * 0.2f, s.Y * 0.5f, 0.05f), Shirt);
        // Lapels.
        foreach (var x in new[] { -1f, 1f })
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x * 0.32f);
            Cube(b, new Vector3(x * 0.085f, s.Y * 0.05f, front + 0.005f), new Vector3(0.05f, s.Y * 0.95f, 0.02f), JacketDark, rot);
        }
        // Collar and tie with its knot.
        Cube(b, new Vector3(0, s.Y * 0.5f - 0.005f, 0.01f), new Vector3(0.17f, 0.05f, 0.15f), Shirt);
        Cube(b, new Vector3(0, s.Y * 0.42f, front - 0.005f), new Vector3(0.065f, 0.055f, 0.035f), Tie);
        Cube(b, new Vector3(0, -0.02f, front + 0.005f), new Vector3(0.06f, s.Y * 0.85f, 0.02f), Tie);
        // Breast-pocket square.
        Cube(b, new Vector3(-s.X * 0.3f, s.Y * 0.12f, front - 0.01f), new Vector3(0.06f, 0.025f, 0.02f), Tie);
    }

    private static void Head(MeshBuilder b, Vector3 s)
    {
        var r = s.X;
        var half = s.Y / 2f;
        // Face and skull: a slightly wide capsule, a chin and a neck going down into the collar.
        b.Add(MeshBuilder.Capsule(r, s.Y, 18, 14), Vector3.Zero, Quaternion.Identity, new Vector3(1.05f, 1f, 1f), Skin);
        Ellipsoid(b, new Vector3(0, -half - r * 0.45f, r * 0.18f), new Vector3(r * 0.72f, r * 0.5f, r * 0.7f), Skin);
        b.Add(MeshBuilder.Cylinder(r * 0.52f, r * 0.9f, 14), new Vector3(0, -half - r * 0.95f, -r * 0.05f), Quaternion.Identity, Vector3.One, SkinShade);
        // Ears.
        foreach (var x in new[] { -1f, 1f })
        {
            Ellipsoid(b, new Vector3(x * r * 1.02f, 0, -r * 0.05f), new Vector3(r * 0.16f, r * 0.3f, r * 0.22f), SkinShade);
        }
        // Hair: a ring around the sides and back of a bald crown.
        foreach (var x in new[] { -1f, 1f })
        {
            Ellipsoid(b, new Vector3(x * r * 0.82f, half * 0.6f + r * 0.15f, -r * 0.3f), new Vector3(r * 0.35f, r * 0.42f, r * 0.62f), Hair);
        }
        Ellipsoid(b, new Vector3(0, half * 0.6f + r * 0.1f, -r * 0.72f), new Vector3(r * 0.78f, r * 0.5f, r * 0.38f), Hair);
        var faceZ = r * 0.93f;
        var eyeY = half * 0.55f + r * 0.05f;
        foreach (var x in new[] { -1f, 1f })
        {
            Ellipsoid(b, new Vector3(x * r * 0.38f, eyeY, faceZ - r * 0.12f), new Vector3(r * 0.24f, r * 0.27f, r * 0.18f), EyeWhite);
            Ellipsoid(b, new Vector3(x * r * 0.35f, eyeY - r * 0.02f, faceZ + r * 0.04f), new Vector3(r * 0.11f, r * 0.13f, r * 0.06f), Pupil);
            // Brows lowered toward the nose: permanently annoyed.
            var brow = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -x * 0.35f);
            Cube(b, new Vector3(x * r * 0.38f, eyeY + r * 0.3f, faceZ - r * 0.02f), new Vector3(r * 0.5f, r * 0.11f, r * 0.12f), Hair, brow);
        }
        Ellipsoid(b, new Vector3(0, eyeY - r * 0.3f, faceZ + r * 0.02f), new Vector3(r * 0.17f, r * 0.22f, r * 0.2f), SkinShade);
        Ellipsoid(b, new Vector3(0, eyeY - r * 0.58f, faceZ - r * 0.02f), new Vector3(r * 0.42f, r * 0.1f, r * 0.1f), Hair);
        Ellipsoid(b, new Vector3(0, -half - r * 0.05f, faceZ - r * 0.12f), new Vector3(r * 0.3f, r * 0.07f, r * 0.08f), Mouth);
    }

    private static void Limb(MeshBuilder b, Shape shape, Vector3 s, Color c, float inflate)
    {
        if (shape == Shape.Box)
        {
            RoundedBox(b, s, c, inflate);
            return;
        }
        b.Add(MeshBuilder.Capsule(s.X * inflate, s.Y, 16, 10), Vector3.Zero, Quaternion.Identity, Vector3.One, c);
    }

    private static void LowerArm(MeshBuilder b, Shape shape, Vector3 s)
    {
        Limb(b, shape, s, Jacket, 1.06f);
        var bottom = -s.Y / 2f;
        b.Add(MeshBuilder.Cylinder(s.X * 1.0f, 0.04f, 16), new Vector3(0, bottom - s.X * 0.35f, 0), Quaternion.Identity, Vector3.One, Shirt);
        // The hand: a rounded mitten with a thumb.
        Ellipsoid(b, new Vector3(0, bottom - s.X - 0.05f, 0.01f), new Vector3(0.055f, 0.085f, 0.035f), Skin);
        Ellipsoid(b, new Vector3(0, bottom - s.X - 0.02f, 0.045f), new Vector3(0.022f, 0.04f, 0.022f), Skin);
    }

    private static void Foot(MeshBuilder b, Vector3 s)
    {
        Cube(b, new Vector3(0, -s.Y * 0.1f, 0), new Vector3(s.X * 1.02f, s.Y * 0.8f, s.Z * 1.02f), Shoe);
        Ellipsoid(b, new Vector3(0, -s.Y * 0.05f, s.Z * 0.38f), new Vector3(s.X * 0.52f, s.Y * 0.42f, s.Z * 0.22f), Shoe);
        Cube(b, new Vector3(0, s.Y * 0.35f, -s.Z * 0.1f), new Vector3(s.X * 0.8f, s.Y * 0.3f, s.Z * 0.5f), Trousers);
    }
}
