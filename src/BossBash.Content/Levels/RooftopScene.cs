using System.Numerics;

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
            FallCentre = new Vector3(0f, Rooftop.RoofHeight + 10f, 1f),
            FallDistance = 13f,
            Sky = new RenderSettings
            {
                SkyTop = Color.FromHex(0x4E8FD8),
                SkyHorizon = Color.FromHex(0xD6E8F5),
                FogColor = Color.FromHex(0xCADCEB),
                FogStart = 45f,
                FogEnd = 170f,
            },
        });
        Rooftop.BuildEnvironment();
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
        Hazards.FirePlate(new Vector3(0.3f, y, 3.3f));
        Hazards.FireHydrant(new Vector3(-1.9f, y, 3.1f), 25f);
        Hazards.KnifeTrap(new Vector3(1.7f, y, 5.1f), -20f);
        return rig;
    }
}
