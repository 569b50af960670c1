using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Weapons;

namespace BossBash.Content.Weapons;

/// <summary>The thrown weapons: a procedural model, a body with a collider and mass, and impact sounds.</summary>
internal static class WeaponModels
{
    private static readonly Lazy<Mesh> BrickMesh = new(MakeBrick);
    private static readonly Lazy<Mesh> BaseballMesh = new(MakeBaseball);
    private static readonly Lazy<Mesh> BowlingMesh = new(MakeBowlingBall);
    private static readonly Material Matte = new("WeaponMatte", Color.White) { Glossiness = 0.1f };
    private static readonly Material Leather = new("WeaponLeather", Color.White) { Glossiness = 0.25f };
    private static readonly Material Resin = new("WeaponResin", Color.White) { Glossiness = 0.85f };

    public static readonly Vector3 BrickSize = new(0.3f, 0.1f, 0.15f);
    public const float BaseballRadius = 0.085f;
    public const float BowlingRadius = 0.16f;

    /// <summary>Builds the weapon meshes now (scene preparation), so the first throw of a match does not.</summary>
    public static void Warm()
    {
        _ = BrickMesh.Value;
        _ = BaseballMesh.Value;
        _ = BowlingMesh.Value;
        ArsenalModels.Warm();
    }

    public static SceneObject Brick()
    {
        var o = Body("Brick", BrickMesh.Value, Matte, 3.2f, "impact_stone");
        o.AddComponent<BoxCollider>().Size = BrickSize;
        return o;
    }

    public static SceneObject Baseball()
    {
        var o = Body("Baseball", BaseballMesh.Value, Leather, 6.8f, "impact_rubber");
        o.AddComponent<SphereCollider>().Radius = BaseballRadius;
        return o;
    }

    public static SceneObject BowlingBall()
    {
        var o = Body("BowlingBall", BowlingMesh.Value, Resin, 7f, "impact_wood");
        o.AddComponent<SphereCollider>().Radius = BowlingRadius;
        return o;
    }

    /// <summary>The weapon's look without body or sound, for the shop's preview.</summary>
    public static SceneObject BrickLook() => Look("Brick", BrickMesh.Value, Matte);

    public static SceneObject BaseballLook() => Look("Baseball", BaseballMesh.Value, Leather);

    public static SceneObject BowlingBallLook() => Look("BowlingBall", BowlingMesh.Value, Resin);

    private static SceneObject Look(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name + "Look");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static SceneObject Body(string name, Mesh mesh, Material material, float mass, string sounds)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        // No permanent swept collision: the engine sweeps a body only while it moves fast for its size, which
        // covers the throw; a pile of resting weapons that all sweep every step costs more than the rest of the match.
        var source = o.AddComponent<AudioSource>();
        source.PlayOnStart = false;
        o.AddComponent(new SoundEmitter
        {
            source = source,
            packSound = GameAudio.Pack(sounds),
            speedToPlay = 1f,
            emitDelay = 0.15f,
        });
        return o;
    }

    private static Mesh MakeBrick()
    {
        var b = new MeshBuilder();
        var clay = Color.FromHex(0xB4573A);
        b.Add(MeshBuilder.Box(BrickSize), Vector3.Zero, clay);
        // Chipped, darker corners and the three holes of a cored brick, just proud of the top face.
        var dark = Color.FromHex(0x6E2E1C);
        for (var i = -1; i <= 1; i++)
        {
            b.Add(MeshBuilder.Cylinder(0.022f, 0.004f, 12), new Vector3(i * 0.085f, BrickSize.Y / 2f + 0.001f, 0f), dark);
        }
        b.Add(MeshBuilder.Box(new Vector3(0.302f, 0.012f, 0.152f)), new Vector3(0f, -0.02f, 0f), Color.FromHex(0x9C4A30));
        return b.Build("Brick");
    }

    private static Mesh MakeBaseball()
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Sphere(BaseballRadius, 24, 16), Vector3.Zero, Color.FromHex(0xF3EEE2));
        // The figure-eight seam as a chain of red stitches on the surface.
        var stitch = MeshBuilder.Box(new Vector3(0.014f, 0.006f, 0.006f));
        const int count = 40;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)count * MathF.PI * 2f;
            var p = Vector3.Normalize(new Vector3(
                MathF.Cos(t) + 0.4f * MathF.Cos(3f * t),
                MathF.Sin(t) - 0.4f * MathF.Sin(3f * t),
                0.75f * MathF.Sin(2f * t))) * (BaseballRadius + 0.001f);
            var rot = MathUtil.LookRotation(p, Vector3.UnitY);
            b.Add(stitch, p, rot, Vector3.One, Color.FromHex(0xD0202A));
        }
        return b.Build("Baseball");
    }

    private static Mesh MakeBowlingBall()
    {
        var mesh = MeshBuilder.Sphere(BowlingRadius, 28, 20);
        // Marbled resin: two blues swirled by the vertex position.
        var colours = new Color[mesh.Positions.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            var p = mesh.Positions[i] / BowlingRadius;
            var swirl = 0.5f + 0.5f * MathF.Sin(p.X * 5f + MathF.Sin(p.Y * 4f) * 2f + p.Z * 3f);
            colours[i] = Color.Lerp(Color.FromHex(0x1C2A8C), Color.FromHex(0x6A3FD8), swirl);
        }
        var marbled = new Mesh("BowlingBallMarble", mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices, colours);
        var final = new MeshBuilder();
        final.Add(marbled, Vector3.Zero, Color.White);
        // Three finger holes on the top.
        var hole = MeshBuilder.Cylinder(0.022f, 0.01f, 14);
        Vector3[] spots = { new(-0.035f, 0f, 0.03f), new(0.035f, 0f, 0.03f), new(0f, 0f, -0.055f) };
        foreach (var s in spots)
        {
            var dir = Vector3.Normalize(new Vector3(s.X, BowlingRadius, s.Z));
            var tilt = FromUp(dir);
            final.Add(hole, dir * (BowlingRadius - 0.002f), tilt, Vector3.One, Color.FromHex(0x07070C));
        }
        return final.Build("BowlingBall");
    }

    /// <summary>The rotation that turns +Y onto a direction.</summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var len = axis.Length();
        if (len < 1e-6f)
        {
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(axis / len, MathF.Atan2(len, Vector3.Dot(Vector3.UnitY, dir)));
    }
}
