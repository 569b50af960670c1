/*
 * Builds a playable fight on top of a tower. Build first asks LevelBuilder for the shared rig of
 * boss, camera, sun and match rules, then uses that rig for the ambience and the falling camera
 * and adds scenery and hazards around it. BuildEnvironment makes the scenery alone and takes
 * nothing from the rig; it hangs its parts on one root and passes that root to private helpers for
 * the helicopter, fans and radar masts. Boss, deck and fall limit agree only through the shared
 * constants, so they have to move together.
 */
using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Props;
using BossBash.Content.Textures;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Levels;

namespace BossBash.Content.Levels;

/// <summary>
/// The helipad on a skyscraper's top: a parked helicopter whose rotor spins and tosses whatever touches it,
/// fans and a turning radar mast, and low gravity, so bodies float and fly further.
/// </summary>
public static class HelipadScene
{
    public const float TowerHeight = 60f;
    /// <summary>
    /// The 0.3 is the thickness of the deck that BuildEnvironment lays on the roof with literal
    /// sizes. Change one without the other and the boss, the helicopter and the lamps float or
    /// sink.
    /// </summary>
    public const float PadTop = TowerHeight + 0.3f;
    public const float TowerHalf = 9f;

    /// <summary>Gravity on the pad: a little under half the usual pull.</summary>
    public static readonly Vector3 LowGravity = new(0f, -4.2f, 0f);

    /// <summary>
    /// A feet position, so its height is exactly PadTop. Keep it over the deck (x from -6.5 to 6.5,
    /// z from -5.5 to 7.5) and out of the main rotor's reach: the hub is about 6.1 away and the
    /// blades reach 4.3.
    /// </summary>
    public static readonly Vector3 BossSpot = new(0.5f, PadTop, 2.2f);
    public static readonly Vector3 CameraPosition = new(0f, PadTop + 2.4f, -5.4f);
    public static readonly Vector3 CameraTarget = new(0.2f, PadTop + 1.1f, 2.2f);

    public static LevelRig Build(int buildIndex)
    {
        // The fall sphere is centred 200 above the pad with a radius of 200.5. The deck corner at
        // (6.5, 7.5) is about 200.25 from the centre and so inside, while straight below the
        // centre a body may sink only 0.5 under the pad. A radius larger by 1 would let that drop
        // grow to 1.5.
        var rig = LevelBuilder.Build(buildIndex, new LevelLayout
        {
            BossFeet = BossSpot,
            BossFacing = -Vector3.UnitZ,
            CameraPosition = CameraPosition,
            CameraTarget = CameraTarget,
            // Far above, a sphere whose underside is all but flat: lying anywhere on the pad (corners included) is
            // inside it, and a drop of a third of a metre past the rim is outside.
            // Pushed about in the low pull, he walks back to the middle of the pad, where the camera sees him.
            WalkTarget = BossSpot,
            FallCentre = new Vector3(0f, PadTop + 200f, 0f),
            FallDistance = 200.5f,
            Gravity = LowGravity,
            WorldMin = new Vector3(-90f, -5f, -90f),
            WorldMax = new Vector3(90f, 150f, 90f),
            SunDirection = Vector3.Normalize(new Vector3(0.6f, -0.45f, 0.5f)),
            SunColor = Color.FromHex(0xFFD3A1),
            Sky = new RenderSettings
            {
                SkyTop = Color.FromHex(0x3A4F96),
                SkyHorizon = Color.FromHex(0xF5B98A),
                GroundColor = Color.FromHex(0x4A4650),
                AmbientSky = Color.FromHex(0xA7A9D0),
                AmbientGround = Color.FromHex(0x6E5E58),
                FogColor = Color.FromHex(0xE8B894),
                FogStart = 60f,
                FogEnd = 260f,
            },
        });
        Ambience.Add(rig.Match.Sound, "amb_helipad", 0.12f);
        BuildEnvironment();
        // Knocked off, the boss drifts down the tower's far side; the camera goes over the rim and down after him.
        FallCamera.Add(rig, BossSpot, 1.1f, 6f,
            CameraPosition,
            new Vector3(0.5f, PadTop + 7f, 7.5f),
            new Vector3(1.5f, PadTop - 4f, 16f),
            new Vector3(2f, TowerHeight * 0.5f, 22f),
            new Vector3(2f, 12f, 26f),
            new Vector3(2f, 5f, 27f));
        // A fuel plate on the pad, and a glass wind screen by the fan.
        Hazards.FirePlate(new Vector3(3.5f, PadTop, -1.5f));
        Breakables.GlassPane(new Vector3(-4f, TowerHeight, -5f), 35f);
        return rig;
    }

