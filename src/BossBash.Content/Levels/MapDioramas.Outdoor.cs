using System.Numerics;
using BossBash.Content.Textures;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Levels;

/// <summary>
/// Dioramas of the outdoor maps in the map shop's style: on <see cref="MapDioramas.Base"/>, with the map's
/// ground, its landmarks and the little boss on his spot. Catalogue rows can name these templates as previews.
/// </summary>
public static partial class MapDioramas
{
    public static ObjectTemplate Island { get; } = new("IslandDiorama", BuildIsland);

    public static ObjectTemplate Harbour { get; } = new("HarbourDiorama", BuildHarbour);

    public static ObjectTemplate Mountain { get; } = new("MountainDiorama", BuildMountain);

    public static ObjectTemplate Helipad { get; } = new("HelipadDiorama", BuildHelipad);

    private static Material Sea(uint colour) =>
        new("DioramaSea", Color.FromHex(colour).WithAlpha(0.8f)) { Transparent = true, Glossiness = 0.9f, Waves = 0.015f };

    // Open sea to the rim, a sand cap with two palms, a shark's fin and a floating crate.
    private static SceneObject BuildIsland()
    {
        var root = Base("IslandDiorama", Shapes.Lit("DioramaSeaFloor", LevelTextures.WetSand(), Color.White, 0.1f));
        var t = root.Transform;
        Shapes.Decor("DioramaSand", IslandScene.Dome(4f, 1.2f, 10, 40), Shapes.Lit("DioramaSand", LevelTextures.Sand(), Color.White, 0.05f), new Vector3(0f, 0.22f - 4f, 0f), Quaternion.Identity, t);
        Shapes.Decor("DioramaSea", MeshBuilder.Cylinder(BaseRadius, 0.02f, 48), Sea(0x2A9DB5), new Vector3(0f, 0.1f, 0f), Quaternion.Identity, t, castShadows: false);
        var palm = new Material("DioramaPalm", Color.FromHex(0x8A6B4A)) { Glossiness = 0.1f };
        var leaf = new Material("DioramaLeaf", Color.FromHex(0x3F8A3A)) { Glossiness = 0.1f };
        foreach (var (x, z, lean) in new[] { (-0.5f, -0.3f, 0.25f), (0.45f, -0.1f, -0.2f) })
        {
            Shapes.Decor("DioramaTrunk", MeshBuilder.Cylinder(0.03f, 0.7f, 8), palm, new Vector3(x, 0.55f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean), t);
            for (var k = 0; k < 6; k++)
            {
                var a = k / 6f * MathF.PI * 2f;
                Shapes.Decor("DioramaFrond", MeshBuilder.Box(new Vector3(0.08f, 0.01f, 0.32f)), leaf, new Vector3(x - lean * 0.35f + MathF.Sin(a) * 0.12f, 0.9f, z + MathF.Cos(a) * 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f), t);
            }
        }
        Shapes.Decor("DioramaFin", MeshBuilder.Box(new Vector3(0.02f, 0.14f, 0.12f)), new Material("DioramaShark", Color.FromHex(0x5D6F7E)), new Vector3(1.15f, 0.16f, 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f), t);
        Shapes.Decor("DioramaCrate", MeshBuilder.Box(new Vector3(0.14f, 0.14f, 0.14f)), new Material("DioramaCrate", Color.FromHex(0xC08A4E)), new Vector3(-1f, 0.12f, 0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), t);
        BossOnSpot(t, new Vector3(0f, 0.2f, 0.45f));
        return root;
    }

