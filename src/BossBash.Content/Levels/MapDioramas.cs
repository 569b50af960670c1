using System.Numerics;
using BossBash.Content.Boss;
using BossBash.Content.Textures;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Levels;

/// <summary>
/// The map shop's dioramas: each level in miniature on a round base, with its ground, its landmark props and a
/// little boss on his spot. The template's root is what spins; its origin is the centre of the base's top.
/// </summary>
public static partial class MapDioramas
{
    /// <summary>Radius of every diorama's base, so the shop's camera frames each the same.</summary>
    public const float BaseRadius = 1.7f;

    public static ObjectTemplate Rooftop { get; } = new("RooftopDiorama", BuildRooftop);

    /// <summary>The base every diorama stands on: a street-grey disc with a darker rim.</summary>
    public static SceneObject Base(string name, Material top)
    {
        var root = new SceneObject(name);
        var t = root.Transform;
        Shapes.Decor("Rim", MeshBuilder.Cylinder(BaseRadius + 0.06f, 0.16f, 48), Shapes.Lit("DioramaRim", null, Color.FromHex(0x2A2F3A), 0.3f), new Vector3(0f, -0.1f, 0f), Quaternion.Identity, t);
        Shapes.Decor("Ground", MeshBuilder.Cylinder(BaseRadius, 0.04f, 48), top, new Vector3(0f, -0.02f, 0f), Quaternion.Identity, t);
        return root;
    }

    /// <summary>A boss the size of a toy, on a glowing ring that marks where the match starts.</summary>
    public static void BossOnSpot(Transform parent, Vector3 feet, float height = 0.36f)
    {
        var k = height / 1.8f;
        var ring = new Material("BossSpot", Color.FromHex(0xFFD23F)) { Unlit = true };
        Shapes.Decor("BossSpot", MeshBuilder.Cylinder(0.14f, 0.01f, 28), ring, feet + new Vector3(0f, 0.005f, 0f), Quaternion.Identity, parent, castShadows: false);
        // The same boss as in the match, shrunk and standing still: his body, tie and smug face as one mesh.
        var boss = Shapes.Decor("Boss", BossDresser.Statue, BossPalette.CreateMaterial(), feet, Quaternion.Identity, parent);
        boss.Transform.LocalScale = new Vector3(k);
    }

    // The office roof: the building cut short, its parapets, air conditioners, the water tower, the stair house,
    // the lower annex behind the back ledge, and the boss near the back edge.
    private static SceneObject BuildRooftop()
    {
        var root = Base("RooftopDiorama", Shapes.Lit("DioramaStreet", TextureFactory.Asphalt(), Color.White, 0.1f));
        var t = root.Transform;
        var facade = Shapes.Lit("DioramaFacade", TextureFactory.Facade(0xD9CBB4, 1), Color.White);
        var roof = Shapes.Lit("DioramaRoof", TextureFactory.RoofTar(), Color.White, 0.05f);
        var brick = Shapes.Lit("DioramaBrick", TextureFactory.Brick(), Color.White, 0.05f);
        var metal = Shapes.Lit("DioramaMetal", TextureFactory.PaintedMetal(0xC9CDD1, 3), Color.White, 0.45f);
        var red = Shapes.Lit("DioramaRedMetal", TextureFactory.PaintedMetal(0xB5412F, 5), Color.White, 0.35f);

        const float w = 2.2f;
        const float d = 1.8f;
        const float h = 1.05f;
        var z0 = -0.25f;
        Block("Building", new Vector3(0f, h / 2f, z0), new Vector3(w, h, d), facade, 0.7f, t);
        Block("RoofSurface", new Vector3(0f, h + 0.015f, z0), new Vector3(w + 0.03f, 0.03f, d + 0.03f), roof, 0.6f, t);
        var top = h + 0.03f;
        Block("ParapetL", new Vector3(w / 2f - 0.02f, top + 0.05f, z0), new Vector3(0.04f, 0.1f, d), brick, 0.25f, t);
        Block("ParapetR", new Vector3(-w / 2f + 0.02f, top + 0.05f, z0), new Vector3(0.04f, 0.1f, d), brick, 0.25f, t);
        Block("ParapetF", new Vector3(0f, top + 0.05f, z0 - d / 2f + 0.02f), new Vector3(w, 0.1f, 0.04f), brick, 0.25f, t);
        Block("AirCon1", new Vector3(0.75f, top + 0.08f, z0 - 0.55f), new Vector3(0.26f, 0.16f, 0.2f), metal, 0.3f, t);
        Block("AirCon2", new Vector3(0.75f, top + 0.08f, z0 - 0.18f), new Vector3(0.26f, 0.16f, 0.2f), metal, 0.3f, t);
        Block("StairHouse", new Vector3(-0.72f, top + 0.19f, z0 - 0.6f), new Vector3(0.44f, 0.38f, 0.38f), brick, 0.25f, t);
        Shapes.Decor("Tank", MeshBuilder.Cylinder(0.17f, 0.3f, 24), red, new Vector3(0.72f, top + 0.47f, z0 + 0.55f), Quaternion.Identity, t);
        foreach (var (x, z) in new[] { (-0.1f, -0.1f), (0.1f, -0.1f), (-0.1f, 0.1f), (0.1f, 0.1f) })
        {
            Shapes.Decor("TankLeg", MeshBuilder.Box(new Vector3(0.025f, 0.32f, 0.025f)), metal, new Vector3(0.72f + x, top + 0.16f, z0 + 0.55f + z), Quaternion.Identity, t);
        }
        // The annex a knocked-over boss lands on, lower and behind the back ledge.
        Block("Annex", new Vector3(0f, 0.33f, z0 + d / 2f + 0.36f), new Vector3(w, 0.66f, 0.72f), brick, 0.3f, t);
        Block("AnnexRoof", new Vector3(0f, 0.675f, z0 + d / 2f + 0.36f), new Vector3(w + 0.03f, 0.03f, 0.72f), roof, 0.6f, t);
        BossOnSpot(t, new Vector3(0f, top, z0 + 0.4f));
        return root;
    }

    private static void Block(string name, Vector3 centre, Vector3 size, Material m, float tile, Transform parent) =>
        Shapes.Block(name, centre, size, m, tile, collider: false, parent);
}