    public static void BuildEnvironment()
    {
        var root = new SceneObject("Environment").Transform;
        var glass = Shapes.Lit("TowerGlass", TextureFactory.Facade(0x8FA6B8, 21), Color.White, 0.6f);
        var concrete = Shapes.Lit("Concrete", TextureFactory.Concrete(), Color.White, 0.05f);
        var roof = Shapes.Lit("Roof", TextureFactory.RoofTar(), Color.White, 0.05f);
        var pad = Shapes.Lit("Helipad", LevelTextures.Helipad(), Color.White, 0.1f);
        var metal = Shapes.Lit("Metal", TextureFactory.PaintedMetal(0xC9CDD1, 3), Color.White, 0.45f);
        var dark = Shapes.Lit("DarkMetal", TextureFactory.PaintedMetal(0x4A5058, 4), Color.White, 0.35f);
        var red = new Material("WarningRed", Color.FromHex(0xD8352A)) { Emission = Color.FromHex(0x401010) };

        Shapes.Block("Tower", new Vector3(0f, TowerHeight / 2f - 0.1f, 0f), new Vector3(TowerHalf * 2f, TowerHeight - 0.2f, TowerHalf * 2f), glass, 6f, false, root);
        Shapes.Block("TowerRoof", new Vector3(0f, TowerHeight - 0.1f, 0f), new Vector3(TowerHalf * 2f + 0.3f, 0.2f, TowerHalf * 2f + 0.3f), roof, 4f, false, root);
        // One solid with the roof slab's 18.3 by 18.3 footprint serves the tower and the slab
        // together; both of those pass false where the kerbs pass true.
        Shapes.Solid("TowerSolid", new Vector3(0f, TowerHeight, 0f), new Vector2(TowerHalf * 2f + 0.3f, TowerHalf * 2f + 0.3f), TowerHeight, root);
        // The pad: a raised square deck with the marked circle.
        var deck = Shapes.Decor("PadDeck", MeshBuilder.Box(new Vector3(13f, 0.3f, 13f)), pad, new Vector3(0f, TowerHeight + 0.15f, 1f), Quaternion.Identity, root);
        // Solid down into the tower, so what is driven into the deck comes out on top.
        var deckSolid = deck.AddComponent<BoxCollider>();
        // The box is 2 taller than the visible deck and its centre is lowered by half of that, so
        // it runs from 58.0 to 60.3 and its top stays flush with the deck. Change the height alone
        // and the boss no longer stands on the painted surface.
        deckSolid.Size = new Vector3(13f, 2.3f, 13f);
        deckSolid.Center = new Vector3(0f, -1f, 0f);
        for (var i = 0; i < 12; i++)
        {
            // Dividing by 12f keeps the fraction; integer division would give 0 for every lamp and
            // stack them. With steps of 30 degrees, i = 0 lands at z = 7.3 and i = 3 at x = 6.3,
            // which is 0.2 inside the deck's edge.
            var a = i / 12f * MathF.PI * 2f;
            Shapes.Decor("PadLight", MeshBuilder.Sphere(0.09f, 8, 6), new Material("PadLight", Color.FromHex(0x9CF29A)) { Unlit = true }, new Vector3(MathF.Sin(a) * 6.3f, PadTop + 0.05f, 1f + MathF.Cos(a) * 6.3f), Quaternion.Identity, root, castShadows: false);
        }
        // A low kerb at the tower's rim; nothing else stands between the pad and the drop.
        Shapes.Block("RimFront", new Vector3(0f, TowerHeight + 0.2f, -TowerHalf + 0.15f), new Vector3(TowerHalf * 2f, 0.4f, 0.3f), concrete, 1.5f, true, root);
        // Each kerb is centred half its 0.3 thickness inside the edge, so its outer face is flush
        // with the tower wall. It stands on the roof, from 60.0 to 60.4, and so rises only 0.1
        // above PadTop.
        Shapes.Block("RimBack", new Vector3(0f, TowerHeight + 0.2f, TowerHalf - 0.15f), new Vector3(TowerHalf * 2f, 0.4f, 0.3f), concrete, 1.5f, true, root);
        Shapes.Block("RimLeft", new Vector3(TowerHalf - 0.15f, TowerHeight + 0.2f, 0f), new Vector3(0.3f, 0.4f, TowerHalf * 2f), concrete, 1.5f, true, root);
        Shapes.Block("RimRight", new Vector3(-TowerHalf + 0.15f, TowerHeight + 0.2f, 0f), new Vector3(0.3f, 0.4f, TowerHalf * 2f), concrete, 1.5f, true, root);

        Helicopter(root, new Vector3(-4.8f, PadTop, 5.2f), 200f);
        // Fans and masts are based on TowerHeight, not PadTop, because their centres lie beyond
        // the deck's 6.5 half width, at 6.8 to 7.6 from the middle in x.
        Fan(root, new Vector3(6.8f, TowerHeight, -5.5f), metal, dark);
        Fan(root, new Vector3(6.8f, TowerHeight, -2.6f), metal, dark);
        Fan(root, new Vector3(-6.9f, TowerHeight, -5.8f), metal, dark);
        RadarMast(root, new Vector3(7.2f, TowerHeight, 7.2f), dark, red);
        RadarMast(root, new Vector3(-7.6f, TowerHeight, -1.5f), dark, red);

        // The city far below: towers of many heights around, a grid of streets.
        Shapes.Block("Ground", new Vector3(0f, -0.3f, 0f), new Vector3(400f, 0.5f, 400f), Shapes.Lit("Street", TextureFactory.Asphalt(), Color.White, 0.1f), 12f, true, root);
        var seed = 31;
        for (var gx = -4; gx <= 4; gx++)
        {
            for (var gz = -4; gz <= 4; gz++)
            {
                if (Math.Abs(gx) <= 0 && Math.Abs(gz) <= 0)
                {
                    continue;
                }
                // For hashes from 0 to 1 the heights run from 18 to 63, so a neighbour can top the
                // helipad's 60. Widths of 10 to 16 on a grid of 26 leave at least 10 between the
                // walls of neighbouring city towers.
                var h = 18f + 45f * Noise.Hash01(gx + 9, gz + 9, seed);
                var w = 10f + 6f * Noise.Hash01(gx + 3, gz + 5, seed + 1);
                var wall = Noise.Hash01(gx, gz, seed + 2) > 0.5f ? 0xC9BFAEu : 0x8E9CAAu;
                var c = new Vector3(gx * 26f, h / 2f, gz * 26f);
                // Addition binds tighter than &, so this is (gx + gz) & 3, which stays within 0 to
                // 3 for negative sums too: -5 & 3 is 3. That gives facade seeds 40 to 43. The flag
                // before root is true only for the eight cells around the helipad tower.
                Shapes.Block("CityTower", c, new Vector3(w, h, w), Shapes.Lit("CityFacade", TextureFactory.Facade(wall, 40 + (gx + gz & 3)), Color.White, 0.3f), 6f, Math.Abs(gx) <= 1 && Math.Abs(gz) <= 1, root);
                Shapes.Block("CityRoof", c + new Vector3(0f, h / 2f + 0.1f, 0f), new Vector3(w + 0.3f, 0.2f, w + 0.3f), roof, 4f, false, root);
            }
        }
    }

