/*
 * Sets up a playable harbour level: the shared rig is built first, then scenery, water, the
 * end-of-match rule, floating bodies, the shark and loose props are added around it. The layout
 * hangs on one convention: z = 0 is the quay's edge, with land at negative z and the basin at
 * positive z, and many heights are worked out from the constants at the top. The water's zone is
 * shared by the end detector and the shark. BuildEnvironment makes only the fixed scenery and
 * needs no rig, while Build and Debris add what floats.
 */
using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Props;
using BossBash.Content.Textures;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Levels;
using BossBash.Game.Weapons;

namespace BossBash.Content.Levels;

/// <summary>
/// A harbour dock with containers, bollards and a crane. The boss stands at the quay's edge with the basin
/// behind it; the water does not kill, a shark hunts the living boss in it, and the match ends once the dead
/// boss has lain in the water.
/// </summary>
public static class HarbourScene
{
    /// <summary>
    /// World heights: the quay top is 1.6 above the water and 5.6 above the basin floor. Fenders,
    /// jetty piles, the far quay and the shark's points use literal heights that assume these
    /// values, so they must be moved by hand if a level changes.
    /// </summary>
    public const float QuayHeight = 1.6f;
    public const float WaterLevel = 0f;
    public const float BasinFloor = -4f;

    /// <summary>The quay's edge runs along z = 0; the basin lies beyond it.</summary>
    public static readonly Vector3 BossSpot = new(0f, QuayHeight, -0.9f);
    // High enough to look over the quay's edge into the water right below it.
    public static readonly Vector3 CameraPosition = new(0f, QuayHeight + 3.8f, -6.6f);
    /// <summary>
    /// The target lies 2.5 beyond the edge, so the view drops 3.7 over 9.1, about 22 degrees down,
    /// and shows the boss with the water behind him.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(0f, QuayHeight + 0.1f, 2.5f);

    public static LevelRig Build(int buildIndex)
    {
        // The rig must exist first, because the sound and the boss's bones used below are read
        // from it. The boss faces -Z, toward the camera, with his back to the basin.
        var rig = LevelBuilder.Build(buildIndex, new LevelLayout
        {
            BossFeet = BossSpot,
            BossFacing = -Vector3.UnitZ,
            CameraPosition = CameraPosition,
            CameraTarget = CameraTarget,
            // Falling into the basin is part of the match here; only leaving the harbour counts as a fall.
            FallCentre = new Vector3(0f, QuayHeight + 1f, 8f),
            FallDistance = 30f,
            WorldMin = new Vector3(-60f, -15f, -40f),
            WorldMax = new Vector3(60f, 60f, 60f),
            SunDirection = Vector3.Normalize(new Vector3(0.5f, -0.55f, 0.65f)),
            SunColor = Color.FromHex(0xFFE2B8),
            Sky = new RenderSettings
            {
                SkyTop = Color.FromHex(0x4F7FB8),
                SkyHorizon = Color.FromHex(0xF0D9B8),
                GroundColor = Color.FromHex(0x24494F),
                AmbientSky = Color.FromHex(0xA6B9D0),
                AmbientGround = Color.FromHex(0x6A6055),
                FogColor = Color.FromHex(0xE3D6C4),
                FogStart = 35f,
                FogEnd = 160f,
            },
        });
        Ambience.Add(rig.Match.Sound, "amb_harbour", 0.14f);
        BuildEnvironment();
        // The zone reaches well above the surface: a floating body rides high, and the quay top is higher still.
        var water = Water.Build("Basin", new Vector2(-60f, 0f), new Vector2(60f, 60f), WaterLevel, BasinFloor, Color.FromHex(0x1F6E78), 0.09f, rig.Match.Sound.outdoor, zoneAbove: 0.9f);
        // With its top 0.9 above the surface the zone stays 0.7 below the quay top, so a boss
        // lying dead on the quay is not in the water for this rule.
        new SceneObject("WaterRules").AddComponent(new PortGameEndDetector { waterBoundZone = water.Zone, timeToEnd = 2f });

        // The boss floats: every bone gets lift once it is below the quay.
        var bones = new List<Rigidbody>();
        rig.Boss.Root.GetComponentsInChildren(bones);
        foreach (var bone in bones)
        {
            Water.Float(bone.SceneObject, WaterLevel, 1.15f);
        }
        Debris();
        // The points lie 0.5 below the surface and at z 4 to 16, clear of the quay. The one at x
        // -14, z 10 is beneath the jetty deck, between its two rows of piles.
        var points = new[] { new Vector3(-9f, -0.5f, 5f), new Vector3(8f, -0.5f, 4f), new Vector3(12f, -0.5f, 14f), new Vector3(-3f, -0.5f, 16f), new Vector3(-14f, -0.5f, 10f), new Vector3(3f, -0.5f, 9f) };
        var shark = new SceneObject[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            shark[i] = new SceneObject("SharkPoint" + i);
            shark[i].Transform.Position = points[i];
        }
        Shark.Build(water.Zone, shark, 2.6f);
        // A quayside hydrant beside the bollard, and a crate of bottles waiting for the freighter.
        Hazards.FireHydrant(new Vector3(-3f, QuayHeight, -3f), 10f);
        Breakables.WoodBox(new Vector3(3.5f, QuayHeight, -4f), -12f);
        // The bottles stand on the crate's top, one box height above the quay, and repeat its x, z
        // and yaw; move both together.
        Breakables.BottleRow(new Vector3(3.5f, QuayHeight + Breakables.WoodBoxSize.Y, -4f), 3, -12f);
        return rig;
    }

