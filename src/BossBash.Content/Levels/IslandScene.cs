/*
 * Builds a beach level whose ground is one large sphere: HeightAt gives the sand's height, and the
 * boss, palms, rocks and umbrella take their height from it so that they meet the surface. Build
 * gets the shared rig from LevelBuilder, lays out the scenery, and then makes the water, whose
 * zone the end-of-match detector and the shark both need; the floating props come after the water
 * too. BuildEnvironment places the land and the distant decoration but not the water itself. Dome
 * and StripedSphere make meshes vertex by vertex, while the other helpers join simple shapes into
 * one mesh.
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
/// A small sandy island in open sea. The boss stands near the beach with the sea behind it; the water kills,
/// a shark circles the island, and whatever goes in splashes.
/// </summary>
public static class IslandScene
{
    public const float SeaLevel = 0f;
    public const float SeaFloor = -3.5f;

    /// <summary>The island is a cap of a large sphere: gentle on top, sloping into the sea at about six units.</summary>
    public const float DomeRadius = 30f;
    /// <summary>
    /// With DomeRadius this puts the sphere's centre at y = -29.4, so the sand meets sea level at
    /// sqrt(900 - 29.4 * 29.4), about 5.97 from the middle. Beyond 30 HeightAt no longer falls and
    /// stays at -29.4.
    /// </summary>
    public const float IslandTop = 0.6f;

    /// <summary>
    /// HeightAt(3.6) is about 0.38, so the feet rest on the sand. The 3.6 is repeated as z and has
    /// to match it. The call works during static initialisation because HeightAt reads only
    /// constants.
    /// </summary>
    public static readonly Vector3 BossSpot = new(0f, HeightAt(3.6f), 3.6f);
    public static readonly Vector3 CameraPosition = new(0f, 2.3f, -4.2f);
    public static readonly Vector3 CameraTarget = new(0f, 1.1f, 3.6f);

    /// <summary>Height of the sand at a distance from the island's centre.</summary>
    public static float HeightAt(float distance) =>
        IslandTop - DomeRadius + MathF.Sqrt(MathF.Max(0f, DomeRadius * DomeRadius - distance * distance));

    public static LevelRig Build(int buildIndex)
    {
        // The fall sphere is centred 12 above the sea with a radius of 13.8, so it cuts sea level
        // at sqrt(190.44 - 144), about 6.8 from the middle. That is some 0.8 past the waterline:
        // the boss may wade a little before it counts as fallen. Gravity is not set here, so the
        // layout's default applies.
        var rig = LevelBuilder.Build(buildIndex, new LevelLayout
        {
            BossFeet = BossSpot,
            BossFacing = -Vector3.UnitZ,
            CameraPosition = CameraPosition,
            CameraTarget = CameraTarget,
            FallCentre = new Vector3(0f, 12f, 0f),
            FallDistance = 13.8f,
            // A dead boss in the shallows is the sea's to end; the stillness rule waits longer here.
            TimeToStop = 4f,
            WorldMin = new Vector3(-60f, -12f, -60f),
            WorldMax = new Vector3(60f, 60f, 60f),
            SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.75f, 0.55f)),
            SunColor = Color.FromHex(0xFFF0D2),
            Sky = new RenderSettings
            {
                SkyTop = Color.FromHex(0x2F86D9),
                SkyHorizon = Color.FromHex(0xCDEBF7),
                GroundColor = Color.FromHex(0x1D5F7A),
                AmbientSky = Color.FromHex(0xA9D3EE),
                AmbientGround = Color.FromHex(0x6C8A86),
                FogColor = Color.FromHex(0xC4E4F2),
                FogStart = 40f,
                FogEnd = 190f,
            },
        });
        Ambience.Add(rig.Match.Sound, "amb_island", 0.14f);
        var outdoor = rig.Match.Sound.outdoor;
        BuildEnvironment();
        // This has to come before the detector and the shark, which take water.Zone. SeaFloor - 1
        // is -4.5, the underside of the sea floor block, so the depth given here reaches right
        // through the floor and leaves no gap above it.
        var water = Water.Build("Sea", new Vector2(-70f, -70f), new Vector2(70f, 70f), SeaLevel, SeaFloor - 1f, Color.FromHex(0x2A9DB5), 0.14f, outdoor, zoneAbove: 0.05f);
        // The island detector reads the pelvis when it is created: the boss exists by now.
        new SceneObject("WaterRules").AddComponent(new IslandGameEndDetector { waterBoundZone = water.Zone, timeToEnd = 1.5f });

        Floats();
        Shark.Build(water.Zone, SeaLevel - 0.45f, Vector3.Zero, 9.5f, 15f, 8, swimSpeed: 2.2f);
        // Clear spots for props of the arsenal: the sand at (-1.8, HeightAt(2.1), 1.0) and (2.0, HeightAt(3.6), 3.0).
        return rig;
    }

    public static void BuildEnvironment(Transform? parent = null)
    {
        var root = new SceneObject("Environment", parent).Transform;
        var sand = Shapes.Lit("Sand", LevelTextures.Sand(), Color.White, 0.05f);
        var wetSand = Shapes.Lit("WetSand", LevelTextures.WetSand(), Color.White, 0.2f);

        // The island: a sphere cap with a matching sphere collider, so the beach slopes into the sea under the boss.
        var island = Shapes.Decor("Island", Dome(DomeRadius, 14f, 40, 96), sand, new Vector3(0f, IslandTop - DomeRadius, 0f), Quaternion.Identity, root);
        // The object's origin is the sphere's centre, so the same radius makes the collider follow
        // the visible sand. Move or resize the island and HeightAt must still agree, or everything
        // placed by it floats or sinks.
        island.AddComponent<SphereCollider>().Radius = DomeRadius;
        Shapes.Block("SeaFloor", new Vector3(0f, SeaFloor - 0.5f, 0f), new Vector3(160f, 1f, 160f), wetSand, 6f, true, root);
        // The foam ring from 5.7 to 6.6 straddles the waterline at about 5.97, so it has to be
        // refitted when IslandTop, DomeRadius or SeaLevel changes.
        Water.Foam(new Vector3(0f, SeaLevel + 0.03f, 0f), 5.7f, 6.6f, root);

        Palm(root, new Vector3(-3.3f, 0f, 1.4f), 4.6f, 300f, 0.35f);
        Palm(root, new Vector3(3.7f, 0f, 2.2f), 4.0f, 60f, 0.3f);
        Palm(root, new Vector3(-4.6f, 0f, -2.4f), 5.2f, 250f, 0.25f);
        Rock(root, new Vector3(3.6f, 0f, 3.2f), 0.7f);
        Rock(root, new Vector3(-4.3f, 0f, 2.2f), 0.5f);
        Rock(root, new Vector3(-3.8f, 0f, -3.6f), 0.9f);
        Umbrella(root, new Vector3(-2.2f, 0f, 2.4f));
        // A far atoll on the horizon and a sailing boat make the sea feel open, not empty.
        Shapes.Decor("Atoll", Dome(60f, 18f, 16, 48), sand, new Vector3(-70f, -59.5f, 110f), Quaternion.Identity, root, castShadows: false);
        // The height has to be given, and not as 0: Palm would then ask HeightAt, which knows only
        // the home island and returns -29.4 at this distance of about 131.
        Palm(root, new Vector3(-72f, 2.1f, 110f), 5f, 0f, 0.2f);
        Palm(root, new Vector3(-66f, 2f, 108f), 4.5f, 90f, -0.2f);
        Boat(root, new Vector3(38f, SeaLevel, 70f));
    }

    private static void Floats()
    {
        var y = SeaLevel;
        foreach (var (x, z, yaw) in new[] { (5.2f, 8.5f, 20f), (-6.5f, 9.5f, 55f), (8.5f, 3f, -15f) })
        {
            // Crates start 0.35 under the surface and at least 9 from the middle, well past the
            // waterline, so they begin in open water and not on the sand.
            var crate = PropTemplates.Crate(new Vector3(x, y - 0.35f, z), yaw);
            Water.Float(crate, y, 1.6f);
        }
        var ball = BeachBall(new Vector3(-3.5f, y + 0.2f, 8f));
        Water.Float(ball, y - 0.15f, 2f);
    }

    /// <summary>A light striped ball that bobs on the waves.</summary>
    public static SceneObject BeachBall(Vector3 position)
    {
        var b = new MeshBuilder();
        var sphere = MeshBuilder.Sphere(0.35f, 24, 16);
        var colors = new[] { 0xE8412C, 0xFFFFFF, 0x2A6FD6, 0xFFFFFF, 0xF2C230, 0xFFFFFF };
        b.Add(sphere, Vector3.Zero, Color.White);
        var ball = new SceneObject("BeachBall");
        ball.Transform.Position = position;
        var r = ball.AddComponent<MeshRenderer>();
        r.Mesh = StripedSphere(0.35f, colors);
        r.Material = new Material("BallPlastic", Color.White) { Glossiness = 0.7f };
        ball.AddComponent<Rigidbody>().Mass = 0.4f;
        ball.AddComponent<SphereCollider>().Radius = 0.35f;
        ball.AddComponent<AudioSource>().PlayOnStart = false;
        ball.AddComponent(new DynamicObject { packSound = GameAudio.Pack("impact_rubber") });
        return ball;
    }

    private static Mesh StripedSphere(float radius, int[] colors)
    {
        var b = new MeshBuilder();
        const int slices = 36;
        const int stacks = 18;
        for (var j = 0; j <= stacks; j++)
        {
            var v = j / (float)stacks;
            var phi = v * MathF.PI;
            for (var i = 0; i <= slices; i++)
            {
                var u = i / (float)slices;
                var theta = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                // Six colours over 36 slices make bands six slices wide. At the closing column u
                // is 1 and the index would be 6, so Math.Min holds it at 5. The colour array must
                // not be empty, or the index becomes -1 and the lookup throws.
                var c = Color.FromHex((uint)colors[Math.Min(colors.Length - 1, (int)(u * colors.Length))]);
                b.AddVertex(n * radius, n, new Vector2(u, v), c);
            }
        }
        for (var j = 0; j < stacks; j++)
        {
            for (var i = 0; i < slices; i++)
            {
                // Rows hold slices + 1 vertices, 37 here, because the seam column is stored twice
                // with different u and colour. For j = 0 and i = 0, a is 0 and c is 37, the vertex
                // right below.
                var a = j * (slices + 1) + i;
                var c = a + slices + 1;
                b.AddTriangle(a, a + 1, c + 1);
                b.AddTriangle(a, c + 1, c);
            }
        }
        return b.Build("BeachBall");
    }

    /// <summary>The top of a sphere of <paramref name="radius"/> out to <paramref name="reach"/> from its axis; origin at the sphere's centre.</summary>
    public static Mesh Dome(float radius, float reach, int rings, int segments)
    {
        var b = new MeshBuilder();
        b.AddVertex(new Vector3(0f, radius, 0f), Vector3.UnitY, new Vector2(0f, 0f), Color.White);
        for (var j = 1; j <= rings; j++)
        {
            // Ring j lies at an equal share of reach, so the last ring is exactly at reach. If
            // reach exceeds radius, the Max below turns a negative root into 0, giving a flat
            // skirt and not NaN.
            var d = reach * j / rings;
            var y = MathF.Sqrt(MathF.Max(0f, radius * radius - d * d));
            for (var i = 0; i < segments; i++)
            {
                var a = i / (float)segments * MathF.PI * 2f;
                var p = new Vector3(MathF.Sin(a) * d, y, MathF.Cos(a) * d);
                // The origin is the sphere's centre, so the normalised position is the normal.
                // Texture coordinates come from x and z and repeat every 2 units, so they agree
                // all round and no second seam column is needed; the index loops wrap with %
                // instead.
                b.AddVertex(p, Vector3.Normalize(p), new Vector2(p.X / 2f, p.Z / 2f), Color.White);
            }
        }
        for (var i = 0; i < segments; i++)
        {
            b.AddTriangle(0, 1 + i, 1 + (i + 1) % segments);
        }
        for (var j = 1; j < rings; j++)
        {
            // Vertex 0 is the top, which is why ring j starts at 1 + (j - 1) * segments. With 96
            // segments the first pass joins the rings starting at 1 and 97.
            var inner = 1 + (j - 1) * segments;
            var outer = 1 + j * segments;
            for (var i = 0; i < segments; i++)
            {
                var n = (i + 1) % segments;
                b.AddTriangle(inner + i, outer + i, outer + n);
                b.AddTriangle(inner + i, outer + n, inner + n);
            }
        }
        return b.Build("Dome", withColors: false);
    }

    /// <summary>A curved palm: a leaning trunk of rings and a crown of drooping fronds.</summary>
    public static void Palm(Transform parent, Vector3 basePos, float height, float yawDegrees, float lean)
    {
        // A Y of exactly 0 means "find the sand", and any other value is used as it is. At (-3.3,
        // 1.4) the sand is at about 0.385, so the trunk starts at 0.285, sunk 0.1 to hide its foot
        // on the slope.
        var ground = basePos.Y == 0f ? HeightAt(new Vector2(basePos.X, basePos.Z).Length()) - 0.1f : basePos.Y;
        var start = new Vector3(basePos.X, ground, basePos.Z);
        var yaw = yawDegrees * MathUtil.Deg2Rad;
        var leanDir = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var b = new MeshBuilder();
        var bark = Color.FromHex(0x8A6B4A);
        var barkDark = Color.FromHex(0x6E5238);
        const int segments = 9;
        var top = start;
        for (var i = 0; i < segments; i++)
        {
            var t = (i + 0.5f) / segments;
            // The lean grows with t squared, so the trunk leaves the ground upright and bends more
            // towards the top; a negative lean bends it the other way. Positions are world ones,
            // hence the p - start when a part is added.
            var p = start + new Vector3(0f, height * t, 0f) + leanDir * (lean * height * t * t);
            var r = 0.2f - 0.07f * t;
            b.Add(MeshBuilder.Cylinder(r, height / segments * 1.05f, 10), p - start, i % 2 == 0 ? bark : barkDark);
            top = p;
        }
        // The loop leaves top at the middle of the last ring, so half a ring more brings the crown
        // to the full height.
        var crown = top + new Vector3(0f, height / segments / 2f, 0f);
        var leaf = Color.FromHex(0x3F8A3A);
        var leafDark = Color.FromHex(0x2E6B2C);
        for (var k = 0; k < 8; k++)
        {
            var a = k / 8f * MathF.PI * 2f + yaw;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            for (var s = 0; s < 4; s++)
            {
                // Each frond arches out and droops: short boxes along a falling curve.
                var f = (s + 0.5f) / 4f;
                var p = crown + dir * (f * 1.9f) + new Vector3(0f, 0.35f * f - 1.1f * f * f, 0f);
                // 0.35 - 2.2f is the slope of the height curve 0.35f - 1.1f * f in the line above,
                // so each piece tips down as the frond droops. Change both together.
                var rot = MathUtil.LookRotation(dir + new Vector3(0f, 0.35f - 2.2f * f, 0f), Vector3.UnitY);
                b.Add(MeshBuilder.Box(new Vector3(0.55f - 0.1f * s, 0.04f, 0.55f)), p - start, rot, Vector3.One, k % 2 == 0 ? leaf : leafDark);
            }
        }
        for (var k = 0; k < 3; k++)
        {
            var a = k / 3f * MathF.PI * 2f;
            b.Add(MeshBuilder.Sphere(0.12f, 10, 8), crown - start + new Vector3(MathF.Sin(a) * 0.15f, -0.15f, MathF.Cos(a) * 0.15f), Color.FromHex(0x5B4A2A));
        }
        var palm = Shapes.Decor("Palm", b.Build("Palm"), new Material("PalmMat", Color.White) { Glossiness = 0.1f }, start, Quaternion.Identity, parent);
        var trunk = new SceneObject("PalmTrunk", palm.Transform);
        // The capsule stands for the lower 70 percent of the trunk, so its centre is at 0.35 of
        // the height. The bend there is 0.35 squared, about 0.12, which gives the sideways shift.
        // The crown gets no collider.
        trunk.Transform.Position = start + new Vector3(0f, height * 0.35f, 0f) + leanDir * (lean * height * 0.12f);
        trunk.AddComponent<CapsuleCollider>().Radius = 0.2f;
        trunk.GetComponent<CapsuleCollider>()!.Height = height * 0.7f;
    }

    private static void Rock(Transform parent, Vector3 basePos, float size)
    {
        // The Y of basePos is ignored. The centre goes only a quarter of size above the sand while
        // the squashed rock is 0.65 of size high each way, so its lower part is buried and no gap
        // shows on the slope.
        var y = HeightAt(new Vector2(basePos.X, basePos.Z).Length());
        var rock = Shapes.Decor("Rock", MeshBuilder.Sphere(size, 9, 6), Shapes.Lit("Rock", LevelTextures.Rock(), Color.White, 0.1f),
            new Vector3(basePos.X, y + size * 0.25f, basePos.Z), MathUtil.FromEulerDegrees(12f, basePos.X * 40f, 8f), parent);
        rock.Transform.LocalScale = new Vector3(1.2f, 0.65f, 1f);
        rock.AddComponent<SphereCollider>().Radius = size;
    }

    private static void Umbrella(Transform parent, Vector3 basePos)
    {
        var y = HeightAt(new Vector2(basePos.X, basePos.Z).Length());
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.04f, 2.3f, 8), new Vector3(0f, 1.15f, 0f), Color.FromHex(0xEDEDED));
        for (var k = 0; k < 8; k++)
        {
            var a = (k + 0.5f) / 8f * MathF.PI * 2f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var rot = MathUtil.LookRotation(dir + new Vector3(0f, -0.35f, 0f), Vector3.UnitY);
            b.Add(MeshBuilder.Box(new Vector3(0.8f, 0.03f, 1.1f)), new Vector3(0f, 2.2f, 0f) + dir * 0.5f, rot, Vector3.One, Color.FromHex(k % 2 == 0 ? 0xE8412Cu : 0xF7F2E6u));
        }
        b.Add(MeshBuilder.Box(new Vector3(0.7f, 0.05f, 1.7f)), new Vector3(0.9f, 0.05f, 0.3f), Color.FromHex(0x2A6FD6));
        var o = Shapes.Decor("Umbrella", b.Build("Umbrella"), new Material("UmbrellaMat", Color.White) { Glossiness = 0.2f }, new Vector3(basePos.X, y - 0.05f, basePos.Z), Quaternion.Identity, parent);
        var pole = new SceneObject("UmbrellaPole", o.Transform);
        pole.Transform.Position = o.Transform.Position + new Vector3(0f, 1.1f, 0f);
        // Only the pole gets a collider, so bodies pass through the canopy and the mat.
        pole.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 2.2f, 0.1f);
    }

    private static void Boat(Transform parent, Vector3 pos)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(2f, 0.8f, 6f)), new Vector3(0f, 0.2f, 0f), Color.FromHex(0xF4F4F0));
        // The band is 0.05 wider and longer than the hull, which keeps its faces just outside and
        // stops the two from flickering. Its top is at the boat's origin, so it ends at sea level.
        b.Add(MeshBuilder.Box(new Vector3(2.05f, 0.2f, 6.05f)), new Vector3(0f, -0.1f, 0f), Color.FromHex(0x2A4E8C));
        b.Add(MeshBuilder.Cylinder(0.07f, 7f, 8), new Vector3(0f, 4f, 0.5f), Color.FromHex(0xD8D8D8));
        var sail = MeshBuilder.Box(new Vector3(0.05f, 5.5f, 3.2f));
        b.Add(sail, new Vector3(0f, 4f, -1.2f), Quaternion.Identity, Vector3.One, Color.FromHex(0xFFFDF4));
        Shapes.Decor("Sailboat", b.Build("Sailboat"), new Material("BoatMat", Color.White) { Glossiness = 0.4f }, pos, MathUtil.FromEulerDegrees(0f, 35f, 0f), parent, castShadows: false);
    }
}