    /// <summary>
    /// Parts are laid out in the helicopter's own space, with the nose towards +Z and the skids
    /// resting on y = 0, so pos is a point on the ground and yaw turns the whole machine.
    /// </summary>
    private static void Helicopter(Transform parent, Vector3 pos, float yaw)
    {
        var rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        var heli = new SceneObject("Helicopter", parent);
        heli.Transform.SetPositionAndRotation(pos, rotation);
        var b = new MeshBuilder();
        var paint = Color.FromHex(0xC62E2E);
        var white = Color.FromHex(0xF0F0F0);
        var glassColor = Color.FromHex(0x2D3F52);
        var skid = Color.FromHex(0x2B2B2B);
        b.Add(MeshBuilder.Sphere(1f, 24, 16), new Vector3(0f, 1.35f, 0.3f), Quaternion.Identity, new Vector3(1.15f, 1.05f, 1.9f), paint);
        b.Add(MeshBuilder.Sphere(0.9f, 20, 14), new Vector3(0f, 1.55f, 1.2f), Quaternion.Identity, new Vector3(1.05f, 0.8f, 1.05f), glassColor);
        b.Add(MeshBuilder.Box(new Vector3(0.35f, 0.4f, 4.2f)), new Vector3(0f, 1.6f, -3.2f), paint);
        b.Add(MeshBuilder.Box(new Vector3(0.1f, 1.2f, 0.6f)), new Vector3(0f, 2.1f, -5.1f), white);
        b.Add(MeshBuilder.Box(new Vector3(1.4f, 0.08f, 0.4f)), new Vector3(0f, 1.6f, -4.9f), white);
        b.Add(MeshBuilder.Cylinder(0.12f, 0.5f, 10), new Vector3(0f, 2.55f, 0.2f), skid);
        foreach (var x in new[] { -0.9f, 0.9f })
        {
            b.Add(MeshBuilder.Box(new Vector3(0.1f, 0.1f, 3.4f)), new Vector3(x, 0.05f, 0.3f), skid);
            b.Add(MeshBuilder.Box(new Vector3(0.07f, 0.6f, 0.07f)), new Vector3(x * 0.85f, 0.35f, 1.1f), skid);
            b.Add(MeshBuilder.Box(new Vector3(0.07f, 0.6f, 0.07f)), new Vector3(x * 0.85f, 0.35f, -0.6f), skid);
        }
        var r = heli.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Helicopter");
        r.Material = new Material("HeliPaint", Color.White) { Glossiness = 0.7f };
        // The hull and boom boxes are children of the helicopter, so they follow its yaw. The boom
        // box repeats the size of its mesh and has to be changed with it; the fin, stabiliser and
        // skids get no collider.
        var hull = new SceneObject("HeliHull", heli.Transform);
        hull.Transform.LocalPosition = new Vector3(0f, 1.35f, 0.3f);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 2f, 3.6f);
        var boom = new SceneObject("HeliBoom", heli.Transform);
        boom.Transform.LocalPosition = new Vector3(0f, 1.6f, -3.2f);
        boom.AddComponent<BoxCollider>().Size = new Vector3(0.35f, 0.4f, 4.2f);