    public static void BuildEnvironment()
    {
        var root = new SceneObject("Environment").Transform;
        var concrete = Shapes.Lit("Quay", TextureFactory.Concrete(), Color.White, 0.05f);
        var asphalt = Shapes.Lit("QuayTop", TextureFactory.Pavement(), Color.FromHex(0xC8C2B8), 0.05f);
        var deck = Shapes.Lit("Deck", LevelTextures.Deck(), Color.White, 0.08f);
        var mud = Shapes.Lit("Mud", LevelTextures.WetSand(), Color.FromHex(0x8A8070), 0.1f);
        var yellow = Shapes.Lit("Yellow", TextureFactory.PaintedMetal(0xE5B323, 7), Color.White, 0.4f);
        var dark = Shapes.Lit("DarkSteel", TextureFactory.PaintedMetal(0x3D4248, 8), Color.White, 0.4f);
        var rubber = new Material("Rubber", Color.FromHex(0x1C1C1C)) { Glossiness = 0.1f };

        // The quay: a concrete block whose face drops into the basin, with a yellow safety line and fenders.
        Shapes.Block("Quay", new Vector3(0f, (QuayHeight + BasinFloor) / 2f - 0.05f, -20f), new Vector3(120f, QuayHeight - BasinFloor - 0.1f, 40f), concrete, 3f, false, root);
        // A slab from y 1.4 to 1.6. The concrete block below stops at 1.5, so the two overlap by
        // 0.1 and their top faces do not coincide.
        Shapes.Block("QuayTop", new Vector3(0f, QuayHeight - 0.1f, -20f), new Vector3(120f, 0.2f, 40f), asphalt, 2f, false, root);
        Shapes.Solid("QuaySolid", new Vector3(0f, QuayHeight, -20f), new Vector2(120f, 40f), QuayHeight - BasinFloor, root);
        Shapes.Block("QuayFace", new Vector3(0f, (QuayHeight + BasinFloor) / 2f, -0.5f), new Vector3(120f, QuayHeight - BasinFloor, 1f), concrete, 3f, true, root);
        Shapes.Block("EdgeLine", new Vector3(0f, QuayHeight + 0.005f, -0.35f), new Vector3(120f, 0.01f, 0.18f), new Material("EdgeLine", Color.FromHex(0xF2C230)) { Glossiness = 0.2f }, 2f, false, root);
        // A kerb 0.12 high, from z -0.25 to 0.05: it clears the safety line, which ends at -0.26,
        // and overhangs the water slightly.
        Shapes.Block("Capping", new Vector3(0f, QuayHeight + 0.06f, -0.1f), new Vector3(120f, 0.12f, 0.3f), concrete, 1f, true, root);
        // Sixteen fenders from x -30 to 30. The quarter turn about X points each cylinder along z,
        // and with length 0.5 centred at 0.05 it stands 0.3 out from the quay face.
        for (var x = -30f; x <= 30f; x += 4f)
        {
            Shapes.Decor("Fender", MeshBuilder.Cylinder(0.35f, 0.5f, 16), rubber, new Vector3(x, 0.6f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), root);
        }
        Shapes.Block("BasinFloor", new Vector3(0f, BasinFloor - 0.5f, 30f), new Vector3(140f, 1f, 60f), mud, 6f, true, root);

        foreach (var x in new[] { -6f, -3f, 3f, 6f })
        {
            Bollard(root, new Vector3(x, QuayHeight, -0.8f));
        }
        // Containers stacked on the quay to both sides.
        Container(root, new Vector3(-8.5f, QuayHeight, -4f), 0xB5412F, 0f);
        // Containers are 2.59 high, so an offset of 2.6 leaves a gap of 0.01 and the stacked
        // colliders do not overlap.
        Container(root, new Vector3(-8.5f, QuayHeight + 2.6f, -4.2f), 0x2F6DB5, 3f);
        Container(root, new Vector3(-8.5f, QuayHeight, -7f), 0x3F8A4A, 0f);
        Container(root, new Vector3(8.8f, QuayHeight, -5f), 0xE5B323, 90f);
        Container(root, new Vector3(11.6f, QuayHeight, -5f), 0xD9792B, 90f);
        Container(root, new Vector3(10.2f, QuayHeight + 2.6f, -5f), 0x6B3F8A, 88f);
        Crane(root, new Vector3(14f, QuayHeight, -2f), yellow, dark);
        // A short wooden jetty to the left and a freighter across the basin.
        Shapes.Block("Jetty", new Vector3(-14f, QuayHeight - 0.4f, 6f), new Vector3(3f, 0.25f, 12f), deck, 2f, true, root);
        // Five pairs, at z 1, 3.5, 6, 8.5 and 11. Each pile runs from y -4.6 to 1.4: sunk 0.6 into
        // the floor and ending just above the deck, whose top is at 1.325.
        for (var z = 1f; z <= 11f; z += 2.5f)
        {
            Shapes.Decor("Pile", MeshBuilder.Cylinder(0.15f, 6f, 10), Shapes.Lit("Pile", LevelTextures.Deck(), Color.FromHex(0x7A6A5A)), new Vector3(-15.3f, -1.6f, z), Quaternion.Identity, root);
            Shapes.Decor("Pile", MeshBuilder.Cylinder(0.15f, 6f, 10), Shapes.Lit("Pile", LevelTextures.Deck(), Color.FromHex(0x7A6A5A)), new Vector3(-12.7f, -1.6f, z), Quaternion.Identity, root);
        }
        Ship(root, new Vector3(20f, WaterLevel, 34f));
        Shapes.Block("FarQuay", new Vector3(0f, 0.8f, 52f), new Vector3(140f, 3f, 8f), concrete, 3f, true, root);
        // Heights cycle through 8, 10 and 12 around the same centre at y 5, so the bases sit at 1,
        // 0 and -1, below the far quay's top at 2.3. Steps of 17 leave gaps of 3 between the
        // 14-wide fronts.
        for (var i = 0; i < 6; i++)
        {
            Shapes.Block("Warehouse", new Vector3(-40f + i * 17f, 5f, 60f), new Vector3(14f, 8f + i % 3 * 2f, 10f), Shapes.Lit("Warehouse", TextureFactory.Facade(i % 2 == 0 ? 0xB8B1A4u : 0x9FA8B0u, 10 + i), Color.White), 4f, false, root);
        }
    }

