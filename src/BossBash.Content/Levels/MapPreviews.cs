using System.Numerics;
using BossBash.Game;

namespace BossBash.Content.Levels;

/// <summary>
/// Small dioramas of the maps for a shop's preview: each builds the map's ground and a landmark or two under
/// <paramref name="parent"/>, with the boss's spot at the root's origin, inside about eight units each way.
/// Build one at the origin, then move its root. Only the island's palm trunks carry colliders.
/// </summary>
public static class MapPreviews
{
    /// <summary>The preview builders by build index; the shop shows the one of the map it offers.</summary>
    public static readonly IReadOnlyDictionary<int, Func<Transform?, SceneObject>> ByBuildIndex = new Dictionary<int, Func<Transform?, SceneObject>>
    {
        [GameContent.RooftopLevel] = Rooftop,
        [GameContent.IslandLevel] = Island,
        [GameContent.HarbourLevel] = Harbour,
        [GameContent.MountainLevel] = Mountain,
        [GameContent.HelipadLevel] = Helipad,
    };

    public static SceneObject Rooftop(Transform? parent)
    {
        var root = Root("RooftopPreview", parent);
        Block(root, new Vector3(0f, -0.1f, -1f), new Vector3(8f, 0.2f, 7f), Shapes.Lit("Roof", TextureFactory.RoofTar(), Color.White, 0.05f));
        Block(root, new Vector3(0f, -2.1f, -1f), new Vector3(7.8f, 3.8f, 6.8f), Shapes.Lit("Facade", TextureFactory.Facade(0xD9CBB4, 1), Color.White));
        Block(root, new Vector3(-2.6f, 0.6f, -2.8f), new Vector3(1.4f, 1.2f, 1.2f), Shapes.Lit("Metal", TextureFactory.PaintedMetal(0xC9CDD1, 3), Color.White, 0.45f));
        Block(root, new Vector3(2.4f, 1.2f, 1.2f), new Vector3(1.2f, 1.6f, 1.2f), Shapes.Lit("RedMetal", TextureFactory.PaintedMetal(0xB5412F, 5), Color.White, 0.35f));
        return root;
    }

    public static SceneObject Island(Transform? parent)
    {
        var root = Root("IslandPreview", parent);
        Decor(root, IslandScene.Dome(12f, 4f, 10, 40), new Vector3(0f, -12f, 0f), Shapes.Lit("Sand", LevelTextures.Sand(), Color.White, 0.05f));
        Decor(root, Water.Grid(12f, 12f, 16f), new Vector3(0f, -0.5f, 0f), new Material("PreviewSea", Color.FromHex(0x2A9DB5).WithAlpha(0.75f)) { Transparent = true, Glossiness = 0.9f, Waves = 0.06f });
        IslandScene.Palm(root.Transform, new Vector3(-1.8f, -0.3f, -1.2f), 3.2f, 300f, 0.3f);
        IslandScene.Palm(root.Transform, new Vector3(1.9f, -0.4f, -0.4f), 2.6f, 60f, 0.3f);
        return root;
    }

    public static SceneObject Harbour(Transform? parent)
    {
        var root = Root("HarbourPreview", parent);
        Block(root, new Vector3(0f, -1f, -2f), new Vector3(10f, 2f, 4f), Shapes.Lit("Quay", TextureFactory.Concrete(), Color.White, 0.05f));
        Decor(root, Water.Grid(10f, 6f, 16f), new Vector3(0f, -1.6f, 3f), new Material("PreviewBasin", Color.FromHex(0x1F6E78).WithAlpha(0.75f)) { Transparent = true, Glossiness = 0.9f, Waves = 0.05f });
        Block(root, new Vector3(-3f, 1.3f, -2.5f), new Vector3(2.4f, 2.6f, 5f), new Material("Container", Color.FromHex(0xB5412F)) { Glossiness = 0.35f });
        Block(root, new Vector3(3.2f, 1.3f, -2.5f), new Vector3(2.4f, 2.6f, 5f), new Material("Container", Color.FromHex(0x2F6DB5)) { Glossiness = 0.35f });
        Decor(root, MeshBuilder.Cylinder(0.2f, 0.6f, 16), new Vector3(1.2f, 0.3f, -0.2f), new Material("Bollard", Color.FromHex(0x2B2F33)) { Glossiness = 0.5f });
        return root;
    }

    public static SceneObject Mountain(Transform? parent)
    {
        var root = Root("MountainPreview", parent);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * MathUtil.Deg2Rad);
        var road = Decor(root, Shapes.TiledBox(new Vector3(4f, 0.3f, 12f), 4f, "PreviewRoad"), new Vector3(0f, -0.65f, 0f), Shapes.Lit("Road", TextureFactory.Asphalt(), Color.White, 0.1f));
        road.Transform.LocalRotation = tilt;
        Decor(root, MeshBuilder.Box(Cart.BodySize), new Vector3(0f, -0.25f, 0f), new Material("CartWood", Color.FromHex(0x9A6A3C)) { Glossiness = 0.15f }).Transform.LocalRotation = tilt;
        Decor(root, MountainScene.Cone(1f, 3f, 12), new Vector3(-3f, -0.6f, -2f), new Material("Pine", Color.FromHex(0x2F5A34)) { Glossiness = 0.05f });
        Decor(root, MountainScene.Cone(4f, 7f, 16), new Vector3(2f, -1f, -6f), Shapes.Lit("Rock", LevelTextures.Rock(), Color.White, 0.08f));
        return root;
    }

    public static SceneObject Helipad(Transform? parent)
    {
        var root = Root("HelipadPreview", parent);
        Block(root, new Vector3(0f, -0.15f, -0.5f), new Vector3(7f, 0.3f, 7f), Shapes.Lit("Helipad", LevelTextures.Helipad(), Color.White, 0.1f));
        Block(root, new Vector3(0f, -3f, -0.5f), new Vector3(8f, 5.4f, 8f), Shapes.Lit("TowerGlass", TextureFactory.Facade(0x8FA6B8, 21), Color.White, 0.6f));
        Decor(root, MeshBuilder.Sphere(1f, 20, 14), new Vector3(-2f, 1f, -1.5f), new Material("HeliPaint", Color.FromHex(0xC62E2E)) { Glossiness = 0.7f }).Transform.LocalScale = new Vector3(0.9f, 0.8f, 1.4f);
        Decor(root, MeshBuilder.Box(new Vector3(4.4f, 0.04f, 0.2f)), new Vector3(-2f, 2f, -1.5f), new Material("Rotor", Color.FromHex(0x222222)));
        return root;
    }

    private static SceneObject Root(string name, Transform? parent) => new(name, parent);

    private static SceneObject Block(SceneObject root, Vector3 centre, Vector3 size, Material material) =>
        Decor(root, Shapes.TiledBox(size, 2f, "PreviewBlock"), centre, material);

    private static SceneObject Decor(SceneObject root, Mesh mesh, Vector3 local, Material material)
    {
        var o = new SceneObject(mesh.Name, root.Transform);
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }
}