        // The main rotor: a kinematic body, so the turning blades bat away whatever they touch.
        var rotor = new SceneObject("MainRotor", heli.Transform);
        rotor.Transform.LocalPosition = new Vector3(0f, 2.85f, 0.2f);
        var blades = new MeshBuilder();
        blades.Add(MeshBuilder.Box(new Vector3(8.6f, 0.05f, 0.32f)), Vector3.Zero, Color.FromHex(0x222222));
        blades.Add(MeshBuilder.Box(new Vector3(0.32f, 0.05f, 8.6f)), Vector3.Zero, Color.FromHex(0x222222));
        blades.Add(MeshBuilder.Cylinder(0.2f, 0.2f, 12), Vector3.Zero, Color.FromHex(0x555555));
        var rr = rotor.AddComponent<MeshRenderer>();
        rr.Mesh = blades.Build("Rotor");
        rr.Material = new Material("RotorMat", Color.White) { Glossiness = 0.3f };
        // The Rigidbody sits on the rotor and the blade boxes on its two children, so both move as
        // parts of one body. A single box around the cross would fill an 8.6 square and also hit
        // things in the gaps between the blades.
        rotor.AddComponent(new Rigidbody { IsKinematic = true, Mass = 80f });
        var bladeA = new SceneObject("BladeA", rotor.Transform);
        bladeA.AddComponent<BoxCollider>().Size = new Vector3(8.6f, 0.12f, 0.32f);
        var bladeB = new SceneObject("BladeB", rotor.Transform);
        bladeB.AddComponent<BoxCollider>().Size = new Vector3(0.32f, 0.12f, 8.6f);
        // The spinner sits on the helicopter and points at its rotor through the spin field, so
        // each rotor has a spinner of its own: this one about Y, the tail's about X because that
        // blade stands upright along the body.
        heli.AddComponent(new HelicopterSpinner { spin = rotor, spinV = new Vector3(0f, 360f, 0f), speed = 1.4f });

