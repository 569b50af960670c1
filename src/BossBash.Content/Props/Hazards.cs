using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Weapons;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Goals;
using BossBash.Game.Weapons;

namespace BossBash.Content.Props;

/// <summary>
/// Level hazards: a fire hydrant that releases a water jet, a fire plate that releases a blast of flame, and a
/// fixed knife trap that kills the boss when its pelvis comes into the knife's box. Each factory takes the floor
/// point the hazard stands on, a yaw and an optional parent.
/// </summary>
public static class Hazards
{
    private static readonly Lazy<Mesh> HydrantMesh = new(MakeHydrant);
    private static readonly Lazy<Mesh> PlateMesh = new(MakePlate);
    private static readonly Lazy<Mesh> TrapMesh = new(MakeTrap);
    private static readonly Material Paint = new("HazardPaint", Color.White) { Glossiness = 0.5f };
    private static readonly Material Iron = new("HazardIron", Color.White) { Glossiness = 0.4f };
    private static readonly Material Block = new("HazardBlock", Color.White) { Glossiness = 0.2f };

    public static readonly Vector3 HydrantSize = new(0.42f, 0.8f, 0.42f);
    public static readonly Vector3 PlateSize = new(1.1f, 0.08f, 1.1f);

    /// <summary>The knife trap's box: the boss's pelvis inside it is a kill.</summary>
    public static readonly Vector3 TrapBox = new(0.9f, 1.4f, 0.9f);

    /// <summary>Squared speed a striking body must exceed to knock a hydrant or plate loose (a speed of 3).</summary>
    public const float SpeedToBreak = 9f;

    public static void Warm()
    {
        _ = HydrantMesh.Value;
        _ = PlateMesh.Value;
        _ = TrapMesh.Value;
    }

    /// <summary>A red fire hydrant, held in place until struck loose; then a jet lifts whatever stands over it.</summary>
    public static SceneObject FireHydrant(Vector3 floorPoint, float yawDegrees = 0f, Transform? parent = null)
    {
        var o = Held("FireHydrant", HydrantMesh.Value, Paint, HydrantSize, 80f, floorPoint, yawDegrees, parent);
        o.AddComponent(new FireHydrant
        {
            speedToBreak = SpeedToBreak,
            breakSounds = GameAudio.Family("impact_metal"),
            hydrantWater = WeaponEffects.HydrantJet,
            source = o.GetComponent<AudioSource>(),
        });
        o.AddComponent(new HazardMarker { hazard = Hazard.Hydrant });
        return o;
    }

    /// <summary>A gas fire plate set in the floor, held until struck; then a blast of flame lifts whatever is over it.</summary>
    public static SceneObject FirePlate(Vector3 floorPoint, float yawDegrees = 0f, Transform? parent = null)
    {
        var o = Held("FirePlate", PlateMesh.Value, Iron, PlateSize, 40f, floorPoint, yawDegrees, parent);
        o.AddComponent(new FirePlate
        {
            speedToBreak = SpeedToBreak,
            breakSounds = GameAudio.Family("impact_metal"),
            plateFire = WeaponEffects.FireBlast,
            source = o.GetComponent<AudioSource>(),
        });
        o.AddComponent(new HazardMarker { hazard = Hazard.FirePlate });
        return o;
    }

    /// <summary>
    /// A butcher's block with a cleaver standing blade-up in it. The block is solid; the knife's box (a trigger
    /// over the block, <see cref="TrapBox"/>) kills the boss once its pelvis is inside.
    /// </summary>
    public static SceneObject KnifeTrap(Vector3 floorPoint, float yawDegrees = 0f, Transform? parent = null)
    {
        var o = new SceneObject("KnifeTrap", parent);
        o.Transform.SetPositionAndRotation(floorPoint + new Vector3(0f, TrapBox.Y / 2f, 0f), MathUtil.FromEulerDegrees(0f, yawDegrees, 0f));
        var zone = o.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = TrapBox;
        var model = new SceneObject("Model", o.Transform);
        model.Transform.LocalPosition = new Vector3(0f, -TrapBox.Y / 2f, 0f);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = TrapMesh.Value;
        r.Material = Block;
        var block = model.AddComponent<BoxCollider>();
        block.Size = new Vector3(0.5f, 0.35f, 0.5f);
        block.Center = new Vector3(0f, 0.175f, 0f);
        o.AddComponent(new TriggerKnife { blood = GameAudio.Get("knife_stab_1") });
        o.AddComponent(new HazardMarker { hazard = Hazard.KnifeTrap });
        return o;
    }

