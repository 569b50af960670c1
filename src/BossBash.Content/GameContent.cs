
namespace BossBash.Content;

/// <summary>The game's scenes by build index: the start scene, then the levels sold as maps.</summary>
public static class GameContent
{
    public const int StartScene = 0;
    public const int RooftopLevel = 1;
    public const int IslandLevel = 2;
    public const int HarbourLevel = 3;
    public const int MountainLevel = 4;
    public const int HelipadLevel = 5;

    /// <summary>The locations offered on the start scene, one button each.</summary>
    public static readonly Location[] Locations =
    {
        new("ROOFTOP", RooftopLevel, Icons.Skyline, 0),
        new("ISLAND", IslandLevel, LocationPictures.Island, 1),
        new("HARBOUR", HarbourLevel, LocationPictures.Harbour, 2),
        new("MOUNTAIN", MountainLevel, LocationPictures.Mountain, 3),
        new("HELIPAD", HelipadLevel, LocationPictures.Helipad, 4),
    };

    public static BuildList CreateBuildList()
    {
        var build = new BuildList();
        build.Add("Start", () => Levels.StartScene.Build(Locations, RooftopLevel), progress =>
        {
            MatchBuilder.Prepare(progress);
            BossBody.Warm();
        });
        build.Add("Rooftop", () => RooftopScene.Build(RooftopLevel), Prepare);
        build.Add("Island", () => IslandScene.Build(IslandLevel), Prepare);
        build.Add("Harbour", () => HarbourScene.Build(HarbourLevel), Prepare);
        build.Add("Mountain", () => MountainScene.Build(MountainLevel), Prepare);
        build.Add("Helipad", () => HelipadScene.Build(HelipadLevel), Prepare);
        return build;
    }

    /// <summary>Background preparation of a level: sounds, the weapon and boss meshes, then the procedural textures.</summary>
    private static void Prepare(IProgress<float> progress)
    {
        MatchBuilder.Prepare(new Scaled(progress, 0f, 0.6f));
        WeaponModels.Warm();
        BossBody.Warm();
        Breakables.Warm();
        Hazards.Warm();
        TextureFactory.Warm(new Scaled(progress, 0.6f, 0.9f));
        LevelTextures.Warm();
        progress.Report(1f);
    }

    private sealed class Scaled : IProgress<float>
    {
        private readonly IProgress<float> _inner;
        private readonly float _from;
        private readonly float _to;

        public Scaled(IProgress<float> inner, float from, float to)
        {
            _inner = inner;
            _from = from;
            _to = to;
        }

        public void Report(float value) => _inner.Report(_from + (_to - _from) * value);
    }
}
