/*
 * Builds crate and bin props out of code-made meshes. Both public factories hand their mesh,
 * material, size, mass and sound name to one shared builder, which assembles the scene object and
 * its components. A mesh is made on first use and then shared by later props of that kind. The
 * size constants shape both the mesh and the box collider, so the two change together.
 */
using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Weapons;

namespace BossBash.Content.Props;

/// <summary>Loose props for levels: held in place until struck hard, then they fall and clatter.</summary>
public static class PropTemplates
{
    /// <summary>
    /// Lazy matters for order here: static fields initialise from top to bottom, so building the
    /// mesh at once would read CrateSize while it is still zero.
    /// </summary>
    private static readonly Lazy<Mesh> CrateMesh = new(MakeCrate);
    private static readonly Lazy<Mesh> BinMesh = new(MakeBin);
    private static readonly Material Wood = new("PropWood", Color.White) { Glossiness = 0.08f };
    private static readonly Material Metal = new("PropMetal", Color.White) { Glossiness = 0.55f };

    public static readonly Vector3 CrateSize = new(0.8f, 0.8f, 0.8f);
    /// <summary>
    /// The mesh takes its radius from X alone, while the collider uses X and Z, so keep the two
    /// equal.
    /// </summary>
    public static readonly Vector3 BinSize = new(0.6f, 0.95f, 0.6f);

    /// <summary>A wooden crate standing on the floor at <paramref name="floorPosition"/> (its bottom centre).</summary>
    public static SceneObject Crate(Vector3 floorPosition, float yawDegrees = 0f, Transform? parent = null) =>
        Prop("Crate", CrateMesh.Value, Wood, CrateSize, 18f, "impact_wood", floorPosition, yawDegrees, parent);

    /// <summary>A metal rubbish bin standing on the floor at <paramref name="floorPosition"/>.</summary>
    public static SceneObject Bin(Vector3 floorPosition, float yawDegrees = 0f, Transform? parent = null) =>
        Prop("Bin", BinMesh.Value, Metal, BinSize, 9f, "impact_metal", floorPosition, yawDegrees, parent);

    private static SceneObject Prop(string name, Mesh mesh, Material material, Vector3 size, float mass, string sounds, Vector3 floorPosition, float yawDegrees, Transform? parent)
    {
        var o = new SceneObject(name, parent);
        // Meshes and colliders are centred on the object's origin, so it is raised by half its
        // height to rest on the floor: a crate on a floor at 0 has its centre at 0.4.
        o.Transform.SetPositionAndRotation(floorPosition + new Vector3(0f, size.Y / 2f, 0f), MathUtil.FromEulerDegrees(0f, yawDegrees, 0f));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        o.AddComponent<Rigidbody>().Mass = mass;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<AudioSource>().PlayOnStart = false;
        o.AddComponent(new DynamicObject { packSound = GameAudio.Pack(sounds) });
        return o;
    }

    private static Mesh MakeCrate()
    {
        var b = new MeshBuilder();
        var s = CrateSize;
        // The panels span 0.768 of the 0.8 cube, leaving them 0.016 behind the frame on each side.
        b.Add(MeshBuilder.Box(s * 0.96f), Vector3.Zero, Color.FromHex(0xC08A4E));
        var plank = Color.FromHex(0x8F5E2C);
        var h = s / 2f;
        const float t = 0.09f;
        // Frame boards along every edge, standing slightly proud of the panels.
        foreach (var y in new[] { -1f, 1f })
        {
            // Four sign pairs times three boards give the cube's twelve edges. The signs are
            // reused across axes: y also picks the X side, and z the Y side in the third board.
            // Each centre sits at 0.4 - 0.045 = 0.355, which puts the outer faces flush with the
            // collider.
            foreach (var z in new[] { -1f, 1f })
            {
                b.Add(MeshBuilder.Box(new Vector3(s.X, t, t)), new Vector3(0f, y * (h.Y - t / 2f), z * (h.Z - t / 2f)), plank);
                b.Add(MeshBuilder.Box(new Vector3(t, s.Y, t)), new Vector3(y * (h.X - t / 2f), 0f, z * (h.Z - t / 2f)), plank);
                b.Add(MeshBuilder.Box(new Vector3(t, t, s.Z)), new Vector3(y * (h.X - t / 2f), z * (h.Y - t / 2f), 0f), plank);
            }
        }
        // A diagonal brace on the front and back.
        var brace = MeshBuilder.Box(new Vector3(s.X * 1.2f, t * 0.9f, 0.03f));
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // Centred at 0.395 and 0.03 thick, the brace reaches 0.41, just proud of the frame at 0.4,
        // so their faces don't coincide and flicker.
        b.Add(brace, new Vector3(0f, 0f, h.Z - 0.005f), tilt, new Vector3(0.95f, 1f, 1f), plank);
        b.Add(brace, new Vector3(0f, 0f, -h.Z + 0.005f), tilt, new Vector3(0.95f, 1f, 1f), plank);
        return b.Build("Crate");
    }

    private static Mesh MakeBin()
    {
        var b = new MeshBuilder();
        var s = BinSize;
        var body = Color.FromHex(0x5E7F66);
        // Lowering the shortened body by 5% of the height keeps its base at -0.475, the collider's
        // bottom, and ends it at 0.38, just inside the lid, which starts at 0.375.
        b.Add(MeshBuilder.Cylinder(s.X / 2f * 0.92f, s.Y * 0.9f, 24), new Vector3(0f, -s.Y * 0.05f, 0f), body);
        // Ribs, the lid and its handle.
        for (var i = 0; i < 3; i++)
        {
            b.Add(MeshBuilder.Cylinder(s.X / 2f * 0.95f, 0.03f, 24), new Vector3(0f, -s.Y * 0.35f + i * s.Y * 0.3f, 0f), Color.FromHex(0x4B6852));
        }
        b.Add(MeshBuilder.Cylinder(s.X / 2f, 0.06f, 24), new Vector3(0f, s.Y / 2f - 0.07f, 0f), Color.FromHex(0x7A9A80));
        b.Add(MeshBuilder.Box(new Vector3(0.22f, 0.05f, 0.05f)), new Vector3(0f, s.Y / 2f - 0.01f, 0f), Color.FromHex(0x3A4A3E));
        return b.Build("Bin");
    }
}