        var tail = new SceneObject("TailRotor", heli.Transform);
        tail.Transform.LocalPosition = new Vector3(0.12f, 2.1f, -5.1f);
        var tr = tail.AddComponent<MeshRenderer>();
        tr.Mesh = MeshBuilder.Box(new Vector3(0.03f, 1.4f, 0.16f));
        tr.Material = rr.Material;
        heli.AddComponent(new HelicopterSpinner { spin = tail, spinV = new Vector3(720f, 0f, 0f), speed = 1.4f });
    }

    private static void Fan(Transform parent, Vector3 basePos, Material metal, Material dark)
    {
        Shapes.Block("FanUnit", basePos + new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1.2f, 2f), metal, 1f, true, parent);
        Shapes.Decor("FanRing", MeshBuilder.Cylinder(0.85f, 0.12f, 24), dark, basePos + new Vector3(0f, 1.26f, 0f), Quaternion.Identity, parent);
        var fan = new SceneObject("FanBlades", parent);
        fan.Transform.Position = basePos + new Vector3(0f, 1.34f, 0f);
        var b = new MeshBuilder();
        for (var k = 0; k < 4; k++)
        {
            // The right-hand factor applies first: the blade tilts 0.35 radians, about 20 degrees,
            // around its own long axis and then swings to its quarter turn. In the other order
            // blades 1 and 3 would tip end up. The offset gets the same quarter turn, so for k = 1
            // (0, 0, 0.38) becomes (0.38, 0, 0).
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
            b.Add(MeshBuilder.Box(new Vector3(0.18f, 0.02f, 0.7f)), Vector3.Transform(new Vector3(0f, 0f, 0.38f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 2f)), rot, Vector3.One, Color.FromHex(0x3A3F45));
        }
        b.Add(MeshBuilder.Cylinder(0.1f, 0.08f, 12), Vector3.Zero, Color.FromHex(0x2A2A2A));
        var r = fan.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Fan");
        r.Material = new Material("FanMat", Color.White) { Glossiness = 0.4f };
        fan.AddComponent(new Rotator { rightSpeed = 0f, upSpeed = 320f });
    }

    private static void RadarMast(Transform parent, Vector3 basePos, Material dark, Material red)
    {
        Shapes.Decor("Mast", MeshBuilder.Cylinder(0.08f, 5f, 8), dark, basePos + new Vector3(0f, 2.5f, 0f), Quaternion.Identity, parent);
        Shapes.Decor("MastLight", MeshBuilder.Sphere(0.14f, 10, 8), red, basePos + new Vector3(0f, 5.1f, 0f), Quaternion.Identity, parent, castShadows: false);
        var dish = new SceneObject("RadarDish", parent);
        // The pivot lies on the pole's axis and the panel 0.2 in front of it, so the spin carries
        // the panel around the pole, clear of its 0.08 radius. The short arm reaches from behind
        // the axis to the panel.
        dish.Transform.Position = basePos + new Vector3(0f, 3.8f, 0f);
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(1.6f, 0.35f, 0.06f)), new Vector3(0f, 0f, 0.2f), Color.FromHex(0xE0E0E0));
        b.Add(MeshBuilder.Box(new Vector3(0.08f, 0.08f, 0.3f)), new Vector3(0f, 0f, 0.05f), Color.FromHex(0x555555));
        var r = dish.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Radar");
        r.Material = new Material("RadarMat", Color.White) { Glossiness = 0.5f };
        dish.AddComponent(new Rotator { rightSpeed = 0f, upSpeed = 60f });
    }
}
