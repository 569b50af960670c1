using System.Numerics;
using BossBash.Content.Textures;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Levels;

/// <summary>
/// The first level: a flat office roof twenty units above a city street. The boss stands near the back
/// edge, where only a low ledge stands between it and the drop.
/// </summary>
public static class Rooftop
{
    public const float RoofHeight = 20f;
    public const float RoofHalfWidth = 8f;
    public const float RoofFront = -8f;
    public const float RoofBack = 6f;

    /// <summary>How far below the roof the annex behind it lies, and how deep it is.</summary>
    public const float AnnexDrop = 3.2f;
    public const float AnnexDepth = 5f;

    /// <summary>Where the boss stands, on the roof.</summary>
    public static readonly Vector3 BossSpot = new(0f, RoofHeight, 2.5f);

    /// <summary>Where the level camera sits and what it looks at.</summary>
    public static readonly Vector3 CameraPosition = new(0f, RoofHeight + 2.3f, -2.6f);
    public static readonly Vector3 CameraTarget = new(0f, RoofHeight + 1.0f, 2.5f);

    /// <summary>Builds the static environment: building, roof furniture, street and the city around.</summary>
    public static void BuildEnvironment()
    {
        var root = new SceneObject("Environment");
        var t = root.Transform;

        var facade = Shapes.Lit("Facade", TextureFactory.Facade(0xD9CBB4, 1), Color.White);
        var roof = Shapes.Lit("Roof", TextureFactory.RoofTar(), Color.White, 0.05f);
        var concrete = Shapes.Lit("Concrete", TextureFactory.Concrete(), Color.White, 0.05f);
        var brick = Shapes.Lit("Brick", TextureFactory.Brick(), Color.White, 0.05f);
        var asphalt = Shapes.Lit("Asphalt", TextureFactory.Asphalt(), Color.White, 0.1f);
        var pavement = Shapes.Lit("Pavement", TextureFactory.Pavement(), Color.White, 0.05f);
        var metal = Shapes.Lit("Metal", TextureFactory.PaintedMetal(0xC9CDD1, 3), Color.White, 0.45f);
        var darkMetal = Shapes.Lit("DarkMetal", TextureFactory.PaintedMetal(0x4A5058, 4), Color.White, 0.35f);
        var redMetal = Shapes.Lit("RedMetal", TextureFactory.PaintedMetal(0xB5412F, 5), Color.White, 0.35f);

        // The building under the roof: brick core with an office facade.
        var width = RoofHalfWidth * 2f;
        var depth = RoofBack - RoofFront;
        var centreZ = (RoofBack + RoofFront) / 2f;
        Shapes.Block("Building", new Vector3(0, RoofHeight / 2f - 0.1f, centreZ), new Vector3(width, RoofHeight - 0.2f, depth), facade, 4f, true, t);
        Shapes.Block("RoofSurface", new Vector3(0, RoofHeight - 0.1f, centreZ), new Vector3(width + 0.2f, 0.2f, depth + 0.2f), roof, 4f, true, t);

        // Parapets: waist-high at the sides and front, a low ledge at the back so the boss can go over.
        var ph = 0.7f;
        Shapes.Block("ParapetLeft", new Vector3(RoofHalfWidth - 0.15f, RoofHeight + ph / 2f, centreZ), new Vector3(0.3f, ph, depth), brick, 1.5f, true, t);
        Shapes.Block("ParapetRight", new Vector3(-RoofHalfWidth + 0.15f, RoofHeight + ph / 2f, centreZ), new Vector3(0.3f, ph, depth), brick, 1.5f, true, t);
        Shapes.Block("ParapetFront", new Vector3(0, RoofHeight + ph / 2f, RoofFront + 0.15f), new Vector3(width, ph, 0.3f), brick, 1.5f, true, t);
        Shapes.Block("LedgeBack", new Vector3(0, RoofHeight + 0.1f, RoofBack - 0.15f), new Vector3(width, 0.2f, 0.3f), concrete, 1.5f, true, t);

        // Roof furniture.
        AirConditioner(t, new Vector3(5.6f, RoofHeight, -4.5f), metal, darkMetal);
        AirConditioner(t, new Vector3(5.6f, RoofHeight, -1.8f), metal, darkMetal);
        AirConditioner(t, new Vector3(-5.8f, RoofHeight, 3.6f), metal, darkMetal);
        Shapes.Block("StairHouse", new Vector3(-5.2f, RoofHeight + 1.3f, -4.8f), new Vector3(3f, 2.6f, 2.6f), brick, 1.5f, true, t);
        Shapes.Block("StairHouseRoof", new Vector3(-5.2f, RoofHeight + 2.65f, -4.8f), new Vector3(3.2f, 0.12f, 2.8f), darkMetal, 2f, false, t);
        Shapes.Block("StairDoor", new Vector3(-3.69f, RoofHeight + 1f, -4.8f), new Vector3(0.05f, 2f, 1f), redMetal, 2f, false, t);
        WaterTower(t, new Vector3(5.2f, RoofHeight, 3.8f), redMetal, darkMetal);
        VentPipe(t, new Vector3(-2.5f, RoofHeight, -6.5f), metal);
        VentPipe(t, new Vector3(2.8f, RoofHeight, -6.9f), metal);
        Antenna(t, new Vector3(-6.8f, RoofHeight + 2.6f, -6.1f), darkMetal);

        // A lower annex roof behind the ledge: a boss knocked over lands here, hurt but usually alive.
        var annexTop = RoofHeight - AnnexDrop;
        Shapes.Block("Annex", new Vector3(0, annexTop / 2f - 0.1f, RoofBack + AnnexDepth / 2f), new Vector3(width, annexTop - 0.2f, AnnexDepth), brick, 2f, true, t);
        Shapes.Block("AnnexRoof", new Vector3(0, annexTop - 0.1f, RoofBack + AnnexDepth / 2f), new Vector3(width + 0.2f, 0.2f, AnnexDepth), roof, 4f, true, t);
        Shapes.Block("AnnexLedge", new Vector3(0, annexTop + 0.3f, RoofBack + AnnexDepth - 0.15f), new Vector3(width, 0.6f, 0.3f), concrete, 1.5f, true, t);
        Shapes.Block("Skylight", new Vector3(-4.5f, annexTop + 0.35f, RoofBack + 2.6f), new Vector3(2f, 0.7f, 1.4f), metal, 1f, true, t);
        AirConditioner(t, new Vector3(4.8f, annexTop, RoofBack + 2.8f), metal, darkMetal);

        // The street behind the building.
        var streetZ = RoofBack + AnnexDepth + 7f;
        Shapes.Block("Street", new Vector3(0, -0.25f, streetZ), new Vector3(80f, 0.5f, 10f), asphalt, 10f, true, t);
        Shapes.Block("SidewalkNear", new Vector3(0, 0.05f, streetZ - 6f), new Vector3(80f, 0.3f, 2f), pavement, 1f, true, t);
        Shapes.Block("SidewalkFar", new Vector3(0, 0.05f, streetZ + 6f), new Vector3(80f, 0.3f, 2f), pavement, 1f, true, t);
        Shapes.Block("Ground", new Vector3(0, -0.6f, 0), new Vector3(260f, 0.5f, 260f), concrete, 8f, true, t);
        for (var i = -3; i <= 3; i++)
        {
            StreetLamp(t, new Vector3(i * 10f + 3f, 0.2f, streetZ + 5.6f), darkMetal);
        }
        Car(t, new Vector3(-6f, 0f, streetZ + 2.8f), 0x2F6DB5);
        Car(t, new Vector3(9f, 0f, streetZ - 2.6f), 0xE0A526);
        Car(t, new Vector3(21f, 0f, streetZ + 2.8f), 0xC8402C);

        // The city: buildings across the street and to the sides, fading into the haze.
        uint[] walls = { 0xC9D3DA, 0xE3D4BE, 0xA8B8C4, 0xD8C3A8, 0xBFC7B8, 0xE6E0D6 };
        var seed = 10;
        for (var i = -4; i <= 4; i++)
        {
            var h = 14f + 9f * Noise.Hash01(i, 1, 3) + (i == 0 ? 8f : 0f);
            var w = 9f + 3f * Noise.Hash01(i, 2, 3);
            var wall = walls[(i + 8) % walls.Length];
            var mat = Shapes.Lit($"City{i}", TextureFactory.Facade(wall, seed++), Color.White);
            Shapes.Block($"Across{i}", new Vector3(i * 12.5f, h / 2f, streetZ + 13f + 2f * Noise.Hash01(i, 3, 3)), new Vector3(w, h, 10f), mat, 4f, i is >= -1 and <= 1, t);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            for (var k = 0; k < 3; k++)
            {
                var h = 16f + 6f * Noise.Hash01(k, side > 0 ? 5 : 6, 4);
                var mat = Shapes.Lit($"Side{side}{k}", TextureFactory.Facade(walls[(k + (side > 0 ? 2 : 4)) % walls.Length], seed++), Color.White);
                Shapes.Block($"Side{side}_{k}", new Vector3(side * (RoofHalfWidth + 7f + k * 2f), h / 2f, RoofFront + 2f - k * 12f), new Vector3(10f, h, 10f), mat, 4f, false, t);
            }
        }
        for (var k = 0; k < 14; k++)
        {
            var angle = k / 14f * MathF.PI * 2f;
            var dist = 85f + 20f * Noise.Hash01(k, 9, 9);
            var h = 25f + 35f * Noise.Hash01(k, 8, 9);
            var mat = Shapes.Lit($"Far{k}", TextureFactory.Facade(walls[k % walls.Length], seed++), Color.White);
            Shapes.Block($"Far{k}", new Vector3(MathF.Cos(angle) * dist, h / 2f, MathF.Sin(angle) * dist), new Vector3(14f, h, 14f), mat, 5f, false, t);
        }
    }