    private static void Debris()
    {
        foreach (var (x, z, yaw) in new[] { (-4.5f, 6f, 10f), (6.5f, 9f, 70f), (-1f, 12f, 35f) })
        {
            Water.Float(PropTemplates.Crate(new Vector3(x, WaterLevel - 0.35f, z), yaw), WaterLevel, 1.6f);
        }
        foreach (var (x, z, yaw) in new[] { (2.5f, 5.5f, 30f), (-7f, 3.5f, -20f), (9f, 12f, 80f) })
        {
            Water.Float(Plank(new Vector3(x, WaterLevel, z), yaw), WaterLevel - 0.1f, 1.8f);
        }
        Water.Float(Barrel(new Vector3(4.5f, WaterLevel, 3f)), WaterLevel, 1.5f);
    }

    private static SceneObject Plank(Vector3 pos, float yaw)
    {
        var o = new SceneObject("Plank");
        o.Transform.SetPositionAndRotation(pos, MathUtil.FromEulerDegrees(0f, yaw, 0f));
        var r = o.AddComponent<MeshRenderer>();
        // Mesh and collider are given the same size separately; change both, or the plank will hit
        // things where it is not drawn.
        r.Mesh = Shapes.TiledBox(new Vector3(0.3f, 0.08f, 2.2f), 1f, "Plank");
        r.Material = Shapes.Lit("PlankWood", LevelTextures.Deck(), Color.White, 0.1f);
        o.AddComponent<Rigidbody>().Mass = 4f;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.08f, 2.2f);
        o.AddComponent<AudioSource>().PlayOnStart = false;
        o.AddComponent(new DynamicObject { packSound = GameAudio.Pack("impact_wood") });
        return o;
    }

    private static SceneObject Barrel(Vector3 pos)
    {
        var o = new SceneObject("Barrel");
        // Turns the whole object a quarter about Z, so the barrel, modelled upright along Y, lies
        // along x, parallel to the quay.
        o.Transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.3f, 0.9f, 20), Vector3.Zero, Color.FromHex(0x2F6DB5));
        b.Add(MeshBuilder.Cylinder(0.31f, 0.05f, 20), new Vector3(0f, 0.25f, 0f), Color.FromHex(0x24538A));
        b.Add(MeshBuilder.Cylinder(0.31f, 0.05f, 20), new Vector3(0f, -0.25f, 0f), Color.FromHex(0x24538A));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Barrel");
        r.Material = new Material("BarrelPaint", Color.White) { Glossiness = 0.5f };
        o.AddComponent<Rigidbody>().Mass = 6f;
        o.AddComponent<CapsuleCollider>().Radius = 0.3f;
        o.GetComponent<CapsuleCollider>()!.Height = 0.9f;
        o.AddComponent<AudioSource>().PlayOnStart = false;
        o.AddComponent(new DynamicObject { packSound = GameAudio.Pack("impact_metal") });
        return o;
    }

    /// <summary>
    /// basePos is the foot of the bollard: the parts stack from 0 to 0.65 above it, and the box
    /// collider covers 0 to 0.66.
    /// </summary>
    private static void Bollard(Transform parent, Vector3 basePos)
    {
        var b = new MeshBuilder();
        var iron = Color.FromHex(0x2B2F33);
        b.Add(MeshBuilder.Cylinder(0.2f, 0.55f, 16), new Vector3(0f, 0.275f, 0f), iron);
        b.Add(MeshBuilder.Cylinder(0.28f, 0.1f, 16), new Vector3(0f, 0.6f, 0f), iron);
        b.Add(MeshBuilder.Cylinder(0.3f, 0.06f, 16), new Vector3(0f, 0.03f, 0f), iron);
        var o = Shapes.Decor("Bollard", b.Build("Bollard"), new Material("BollardIron", Color.White) { Glossiness = 0.5f }, basePos, Quaternion.Identity, parent);
        var col = new SceneObject("BollardCollider", o.Transform);
        col.Transform.Position = basePos + new Vector3(0f, 0.33f, 0f);
        col.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.66f, 0.45f);
    }

    /// <summary>
    /// basePos is the centre of the underside; the mesh is modelled around its middle and raised by
    /// half its height, 1.295. At yaw 0 the long side runs along z, at 90 along x.
    /// </summary>
    private static void Container(Transform parent, Vector3 basePos, uint colour, float yaw)
    {
        var size = new Vector3(2.44f, 2.59f, 6.06f);
        var b = new MeshBuilder();
        var paint = Color.FromHex(colour);
        // Drawn at 98% of full size so that the ribs and the end panel stand out from it, while
        // the collider keeps the full size.
        b.Add(MeshBuilder.Box(size * 0.98f), Vector3.Zero, paint);
        // Corrugation: vertical ribs down the long sides.
        var rib = MeshBuilder.Box(new Vector3(0.06f, size.Y * 0.9f, 0.12f));
        var ribColour = new Color(paint.R * 0.8f, paint.G * 0.8f, paint.B * 0.8f);
        // Starts at -2.73 and steps by 0.3 while below 2.83, which gives 19 ribs per side, the
        // last at 2.67.
        for (var z = -size.Z / 2f + 0.3f; z < size.Z / 2f - 0.2f; z += 0.3f)
        {
            b.Add(rib, new Vector3(size.X / 2f - 0.02f, 0f, z), ribColour);
            b.Add(rib, new Vector3(-size.X / 2f + 0.02f, 0f, z), ribColour);
        }
        var frame = Color.FromHex(0x3A3A3A);
        b.Add(MeshBuilder.Box(new Vector3(size.X, 0.12f, size.Z)), new Vector3(0f, size.Y / 2f - 0.06f, 0f), ribColour);
        b.Add(MeshBuilder.Box(new Vector3(size.X, 0.12f, size.Z)), new Vector3(0f, -size.Y / 2f + 0.06f, 0f), frame);
        b.Add(MeshBuilder.Box(new Vector3(size.X * 0.96f, size.Y * 0.94f, 0.05f)), new Vector3(0f, 0f, -size.Z / 2f), ribColour);
        var o = Shapes.Decor("Container", b.Build("Container"), new Material("ContainerPaint", Color.White) { Glossiness = 0.35f },
            basePos + new Vector3(0f, size.Y / 2f, 0f), MathUtil.FromEulerDegrees(0f, yaw, 0f), parent);
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Parts are offset from basePos, the ground below the crane. With basePos at z -2 the front
    /// legs stand at z -3.8 on the quay, while the boom reaches z 15 and the hook hangs over the
    /// water at z 10.
    /// </summary>
    private static void Crane(Transform parent, Vector3 basePos, Material yellow, Material dark)
    {
        var t = parent;
        foreach (var (dx, dz) in new[] { (-1.6f, -1.6f), (1.6f, -1.6f), (-1.6f, 1.2f), (1.6f, 1.2f) })
        {
            Shapes.Block("CraneLeg", basePos + new Vector3(dx, 4.5f, dz - 3f), new Vector3(0.45f, 9f, 0.45f), yellow, 2f, true, t);
        }
        Shapes.Block("CraneDeck", basePos + new Vector3(0f, 9.2f, -3.2f), new Vector3(4f, 0.6f, 3.6f), yellow, 2f, false, t);
        Shapes.Block("CraneCab", basePos + new Vector3(1.1f, 10.3f, -3.6f), new Vector3(1.6f, 1.6f, 1.8f), dark, 1f, false, t);
        Shapes.Block("CraneBoom", basePos + new Vector3(0f, 10.1f, 6f), new Vector3(0.9f, 0.8f, 22f), yellow, 2f, false, t);
        Shapes.Block("CraneBack", basePos + new Vector3(0f, 10.1f, -8f), new Vector3(0.9f, 0.8f, 6f), yellow, 2f, false, t);
        Shapes.Block("Counterweight", basePos + new Vector3(0f, 9.5f, -10f), new Vector3(2.4f, 1.6f, 1.8f), dark, 1f, false, t);
        // Spans 3.8 to 9.8 above basePos, so its ends are buried in the hook (top 3.95) and the
        // boom (underside 9.7) and no gap shows.
        Shapes.Decor("Cable", MeshBuilder.Cylinder(0.03f, 6f, 6), dark, basePos + new Vector3(0f, 6.8f, 12f), Quaternion.Identity, t);
        Shapes.Block("Hook", basePos + new Vector3(0f, 3.7f, 12f), new Vector3(0.5f, 0.5f, 0.3f), dark, 1f, false, t);
    }

    private static void Ship(Transform parent, Vector3 pos)
    {
        var hull = new Material("Hull", Color.FromHex(0x2B4460)) { Glossiness = 0.35f };
        var red = new Material("HullRed", Color.FromHex(0x9C2F24)) { Glossiness = 0.3f };
        var white = Shapes.Lit("Bridge", TextureFactory.Facade(0xEDEDE8, 11), Color.White, 0.2f);
        Shapes.Block("ShipHull", pos + new Vector3(0f, 2.5f, 0f), new Vector3(40f, 5f, 9f), hull, 3f, true, parent);
        // Larger than the hull by 0.05 on each side, so the red band covers its lowest 0.3 instead
        // of coinciding with its faces.
        Shapes.Block("ShipWaterline", pos + new Vector3(0f, -0.4f, 0f), new Vector3(40.1f, 1.4f, 9.1f), red, 3f, false, parent);
        Shapes.Block("ShipBridge", pos + new Vector3(14f, 8f, 0f), new Vector3(7f, 6f, 8f), white, 3f, false, parent);
        // Two rows of four, turned along the hull: 6.06 long at steps of 6.5 leaves 0.44 between
        // neighbours, and z offsets of 1.3 leave 0.16 between the rows. The offset y 5 is the
        // hull's top.
        for (var i = 0; i < 4; i++)
        {
            Container(parent, pos + new Vector3(-12f + i * 6.5f, 5f, -1.3f), i % 2 == 0 ? 0xD9792Bu : 0x3F8A4Au, 90f);
            Container(parent, pos + new Vector3(-12f + i * 6.5f, 5f, 1.3f), i % 2 == 0 ? 0x2F6DB5u : 0xB5412Fu, 90f);
        }
    }
}
