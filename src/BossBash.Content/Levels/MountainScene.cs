using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Textures;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Levels;
using BossBash.Ragdoll.Components;

namespace BossBash.Content.Levels;

/// <summary>
/// A mountain road: the boss rides a cart downhill (it sets off on the first throw or after a moment) with the
/// follow camera behind it. Knocked off, the boss tumbles down the slope beside the road and the path camera
/// follows him to where he stops.
/// </summary>
public static class MountainScene
{
    /// <summary>Slope of the road, degrees.</summary>
    public const float Slope = 3f;
    public const float RoadLength = 260f;
    public const float RoadHalfWidth = 3.5f;
    public const float StartHeight = 40f;

    /// <summary>Where the cart stands at the start, along the road.</summary>
    public const float CartStart = 6f;

    /// <summary>Height of the cart's deck above its origin, and of the origin above the road.</summary>
    public const float DeckHeight = 0.55f;
    public const float RideHeight = 0.5f;

    public static readonly Quaternion RoadTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Slope * MathUtil.Deg2Rad);

    /// <summary>A point on the road's surface at a distance along it and an offset across it (+X).</summary>
    public static Vector3 OnRoad(float along, float across = 0f, float above = 0f) =>
        new Vector3(0f, StartHeight, 0f) + Vector3.Transform(new Vector3(across, above, along), RoadTilt);

    public static Vector3 BossSpot => OnRoad(CartStart + 0.3f, 0f, RideHeight + DeckHeight);

    public static LevelRig Build(int buildIndex)
    {
        var boss = BossSpot;
        var cameraPosition = OnRoad(CartStart - 7.5f, 0f, 3.2f);
        var rig = LevelBuilder.Build(buildIndex, new LevelLayout
        {
            BossFeet = boss,
            BossFacing = -Vector3.UnitZ,
            CameraPosition = cameraPosition,
            CameraTarget = boss + new Vector3(0f, 1f, 0f),
            FallDistance = 2.6f,
            FallCentre = boss + new Vector3(0f, 1f, 0f),
            // A boss knocked off on the slope may slide on for a long while; the match does not wait for him.
            MaxDownTime = 8f,
            WorldMin = new Vector3(-120f, -60f, -40f),
            WorldMax = new Vector3(120f, 120f, 320f),
            SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.6f)),
            SunColor = Color.FromHex(0xFFF2DE),
            Sky = new RenderSettings
            {
                SkyTop = Color.FromHex(0x3F7FD0),
                SkyHorizon = Color.FromHex(0xDCE9F2),
                GroundColor = Color.FromHex(0x5D6B4A),
                AmbientSky = Color.FromHex(0xB0C8E4),
                AmbientGround = Color.FromHex(0x6B6A55),
                FogColor = Color.FromHex(0xD5E3EE),
                FogStart = 60f,
                FogEnd = 280f,
            },
        });
        Ambience.Add(rig.Match.Sound, "amb_mountain", 0.14f);
        BuildEnvironment();
        var cart = Cart.Build(OnRoad(CartStart, 0f, RideHeight), RoadTilt, rig.Match.Sound.outdoor);

        // The fall rule rides with the cart: the boss has fallen once he is off it, wherever it has got to.
        rig.Rules.Transform.SetParent(cart.Transform, keepWorldPose: true);

        // The follow camera keeps its offset to the cart and carries the launcher with it.
        var follow = rig.Camera.SceneObject;
        follow.AddComponent(new CameraMountainController { player = cart.SceneObject });
        rig.Match.Shooter.Transform.SetParent(follow.Transform, keepWorldPose: true);

        // The path camera waits beside the road and takes over when the boss falls off.
        var start = new SceneObject("CameraStart");
        start.Transform.Position = boss;
        var pathObject = new SceneObject("FallCameraPath");
        var path = pathObject.AddComponent<CameraPath>();
        path.SetPoints(
            cameraPosition,
            OnRoad(CartStart + 40f, -6f, 7f),
            OnRoad(CartStart + 100f, -7f, 8f),
            OnRoad(CartStart + 180f, -7f, 8f),
            OnRoad(CartStart + 260f, -6f, 8f));
        var fallCamera = new SceneObject("FallCamera");
        fallCamera.Transform.SetPositionAndRotation(cameraPosition, rig.Camera.Transform.Rotation);
        var fallView = fallCamera.AddComponent<Camera>();
        fallView.FieldOfView = rig.Camera.FieldOfView;
        fallView.Enabled = false;
        fallCamera.AddComponent(new CameraController
        {
            m_Path = path,
            m_PositionUnits = PathUnits.Distance,
            distanceToFocus = 1f,
            lookAtSpeed = 3f,
            startP = start,
            target = rig.Boss.Pawn.pelvis!.SceneObject,
            cameraMovespeed = 2f,
        });
        fallCamera.AddComponent(new CameraHandover { from = rig.Camera, to = fallView });
        var bones = new List<Rigidbody>();
        rig.Boss.Root.GetComponentsInChildren(bones);
        var broadcasters = new List<CollisionBroadcaster>();
        rig.Boss.Root.GetComponentsInChildren(broadcasters);
        cart.SceneObject.AddComponent(new RiderHold { cart = cart.SceneObject.GetComponent<Rigidbody>(), bones = bones.ToArray(), shooter = rig.Match.Shooter, broadcasters = broadcasters.ToArray(), carry = true });
        // Woken by a hit, the boss keeps his place on the deck rather than walking off it.
        var place = new SceneObject("RiderPlace", cart.Transform);
        place.Transform.Position = boss;
        if (rig.Boss.Root.GetComponent<WalkController>() is { } walk)
        {
            walk.target = place.Transform;
        }
        cart.SceneObject.AddComponent(new CartStarter { car = cart, shooter = rig.Match.Shooter, delay = 2.5f });
        // Clear spots for props of the arsenal: the cart's deck corners and the road at 60 units along.
        return rig;
    }

    public static void BuildEnvironment()
    {
        var root = new SceneObject("Environment").Transform;
        var asphalt = Shapes.Lit("Road", TextureFactory.Asphalt(), Color.White, 0.1f);
        var rock = Shapes.Lit("Rock", LevelTextures.Rock(), Color.White, 0.08f);
        var grass = Shapes.Lit("Grass", LevelTextures.Grass(), Color.White, 0.04f);
        var snow = Shapes.Lit("Snow", LevelTextures.Snow(), Color.White, 0.2f);
        var rail = Shapes.Lit("Rail", TextureFactory.PaintedMetal(0xC9CDD1, 3), Color.White, 0.5f);

        // The road, a shoulder of rock rising to the right and a grass slope falling away to the left.
        Slab(root, "Road", -40f, RoadLength, 0f, RoadHalfWidth * 2f, 0f, asphalt, RoadHalfWidth * 2f);
        Slab(root, "CliffBase", -40f, RoadLength, RoadHalfWidth + 3f, 6f, 0f, rock, 4f);
        var wall = new SceneObject("Cliff", root);
        wall.Transform.SetPositionAndRotation(OnRoad(RoadLength / 2f - 20f, RoadHalfWidth + 12f, 8f), RoadTilt * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f));
        var wr = wall.AddComponent<MeshRenderer>();
        wr.Mesh = Shapes.TiledBox(new Vector3(24f, 2f, RoadLength + 60f), 6f, "Cliff");
        wr.Material = rock;
        wall.AddComponent<BoxCollider>().Size = new Vector3(24f, 2f, RoadLength + 60f);
        // The ravine side: a steep grass slope down from the road's left edge.
        var slope = new SceneObject("Ravine", root);
        var tiltDown = RoadTilt * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        slope.Transform.SetPositionAndRotation(OnRoad(RoadLength / 2f - 20f, -RoadHalfWidth, 0f) + Vector3.Transform(new Vector3(-15f, -0.5f, 0f), tiltDown), tiltDown);
        var sr = slope.AddComponent<MeshRenderer>();
        sr.Mesh = Shapes.TiledBox(new Vector3(30f, 1f, RoadLength + 60f), 5f, "Ravine");
        sr.Material = grass;
        slope.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, RoadLength + 60f);
        Shapes.Block("Valley", new Vector3(-40f, -8f, RoadLength / 2f), new Vector3(60f, 2f, RoadLength + 140f), grass, 8f, true, root);

        Slab(root, "TopEnd", -46f, -40f, 0f, RoadHalfWidth * 2f + 12f, 3f, rock, 4f);

        // A guard rail on the ravine side, low enough for a boss to go over.
        // Posts and trees are merged into one mesh each: a hundred separate draws cost more than their triangles.
        var posts = new MeshBuilder();
        var post = MeshBuilder.Box(new Vector3(0.12f, 0.7f, 0.12f));
        var railStart = OnRoad(0f, -RoadHalfWidth + 0.2f, 0.35f);
        for (var z = 3f; z < RoadLength; z += 4f)
        {
            posts.Add(post, OnRoad(z, -RoadHalfWidth + 0.2f, 0.35f) - railStart, RoadTilt, Vector3.One, Color.White);
        }
        Shapes.Decor("RailPosts", posts.Build("RailPosts"), rail, railStart, Quaternion.Identity, root);
        var railBar = new SceneObject("GuardRail", root);
        railBar.Transform.SetPositionAndRotation(OnRoad(RoadLength / 2f, -RoadHalfWidth + 0.2f, 0.62f), RoadTilt);
        var rb = railBar.AddComponent<MeshRenderer>();
        rb.Mesh = MeshBuilder.Box(new Vector3(0.06f, 0.22f, RoadLength));
        rb.Material = rail;

        // The road's end: a flat run-out and a wall of sandbags that stops the cart.
        var end = OnRoad(RoadLength, 0f, 0f);
        Shapes.Block("RunOut", end + new Vector3(0f, -0.5f, 15f), new Vector3(RoadHalfWidth * 4f, 1f, 30f), asphalt, RoadHalfWidth * 2f, true, root);
        Shapes.Block("Sandbags", end + new Vector3(0f, 0.6f, 24f), new Vector3(RoadHalfWidth * 4f, 1.2f, 1.6f), Shapes.Lit("Sandbag", TextureFactory.Fabric(), Color.FromHex(0xC9B48A), 0.05f), 1f, true, root);

        // Pines along both sides and snowy peaks beyond the valley.
        var pines = new MeshBuilder();
        var origin = OnRoad(0f);
        for (var i = 0; i < 26; i++)
        {
            var along = 10f + i * 10f;
            Pine(pines, OnRoad(along + 3f * Noise.Hash01(i, 1, 5), RoadHalfWidth + 4.5f + 3f * Noise.Hash01(i, 2, 5), 0f) - origin, 4f + 2f * Noise.Hash01(i, 3, 5));
            Pine(pines, OnRoad(along + 5f, -RoadHalfWidth - 6f - 6f * Noise.Hash01(i, 4, 5), -5f - 3f * Noise.Hash01(i, 4, 5)) - origin, 4.5f + 2f * Noise.Hash01(i, 6, 5));
        }
        Shapes.Decor("Pines", pines.Build("Pines"), new Material("PineMat", Color.White) { Glossiness = 0.05f }, origin, Quaternion.Identity, root);
        for (var i = 0; i < 7; i++)
        {
            var x = -150f + i * 50f;
            var z = 340f + 40f * Noise.Hash01(i, 7, 9);
            var h = 90f + 60f * Noise.Hash01(i, 8, 9);
            Peak(root, new Vector3(x, -10f, z), h, h * 0.8f, rock, snow);
        }
        Peak(root, new Vector3(-140f, -10f, 120f), 110f, 80f, rock, snow);
        Peak(root, new Vector3(120f, -10f, 60f), 130f, 90f, rock, snow);
    }

    private static void Slab(Transform parent, string name, float from, float to, float across, float width, float above, Material material, float tile)
    {
        var length = to - from;
        var o = new SceneObject(name, parent);
        o.Transform.SetPositionAndRotation(OnRoad((from + to) / 2f, across, above - 0.5f), RoadTilt);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Shapes.TiledBox(new Vector3(width, 1f, length), tile, name);
        r.Material = material;
        o.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, length);
    }

    private static void Pine(MeshBuilder b, Vector3 basePos, float height)
    {
        b.Add(MeshBuilder.Cylinder(0.15f, height * 0.3f, 8), basePos + new Vector3(0f, height * 0.15f, 0f), Color.FromHex(0x5A4030));
        for (var k = 0; k < 3; k++)
        {
            var r = height * (0.32f - k * 0.08f);
            b.Add(Cone(r, height * 0.45f, 12), basePos + new Vector3(0f, height * (0.25f + k * 0.22f), 0f), Color.FromHex(k % 2 == 0 ? 0x2F5A34u : 0x3A6B3Eu));
        }
    }

    private static void Peak(Transform parent, Vector3 basePos, float height, float radius, Material rock, Material snow)
    {
        Shapes.Decor("Peak", Cone(radius, height, 20), rock, basePos, Quaternion.Identity, parent, castShadows: false);
        Shapes.Decor("PeakSnow", Cone(radius * 0.36f, height * 0.36f, 20), snow, basePos + new Vector3(0f, height * 0.645f, 0f), Quaternion.Identity, parent, castShadows: false);
    }

    /// <summary>A cone standing on its base at the origin.</summary>
    public static Mesh Cone(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        var apex = new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i / (float)segments * MathF.PI * 2f;
            var a1 = (i + 1) / (float)segments * MathF.PI * 2f;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0f, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0f, MathF.Cos(a1) * radius);
            var n = Vector3.Normalize(Vector3.Cross(p1 - apex, p0 - apex));
            var k = b.VertexCount;
            b.AddVertex(apex, n, new Vector2(0.5f, 0f), Color.White);
            b.AddVertex(p0, n, new Vector2(a0, 1f), Color.White);
            b.AddVertex(p1, n, new Vector2(a1, 1f), Color.White);
            b.AddTriangle(k, k + 2, k + 1);
        }
        return b.Build("Cone", withColors: false);
    }
}