    private static void AirConditioner(Transform parent, Vector3 basePos, Material body, Material dark)
    {
        var size = new Vector3(1.8f, 1.1f, 1.4f);
        var unit = Shapes.Block("AirConditioner", basePos + new Vector3(0, size.Y / 2f + 0.05f, 0), size, body, 1f, true, parent);
        var grill = MeshBuilder.Cylinder(0.45f, 0.08f, 20);
        Shapes.Decor("Fan", grill, dark, basePos + new Vector3(0.2f, size.Y + 0.1f, 0), Quaternion.Identity, unit.Transform.Parent);
        Shapes.Decor("Duct", MeshBuilder.Box(new Vector3(0.5f, 0.5f, 1.4f)), dark, basePos + new Vector3(-0.5f, 0.35f, -1.3f), Quaternion.Identity, unit.Transform.Parent);
    }

    private static void WaterTower(Transform parent, Vector3 basePos, Material tank, Material legs)
    {
        var tower = new SceneObject("WaterTower", parent);
        tower.Transform.Position = basePos;
        var legMesh = MeshBuilder.Box(new Vector3(0.14f, 2.2f, 0.14f));
        foreach (var (x, z) in new[] { (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f) })
        {
            Shapes.Decor("Leg", legMesh, legs, basePos + new Vector3(x, 1.1f, z), Quaternion.Identity, tower.Transform);
        }
        var body = Shapes.Decor("Tank", MeshBuilder.Cylinder(1.15f, 2f, 28), tank, basePos + new Vector3(0, 3.2f, 0), Quaternion.Identity, tower.Transform);
        body.AddComponent<BoxCollider>().Size = new Vector3(2.1f, 2f, 2.1f);
        Shapes.Decor("TankRoof", MeshBuilder.Cylinder(1.25f, 0.15f, 28), legs, basePos + new Vector3(0, 4.25f, 0), Quaternion.Identity, tower.Transform);
        var baseCol = new SceneObject("TowerBase", tower.Transform);
        baseCol.Transform.Position = basePos + new Vector3(0, 1.1f, 0);
        baseCol.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 2.2f, 1.6f);
    }

    private static void VentPipe(Transform parent, Vector3 basePos, Material m)
    {
        var pipe = Shapes.Decor("Vent", MeshBuilder.Cylinder(0.18f, 1.1f, 16), m, basePos + new Vector3(0, 0.55f, 0), Quaternion.Identity, parent);
        pipe.AddComponent<BoxCollider>().Size = new Vector3(0.36f, 1.1f, 0.36f);
        Shapes.Decor("VentCap", MeshBuilder.Cylinder(0.3f, 0.1f, 16), m, basePos + new Vector3(0, 1.2f, 0), Quaternion.Identity, parent);
    }

    private static void Antenna(Transform parent, Vector3 basePos, Material m)
    {
        Shapes.Decor("Mast", MeshBuilder.Cylinder(0.05f, 3f, 8), m, basePos + new Vector3(0, 1.5f, 0), Quaternion.Identity, parent);
        for (var i = 0; i < 3; i++)
        {
            Shapes.Decor("Rung", MeshBuilder.Box(new Vector3(0.9f - i * 0.2f, 0.04f, 0.04f)), m, basePos + new Vector3(0, 1.8f + i * 0.45f, 0), Quaternion.Identity, parent);
        }
    }

    private static void StreetLamp(Transform parent, Vector3 basePos, Material m)
    {
        Shapes.Decor("LampPost", MeshBuilder.Cylinder(0.08f, 5f, 10), m, basePos + new Vector3(0, 2.5f, 0), Quaternion.Identity, parent);
        Shapes.Decor("LampArm", MeshBuilder.Box(new Vector3(0.08f, 0.08f, 1.2f)), m, basePos + new Vector3(0, 4.95f, -0.55f), Quaternion.Identity, parent);
        var glow = new Material("LampGlow", Color.FromHex(0xFFF1C4)) { Unlit = true };
        Shapes.Decor("Lamp", MeshBuilder.Box(new Vector3(0.3f, 0.12f, 0.45f)), glow, basePos + new Vector3(0, 4.88f, -1.05f), Quaternion.Identity, parent, castShadows: false);
    }

    private static void Car(Transform parent, Vector3 pos, uint paint)
    {
        var b = new MeshBuilder();
        var body = Color.FromHex(paint);
        var glass = Color.FromHex(0x33414F);
        var tyre = Color.FromHex(0x1E1E1E);
        b.Add(MeshBuilder.Box(new Vector3(4.2f, 0.8f, 1.8f)), new Vector3(0, 0.75f, 0), body);
        b.Add(MeshBuilder.Box(new Vector3(2.3f, 0.7f, 1.6f)), new Vector3(-0.2f, 1.5f, 0), glass);
        b.Add(MeshBuilder.Box(new Vector3(2.1f, 0.08f, 1.62f)), new Vector3(-0.2f, 1.88f, 0), body);
        var wheel = MeshBuilder.Cylinder(0.38f, 0.3f, 16);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        foreach (var (x, z) in new[] { (-1.35f, -0.85f), (1.35f, -0.85f), (-1.35f, 0.85f), (1.35f, 0.85f) })
        {
            b.Add(wheel, new Vector3(x, 0.38f, z), roll, Vector3.One, tyre);
        }
        b.Add(MeshBuilder.Box(new Vector3(0.05f, 0.2f, 0.4f)), new Vector3(2.11f, 0.85f, 0.55f), Color.FromHex(0xFFF6D0));
        b.Add(MeshBuilder.Box(new Vector3(0.05f, 0.2f, 0.4f)), new Vector3(2.11f, 0.85f, -0.55f), Color.FromHex(0xFFF6D0));
        var car = Shapes.Decor("Car", b.Build("Car"), new Material("CarPaint", Color.White) { Glossiness = 0.7f }, pos, Quaternion.Identity, parent);
        var col = car.AddComponent<BoxCollider>();
        col.Size = new Vector3(4.2f, 1.9f, 1.8f);
        col.Center = new Vector3(0, 0.95f, 0);
    }
}