    private static SceneObject Held(string name, Mesh mesh, Material material, Vector3 size, float mass, Vector3 floorPoint, float yawDegrees, Transform? parent)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetPositionAndRotation(floorPoint + new Vector3(0f, size.Y / 2f, 0f), MathUtil.FromEulerDegrees(0f, yawDegrees, 0f));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = size;
        var source = o.AddComponent<AudioSource>();
        SoundObjectSettings.SetSoundObjectParams(source);
        return o;
    }

    private static Mesh MakeHydrant()
    {
        var b = new MeshBuilder();
        var red = Color.FromHex(0xD42A1E);
        var dark = Color.FromHex(0x9A1A12);
        var h = HydrantSize.Y / 2f;
        b.Add(MeshBuilder.Cylinder(0.2f, 0.05f, 20), new Vector3(0f, -h + 0.025f, 0f), dark);
        b.Add(MeshBuilder.Cylinder(0.14f, 0.55f, 20), new Vector3(0f, -h + 0.32f, 0f), red);
        b.Add(MeshBuilder.Cylinder(0.17f, 0.04f, 20), new Vector3(0f, -h + 0.6f, 0f), dark);
        b.Add(MeshBuilder.Sphere(0.14f, 20, 10), new Vector3(0f, -h + 0.63f, 0f), Quaternion.Identity, new Vector3(1f, 0.8f, 1f), red);
        b.Add(MeshBuilder.Cylinder(0.035f, 0.06f, 6), new Vector3(0f, -h + 0.76f, 0f), Color.FromHex(0xE8C020));
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (var x in new[] { -1f, 1f })
        {
            b.Add(MeshBuilder.Cylinder(0.055f, 0.12f, 14), new Vector3(x * 0.17f, -h + 0.42f, 0f), side, Vector3.One, red);
            b.Add(MeshBuilder.Cylinder(0.065f, 0.03f, 6), new Vector3(x * 0.235f, -h + 0.42f, 0f), side, Vector3.One, Color.FromHex(0xE8C020));
        }
        var front = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        b.Add(MeshBuilder.Cylinder(0.075f, 0.1f, 14), new Vector3(0f, -h + 0.36f, 0.16f), front, Vector3.One, red);
        b.Add(MeshBuilder.Cylinder(0.085f, 0.03f, 6), new Vector3(0f, -h + 0.36f, 0.215f), front, Vector3.One, Color.FromHex(0xE8C020));
        return b.Build("FireHydrant");
    }

    private static Mesh MakePlate()
    {
        var b = new MeshBuilder();
        var s = PlateSize;
        b.Add(MeshBuilder.Box(s), Vector3.Zero, Color.FromHex(0x4C5258));
        // Hazard stripes round the edge and a grid of burner holes glowing faintly.
        const int stripes = 10;
        for (var i = 0; i < stripes; i++)
        {
            var t = -s.X / 2f + s.X * (i + 0.5f) / stripes;
            var c = i % 2 == 0 ? Color.FromHex(0xF2C200) : Color.FromHex(0x1A1A1A);
            b.Add(MeshBuilder.Box(new Vector3(s.X / stripes, 0.01f, 0.1f)), new Vector3(t, s.Y / 2f, s.Z / 2f - 0.05f), c);
            b.Add(MeshBuilder.Box(new Vector3(s.X / stripes, 0.01f, 0.1f)), new Vector3(-t, s.Y / 2f, -s.Z / 2f + 0.05f), c);
            b.Add(MeshBuilder.Box(new Vector3(0.1f, 0.01f, s.Z / stripes)), new Vector3(s.X / 2f - 0.05f, s.Y / 2f, -t), c);
            b.Add(MeshBuilder.Box(new Vector3(0.1f, 0.01f, s.Z / stripes)), new Vector3(-s.X / 2f + 0.05f, s.Y / 2f, t), c);
        }
        for (var i = -3; i <= 3; i++)
        {
            for (var j = -3; j <= 3; j++)
            {
                b.Add(MeshBuilder.Cylinder(0.025f, 0.012f, 8), new Vector3(i * 0.11f, s.Y / 2f, j * 0.11f), Color.FromHex(0x1A0C06));
            }
        }
        // A flame symbol in the middle.
        b.Add(MeshBuilder.Box(new Vector3(0.1f, 0.014f, 0.18f)), new Vector3(0f, s.Y / 2f + 0.002f, 0f), Color.FromHex(0xE85A10));
        b.Add(MeshBuilder.Box(new Vector3(0.05f, 0.016f, 0.1f)), new Vector3(0f, s.Y / 2f + 0.003f, 0.03f), Color.FromHex(0xFFC030));
        return b.Build("FirePlate");
    }

    private static Mesh MakeTrap()
    {
        var b = new MeshBuilder();
        // The block, end grain on top with its rings.
        b.Add(MeshBuilder.Cylinder(0.26f, 0.35f, 24), new Vector3(0f, 0.175f, 0f), Color.FromHex(0x9A6A3C));
        for (var i = 0; i < 3; i++)
        {
            b.Add(MeshBuilder.Cylinder(0.2f - i * 0.06f, 0.004f, 24), new Vector3(0f, 0.351f + i * 0.001f, 0f), i % 2 == 0 ? Color.FromHex(0xC8965E) : Color.FromHex(0xB07E4A));
        }
        // A big cleaver standing blade-up, with a bloodied edge.
        b.Add(MeshBuilder.Box(new Vector3(0.012f, 0.5f, 0.26f)), new Vector3(0f, 0.62f, 0f), Color.FromHex(0xCDD3D9));
        b.Add(MeshBuilder.Box(new Vector3(0.014f, 0.04f, 0.26f)), new Vector3(0f, 0.88f, 0f), Color.FromHex(0xF2F6FA));
        b.Add(MeshBuilder.Box(new Vector3(0.016f, 0.12f, 0.1f)), new Vector3(0f, 0.82f, 0.06f), Color.FromHex(0x9E1010));
        b.Add(MeshBuilder.Box(new Vector3(0.04f, 0.2f, 0.05f)), new Vector3(0f, 0.45f, -0.16f), Color.FromHex(0x2E1A0E));
        // Two more knives stuck in at angles.
        foreach (var (x, a) in new[] { (-0.12f, 0.35f), (0.12f, -0.3f) })
        {
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            b.Add(MeshBuilder.Box(new Vector3(0.008f, 0.32f, 0.05f)), new Vector3(x, 0.5f, 0.08f), tilt, Vector3.One, Color.FromHex(0xCDD3D9));
            b.Add(MeshBuilder.Box(new Vector3(0.03f, 0.12f, 0.035f)), new Vector3(x - MathF.Sin(a) * 0.2f, 0.72f, 0.08f), tilt, Vector3.One, Color.FromHex(0x2E1A0E));
        }
        return b.Build("KnifeTrap");
    }
}
