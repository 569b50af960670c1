using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Props;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Levels;

/// <summary>The rooftop level: the shared rig on the roof, the environment and a few loose props.</summary>
public static class RooftopScene
{
    public static LevelRig Build(int buildIndex)
    {
        var rig = LevelBuilder.Build(buildIndex, new LevelLayout
        {
            BossFeet = Rooftop.BossSpot,
            BossFacing = -Vector3.UnitZ,
            CameraPosition = Rooftop.CameraPosition,
            CameraTarget = Rooftop.CameraTarget,
            WalkTarget = Rooftop.BossSpot + new Vector3(0f, 0f, -1.5f),
            // A sphere this large is nearly flat under the roof: the boss has fallen as soon as he drops below it,
            // so the fall camera sets off while he is still in the air.
            FallCentre = new Vector3(0f, Rooftop.RoofHeight + 180f, 1f),
            FallDistance = 180.5f,
            Sky = new RenderSettings
            {
                SkyTop = Color.FromHex(0x4E8FD8),
                SkyHorizon = Color.FromHex(0xD6E8F5),
                FogColor = Color.FromHex(0xCADCEB),
                FogStart = 45f,
                FogEnd = 170f,
            },
        });
        Ambience.Add(rig.Match.Sound, "amb_rooftop", 0.12f);
        Rooftop.BuildEnvironment();
        AddFallCamera(rig);
        var y = Rooftop.RoofHeight;
        PropTemplates.Crate(new Vector3(-3.2f, y, 1.8f), 12f);
        PropTemplates.Crate(new Vector3(-3.4f, y + PropTemplates.CrateSize.Y, 1.9f), 40f);
        PropTemplates.Crate(new Vector3(-2.3f, y, 2.9f), -8f);
        PropTemplates.Bin(new Vector3(3.4f, y, 2.2f));
        PropTemplates.Bin(new Vector3(4.6f, y, 0.8f), 30f);

        // Things to break and hazards where a knocked boss lands: behind it towards the ledge, and to its sides.
        Breakables.GlassPane(new Vector3(-1.5f, y, 4.9f), 12f);
        Breakables.BottleRow(new Vector3(-2.3f, y + PropTemplates.CrateSize.Y, 2.9f), 4, -8f);
        Breakables.WoodBox(new Vector3(2.9f, y, 3.6f), 20f);
        Breakables.Vase(new Vector3(2.9f, y + Breakables.WoodBoxSize.Y, 3.6f));
        Breakables.Vase(new Vector3(3.9f, y, 2.6f), 40f);
        // Beside the boss, not behind him: behind, nearly every match knocked him onto it and the blast did most of the killing.
        Hazards.FirePlate(new Vector3(2.2f, y, 1.9f));
        Hazards.FireHydrant(new Vector3(-1.9f, y, 3.1f), 25f);
        Hazards.KnifeTrap(new Vector3(1.7f, y, 5.1f), -20f);
        return rig;
    }

    /// <summary>
    /// The level camera turns to keep the boss in view, and once he falls it rises over the back ledge (the annex
    /// below is only seen from above it) and goes down the back of the building, as far along as he has got.
    /// </summary>
    private static void AddFallCamera(LevelRig rig)
    {
        var h = Rooftop.RoofHeight;
        FallCamera.Add(rig, Rooftop.BossSpot, 2.5f, 8f,
            Rooftop.CameraPosition,
            new Vector3(0.5f, h + 6f, 5.5f),
            new Vector3(1.5f, h + 4f, 10f),
            new Vector3(2.5f, h - 3f, 14f),
            new Vector3(3f, 8f, 17f),
            new Vector3(3f, 4f, 18f));
    }
}