    // The quay across the back half, stacked containers and bollards, the basin in front with a fin in it.
    private static SceneObject BuildHarbour()
    {
        var root = Base("HarbourDiorama", Shapes.Lit("DioramaMud", LevelTextures.WetSand(), Color.FromHex(0x8A8070), 0.1f));
        var t = root.Transform;
        var quay = Shapes.Lit("DioramaQuay", TextureFactory.Concrete(), Color.White, 0.05f);
        Shapes.Block("DioramaQuay", new Vector3(0f, 0.2f, -0.6f), new Vector3(2.8f, 0.4f, 1.4f), quay, 0.5f, false, t);
        Shapes.Decor("DioramaBasin", MeshBuilder.Box(new Vector3(3.2f, 0.02f, 1.8f)), Sea(0x1F6E78), new Vector3(0f, 0.1f, 0.9f), Quaternion.Identity, t, castShadows: false);
        var colours = new uint[] { 0xB5412F, 0x2F6DB5, 0x3F8A4A, 0xE5B323 };
        for (var i = 0; i < 4; i++)
        {
            var x = i < 2 ? -0.95f : 0.95f;
            var y = 0.4f + 0.13f + (i % 2) * 0.26f;
            Shapes.Block("DioramaContainer", new Vector3(x, y, -0.9f), new Vector3(0.5f, 0.26f, 0.24f), new Material("DioramaContainer", Color.FromHex(colours[i])) { Glossiness = 0.35f }, 1f, false, t);
        }
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            Shapes.Decor("DioramaBollard", MeshBuilder.Cylinder(0.03f, 0.07f, 12), new Material("DioramaIron", Color.FromHex(0x2B2F33)), new Vector3(x, 0.435f, 0.05f), Quaternion.Identity, t);
        }
        var yellow = new Material("DioramaCrane", Color.FromHex(0xE5B323)) { Glossiness = 0.4f };
        Shapes.Block("DioramaCraneLeg", new Vector3(1.25f, 0.85f, -0.9f), new Vector3(0.06f, 0.9f, 0.06f), yellow, 1f, false, t);
        Shapes.Block("DioramaCraneBoom", new Vector3(1.25f, 1.3f, -0.2f), new Vector3(0.06f, 0.06f, 1.6f), yellow, 1f, false, t);
        Shapes.Decor("DioramaFin", MeshBuilder.Box(new Vector3(0.02f, 0.12f, 0.1f)), new Material("DioramaShark", Color.FromHex(0x5D6F7E)), new Vector3(-0.4f, 0.15f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f), t);
        BossOnSpot(t, new Vector3(0f, 0.4f, -0.1f));
        return root;
    }

    // A slice of the road falling away across the base, rock on one side, pines on the grass below, the cart.
    private static SceneObject BuildMountain()
    {
        var root = Base("MountainDiorama", Shapes.Lit("DioramaGrass", LevelTextures.Grass(), Color.White, 0.04f));
        var t = root.Transform;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathUtil.Deg2Rad);
        var road = Shapes.Decor("DioramaRoad", Shapes.TiledBox(new Vector3(0.9f, 0.1f, 3f), 0.9f, "DioramaRoad"), Shapes.Lit("DioramaAsphalt", TextureFactory.Asphalt(), Color.White, 0.1f), new Vector3(0f, 0.3f, 0f), tilt, t);
        Shapes.Decor("DioramaCliff", Shapes.TiledBox(new Vector3(0.7f, 0.9f, 2.8f), 0.8f, "DioramaCliff"), Shapes.Lit("DioramaRock", LevelTextures.Rock(), Color.White, 0.08f), new Vector3(0.85f, 0.5f, -0.1f), tilt, t);
        _ = road;
        var pine = new Material("DioramaPine", Color.FromHex(0x2F5A34)) { Glossiness = 0.05f };
        foreach (var (x, z, h) in new[] { (-0.8f, -0.7f, 0.5f), (-1.1f, 0.2f, 0.4f), (-0.7f, 0.9f, 0.45f) })
        {
            Shapes.Decor("DioramaPine", MountainScene.Cone(h * 0.3f, h, 10), pine, new Vector3(x, 0f, z), Quaternion.Identity, t);
        }
        Shapes.Decor("DioramaCart", MeshBuilder.Box(new Vector3(0.34f, 0.1f, 0.5f)), new Material("DioramaCart", Color.FromHex(0x9A6A3C)) { Glossiness = 0.15f }, new Vector3(0f, 0.42f, 0.1f), tilt, t);
        BossOnSpot(t, new Vector3(0f, 0.47f, 0.1f));
        return root;
    }

    // The tower's top with the marked pad, the red helicopter beside the boss and a radar mast.
    private static SceneObject BuildHelipad()
    {
        var root = Base("HelipadDiorama", Shapes.Lit("DioramaCity", TextureFactory.Asphalt(), Color.White, 0.1f));
        var t = root.Transform;
        Shapes.Block("DioramaTower", new Vector3(0f, 0.45f, 0f), new Vector3(2.1f, 0.9f, 2.1f), Shapes.Lit("DioramaGlass", TextureFactory.Facade(0x8FA6B8, 21), Color.White, 0.6f), 0.6f, false, t);
        Shapes.Decor("DioramaPad", MeshBuilder.Box(new Vector3(1.5f, 0.04f, 1.5f)), Shapes.Lit("DioramaPad", LevelTextures.Helipad(), Color.White, 0.1f), new Vector3(0f, 0.92f, 0.05f), Quaternion.Identity, t);
        var heli = new Material("DioramaHeli", Color.FromHex(0xC62E2E)) { Glossiness = 0.7f };
        Shapes.Decor("DioramaBody", MeshBuilder.Sphere(0.2f, 16, 12), heli, new Vector3(-0.5f, 1.12f, 0.45f), Quaternion.Identity, t).Transform.LocalScale = new Vector3(1f, 0.9f, 1.6f);
        Shapes.Decor("DioramaTail", MeshBuilder.Box(new Vector3(0.05f, 0.05f, 0.5f)), heli, new Vector3(-0.5f, 1.15f, 0.05f), Quaternion.Identity, t);
        Shapes.Decor("DioramaRotor", MeshBuilder.Box(new Vector3(0.9f, 0.01f, 0.04f)), new Material("DioramaRotor", Color.FromHex(0x222222)), new Vector3(-0.5f, 1.33f, 0.45f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f), t);
        Shapes.Decor("DioramaMast", MeshBuilder.Cylinder(0.015f, 0.6f, 6), new Material("DioramaMast", Color.FromHex(0x4A5058)), new Vector3(0.85f, 1.2f, -0.85f), Quaternion.Identity, t);
        BossOnSpot(t, new Vector3(0.1f, 0.94f, -0.05f));
        return root;
    }
}
