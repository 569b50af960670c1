using System.Numerics;
using BossBash.Content.Meshes;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Weapons;

/// <summary>
/// The special weapons' procedural meshes, each facing +Z; vertex colours carry the paint, the materials in
/// <see cref="ArsenalModels"/> the shine.
/// </summary>
internal static class ArsenalMeshes
{
    private static Quaternion AlongZ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static Mesh Pistol()
    {
        var b = new MeshBuilder();
        var slide = Color.FromHex(0x2E3238);
        var frame = Color.FromHex(0x1C1E21);
        b.Add(MeshBuilder.Box(new Vector3(0.034f, 0.036f, 0.2f)), new Vector3(0f, 0.03f, 0.01f), slide);
        // Slide serrations at the back.
        for (var i = 0; i < 5; i++)
        {
            b.Add(MeshBuilder.Box(new Vector3(0.036f, 0.028f, 0.004f)), new Vector3(0f, 0.03f, -0.07f + i * 0.009f), Color.FromHex(0x17191C));
        }
        b.Add(MeshBuilder.Box(new Vector3(0.03f, 0.022f, 0.17f)), new Vector3(0f, 0.002f, 0.005f), frame);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.28f);
        b.Add(MeshBuilder.Box(new Vector3(0.032f, 0.12f, 0.05f)), new Vector3(0f, -0.055f, -0.06f), tilt, Vector3.One, Color.FromHex(0x262421));
        // Grip panels with a chequered look.
        for (var i = 0; i < 4; i++)
        {
            b.Add(MeshBuilder.Box(new Vector3(0.034f, 0.012f, 0.04f)), new Vector3(0f, -0.025f - i * 0.025f, -0.052f - i * 0.007f), tilt, Vector3.One, Color.FromHex(0x3A3632));
        }
        b.Add(MeshBuilder.Box(new Vector3(0.008f, 0.008f, 0.055f)), new Vector3(0f, -0.034f, 0.012f), frame);
        b.Add(MeshBuilder.Box(new Vector3(0.008f, 0.03f, 0.008f)), new Vector3(0f, -0.02f, 0.04f), frame);
        b.Add(MeshBuilder.Box(new Vector3(0.006f, 0.022f, 0.008f)), new Vector3(0f, -0.02f, 0.008f), Color.FromHex(0x5A5E64));
        b.Add(MeshBuilder.Cylinder(0.009f, 0.004f, 12), new Vector3(0f, 0.03f, 0.111f), AlongZ, Vector3.One, Color.FromHex(0x050505));
        b.Add(MeshBuilder.Box(new Vector3(0.006f, 0.008f, 0.006f)), new Vector3(0f, 0.052f, 0.1f), frame);
        b.Add(MeshBuilder.Box(new Vector3(0.02f, 0.008f, 0.006f)), new Vector3(0f, 0.052f, -0.085f), frame);
        return b.Build("Pistol");
    }

    public static Mesh Flash()
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Sphere(0.045f, 12, 8), Vector3.Zero, Color.FromHex(0xFFF6C8));
        for (var i = 0; i < 6; i++)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 3f);
            b.Add(MeshBuilder.Box(new Vector3(0.018f, 0.17f, 0.018f)), Vector3.Zero, spin, Vector3.One, Color.FromHex(0xFFB040));
        }
        b.Add(MeshBuilder.Box(new Vector3(0.03f, 0.03f, 0.2f)), new Vector3(0f, 0f, 0.07f), Color.FromHex(0xFFE090));
        return b.Build("MuzzleFlash");
    }

    public static Mesh Bullet()
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Capsule(0.012f, 0.03f, 10, 6), Vector3.Zero, AlongZ, Vector3.One, Color.FromHex(0xE8B040));
        b.Add(MeshBuilder.Box(new Vector3(0.014f, 0.014f, 0.45f)), new Vector3(0f, 0f, -0.25f), Color.FromHex(0xFFE8A0));
        return b.Build("Bullet");
    }

    public static Mesh Knife()
    {
        var b = new MeshBuilder();
        var blade = new MeshBuilder();
        Span<Vector2> outline = stackalloc Vector2[]
        {
            new(0f, -0.026f), new(0.2f, -0.026f), new(0.26f, -0.012f), new(0.3f, 0.024f), new(0f, 0.028f),
        };
        MeshKit.Prism(blade, outline, 0.005f, Color.FromHex(0xDCE2E8), Color.FromHex(0xF6F9FC));
        var toZ = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        b.Add(blade.Build("Blade"), new Vector3(0f, 0f, 0.01f), toZ, Vector3.One, Color.White);
        b.Add(MeshBuilder.Box(new Vector3(0.012f, 0.066f, 0.014f)), new Vector3(0f, 0.001f, 0.006f), Color.FromHex(0xB0B6BC));
        b.Add(MeshBuilder.Box(new Vector3(0.024f, 0.04f, 0.13f)), new Vector3(0f, 0f, -0.066f), Color.FromHex(0x3E2414));
        for (var i = 0; i < 3; i++)
        {
            b.Add(MeshBuilder.Cylinder(0.005f, 0.026f, 8), new Vector3(0f, 0f, -0.025f - i * 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One, Color.FromHex(0xD9B45A));
        }
        return b.Build("Knife");
    }

    public static Mesh Pipe()
    {
        var b = new MeshBuilder();
        var steel = Color.FromHex(0x8E969E);
        b.Add(MeshBuilder.Cylinder(0.045f, 0.52f, 20), Vector3.Zero, AlongZ, Vector3.One, steel);
        foreach (var z in new[] { -0.26f, 0.26f })
        {
            b.Add(MeshBuilder.Cylinder(0.068f, 0.03f, 20), new Vector3(0f, 0f, z), AlongZ, Vector3.One, Color.FromHex(0x5C636B));
            for (var k = 0; k < 6; k++)
            {
                var a = k * MathF.PI / 3f;
                b.Add(MeshBuilder.Cylinder(0.008f, 0.036f, 6), new Vector3(MathF.Cos(a) * 0.056f, MathF.Sin(a) * 0.056f, z), AlongZ, Vector3.One, Color.FromHex(0x3A3F44));
            }
        }
        // The valve: a stem and a red hand wheel with spokes, and a pressure gauge.
        b.Add(MeshBuilder.Cylinder(0.012f, 0.06f, 10), new Vector3(0f, 0.07f, 0.05f), steel);
        b.Add(MeshBuilder.Cylinder(0.06f, 0.014f, 24), new Vector3(0f, 0.1f, 0.05f), Color.FromHex(0xC8261E));
        b.Add(MeshBuilder.Cylinder(0.045f, 0.016f, 24), new Vector3(0f, 0.1f, 0.05f), Color.FromHex(0x7A1410));
        b.Add(MeshBuilder.Box(new Vector3(0.11f, 0.016f, 0.014f)), new Vector3(0f, 0.1f, 0.05f), Color.FromHex(0xC8261E));
        b.Add(MeshBuilder.Box(new Vector3(0.014f, 0.016f, 0.11f)), new Vector3(0f, 0.1f, 0.05f), Color.FromHex(0xC8261E));
        b.Add(MeshBuilder.Cylinder(0.01f, 0.04f, 8), new Vector3(0f, 0.06f, -0.12f), steel);
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        b.Add(MeshBuilder.Cylinder(0.032f, 0.02f, 18), new Vector3(0f, 0.1f, -0.12f), face, Vector3.One, Color.FromHex(0xF2F2EA));
        b.Add(MeshBuilder.Box(new Vector3(0.004f, 0.024f, 0.004f)), new Vector3(0.006f, 0.104f, -0.109f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f), Vector3.One, Color.FromHex(0xC00000));
        // Yellow and black hazard bands.
        for (var i = 0; i < 4; i++)
        {
            b.Add(MeshBuilder.Cylinder(0.0465f, 0.025f, 20), new Vector3(0f, 0f, 0.13f + i * 0.025f), AlongZ, Vector3.One, i % 2 == 0 ? Color.FromHex(0xF2C200) : Color.FromHex(0x1A1A1A));
        }
        return b.Build("Pipe");
    }

    public static Mesh Toolbox()
    {
        var b = new MeshBuilder();
        var red = Color.FromHex(0xD0302A);
        b.Add(MeshBuilder.Box(new Vector3(0.42f, 0.15f, 0.2f)), new Vector3(0f, -0.03f, 0f), red);
        b.Add(MeshBuilder.Box(new Vector3(0.43f, 0.012f, 0.21f)), new Vector3(0f, 0.046f, 0f), Color.FromHex(0x8E1E1A));
        b.Add(MeshBuilder.Box(new Vector3(0.42f, 0.06f, 0.2f)), new Vector3(0f, 0.083f, 0f), red);
        // Handle on two posts, and two chrome latches.
        b.Add(MeshBuilder.Box(new Vector3(0.2f, 0.022f, 0.035f)), new Vector3(0f, 0.16f, 0f), Color.FromHex(0x1E1E1E));
        foreach (var x in new[] { -0.09f, 0.09f })
        {
            b.Add(MeshBuilder.Box(new Vector3(0.02f, 0.05f, 0.03f)), new Vector3(x, 0.13f, 0f), Color.FromHex(0x1E1E1E));
        }
        foreach (var x in new[] { -0.15f, 0.15f })
        {
            b.Add(MeshBuilder.Box(new Vector3(0.04f, 0.05f, 0.01f)), new Vector3(x, 0.045f, 0.104f), Color.FromHex(0xD8DCE0));
        }
        // Tools peeking out where the lid gapes.
        b.Add(MeshBuilder.Box(new Vector3(0.12f, 0.02f, 0.025f)), new Vector3(-0.06f, 0.12f, 0.06f), Color.FromHex(0x8A5A30));
        b.Add(MeshBuilder.Box(new Vector3(0.03f, 0.03f, 0.06f)), new Vector3(0.02f, 0.125f, 0.06f), Color.FromHex(0x9AA2AA));
        return b.Build("Toolbox");
    }

    public static Mesh Hammer()
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.015f, 0.28f, 10), new Vector3(0f, 0f, -0.01f), AlongZ, Vector3.One, Color.FromHex(0xA8743E));
        b.Add(MeshBuilder.Cylinder(0.019f, 0.09f, 10), new Vector3(0f, 0f, -0.1f), AlongZ, Vector3.One, Color.FromHex(0x202020));
        b.Add(MeshBuilder.Box(new Vector3(0.036f, 0.12f, 0.036f)), new Vector3(0f, 0.02f, 0.13f), Color.FromHex(0x7E868E));
        b.Add(MeshBuilder.Box(new Vector3(0.028f, 0.04f, 0.028f)), new Vector3(0f, -0.05f, 0.13f), Color.FromHex(0x9AA2AA));
        return b.Build("Hammer");
    }

    public static Mesh Wrench()
    {
        var b = new MeshBuilder();
        var chrome = Color.FromHex(0xB9C0C8);
        b.Add(MeshBuilder.Box(new Vector3(0.028f, 0.012f, 0.22f)), Vector3.Zero, chrome);
        foreach (var z in new[] { -0.12f, 0.12f })
        {
            var jaws = z > 0 ? 0.022f : 0.018f;
            b.Add(MeshBuilder.Box(new Vector3(0.016f, 0.014f, 0.04f)), new Vector3(-jaws, 0f, z + MathF.Sign(z) * 0.01f), chrome);
            b.Add(MeshBuilder.Box(new Vector3(0.016f, 0.014f, 0.04f)), new Vector3(jaws, 0f, z + MathF.Sign(z) * 0.01f), chrome);
            b.Add(MeshBuilder.Box(new Vector3(0.06f, 0.014f, 0.016f)), new Vector3(0f, 0f, z - MathF.Sign(z) * 0.008f), chrome);
        }
        return b.Build("Wrench");
    }

    public static Mesh Toilet()
    {
        var b = new MeshBuilder();
        var white = Color.FromHex(0xE2E7EC);
        var shade = Color.FromHex(0xBCC6D0);
        b.Add(MeshBuilder.Cylinder(0.12f, 0.2f, 24), new Vector3(0f, -0.25f, 0.03f), Quaternion.Identity, new Vector3(1f, 1f, 1.25f), shade);
        b.Add(MeshBuilder.Cylinder(0.16f, 0.02f, 24), new Vector3(0f, -0.34f, 0.03f), Quaternion.Identity, new Vector3(1f, 1f, 1.3f), shade);
        b.Add(MeshBuilder.Sphere(0.2f, 24, 14), new Vector3(0f, -0.07f, 0.07f), Quaternion.Identity, new Vector3(1f, 0.55f, 1.25f), white);
        // Seat, lid tipped up against the tank, the dark bowl inside.
        b.Add(MeshBuilder.Cylinder(0.205f, 0.03f, 28), new Vector3(0f, 0.05f, 0.07f), Quaternion.Identity, new Vector3(1f, 1f, 1.25f), Color.FromHex(0xFFFFFF));
        b.Add(MeshBuilder.Cylinder(0.14f, 0.032f, 24), new Vector3(0f, 0.052f, 0.08f), Quaternion.Identity, new Vector3(1f, 1f, 1.25f), Color.FromHex(0x5E8AA6));
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.45f);
        b.Add(MeshBuilder.Cylinder(0.2f, 0.025f, 28), new Vector3(0f, 0.27f, -0.1f), up, new Vector3(1f, 1f, 1.2f), Color.FromHex(0xFAFAFA));
        b.Add(MeshBuilder.Box(new Vector3(0.38f, 0.36f, 0.17f)), new Vector3(0f, 0.2f, -0.2f), white);
        b.Add(MeshBuilder.Box(new Vector3(0.41f, 0.035f, 0.19f)), new Vector3(0f, 0.395f, -0.2f), shade);
        b.Add(MeshBuilder.Box(new Vector3(0.07f, 0.018f, 0.03f)), new Vector3(-0.14f, 0.33f, -0.1f), Color.FromHex(0x8E969E));
        var turned = new MeshBuilder();
        turned.Add(b.Build("ToiletParts"), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), Vector3.One, Color.White);
        return turned.Build("Toilet");
    }

    public static Mesh MusicBox()
    {
        var b = new MeshBuilder();
        var wood = Color.FromHex(0x7A3E1C);
        b.Add(MeshBuilder.Box(new Vector3(0.22f, 0.1f, 0.16f)), new Vector3(0f, -0.025f, 0f), wood);
        b.Add(MeshBuilder.Box(new Vector3(0.225f, 0.012f, 0.165f)), new Vector3(0f, 0.02f, 0f), Color.FromHex(0xC89A3A));
        // The open lid tipped back with its mirror, the brass comb and drum inside.
        var tip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f);
        b.Add(MeshBuilder.Box(new Vector3(0.22f, 0.02f, 0.16f)), new Vector3(0f, 0.09f, -0.105f), tip, Vector3.One, wood);
        b.Add(MeshBuilder.Box(new Vector3(0.18f, 0.022f, 0.12f)), new Vector3(0f, 0.093f, -0.098f), tip, Vector3.One, Color.FromHex(0xBFD8E8));
        b.Add(MeshBuilder.Box(new Vector3(0.19f, 0.006f, 0.13f)), new Vector3(0f, 0.027f, 0.005f), Color.FromHex(0x4A1E6A));
        b.Add(MeshBuilder.Cylinder(0.016f, 0.1f, 14), new Vector3(0f, 0.04f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One, Color.FromHex(0xE0B848));
        for (var i = 0; i < 9; i++)
        {
            b.Add(MeshBuilder.Box(new Vector3(0.007f, 0.004f, 0.05f)), new Vector3(-0.045f + i * 0.011f, 0.037f, -0.01f), Color.FromHex(0xD8C068));
        }
        // A little dancer on her pedestal, and the winding key.
        b.Add(MeshBuilder.Cylinder(0.018f, 0.012f, 12), new Vector3(0.07f, 0.036f, 0.045f), Color.FromHex(0xE0B848));
        b.Add(MeshBuilder.Cylinder(0.026f, 0.008f, 14), new Vector3(0.07f, 0.07f, 0.045f), Color.FromHex(0xF5A8C8));
        b.Add(MeshBuilder.Capsule(0.008f, 0.035f, 8, 6), new Vector3(0.07f, 0.078f, 0.045f), Color.FromHex(0xF5A8C8));
        b.Add(MeshBuilder.Sphere(0.009f, 8, 6), new Vector3(0.07f, 0.108f, 0.045f), Color.FromHex(0xF2D2B8));
        b.Add(MeshBuilder.Cylinder(0.005f, 0.04f, 8), new Vector3(0.13f, -0.02f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One, Color.FromHex(0xE0B848));
        b.Add(MeshBuilder.Box(new Vector3(0.008f, 0.05f, 0.02f)), new Vector3(0.152f, -0.02f, 0f), Color.FromHex(0xE0B848));
        return b.Build("MusicBox");
    }

    public static Mesh FuelCan()
    {
        var b = new MeshBuilder();
        var red = Color.FromHex(0xC81E18);
        var dark = Color.FromHex(0x8A1410);
        b.Add(MeshBuilder.Box(new Vector3(0.15f, 0.36f, 0.27f)), new Vector3(0f, -0.01f, 0f), red);
        // The embossed X on both faces and the rim round the middle.
        foreach (var x in new[] { -0.078f, 0.078f })
        {
            foreach (var a in new[] { 0.62f, -0.62f })
            {
                b.Add(MeshBuilder.Box(new Vector3(0.008f, 0.36f, 0.03f)), new Vector3(x, -0.01f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, a), new Vector3(1f, 0.95f, 1f), dark);
            }
        }
        b.Add(MeshBuilder.Box(new Vector3(0.158f, 0.014f, 0.278f)), new Vector3(0f, 0.17f, 0f), dark);
        // Three-bar handle and the spout with its yellow cap.
        foreach (var z in new[] { -0.07f, 0f, 0.07f })
        {
            b.Add(MeshBuilder.Box(new Vector3(0.03f, 0.06f, 0.02f)), new Vector3(0f, 0.2f, z - 0.03f), dark);
        }
        b.Add(MeshBuilder.Box(new Vector3(0.03f, 0.02f, 0.18f)), new Vector3(0f, 0.235f, -0.03f), red);
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        b.Add(MeshBuilder.Cylinder(0.025f, 0.08f, 14), new Vector3(0f, 0.2f, 0.1f), lean, Vector3.One, Color.FromHex(0x303030));
        b.Add(MeshBuilder.Cylinder(0.03f, 0.03f, 14), new Vector3(0f, 0.235f, 0.125f), lean, Vector3.One, Color.FromHex(0xF2C200));
        return b.Build("FuelCan");
    }
}
