using BossBash.Content.Boss;
using BossBash.Content.Levels;
using BossBash.Content.Props;
using BossBash.Content.Textures;
using BossBash.Content.UI;
using BossBash.Content.Weapons;
using BossBash.Engine.Scenes;


namespace BossBash.Content;

/// <summary>The game's scenes by build index: the start scene, then the levels sold as maps.</summary>
public static class GameContent
{
    // The build indices by name, for callers that name a scene; each map's own is in its row.
    public const int StartScene = MapCatalog.StartScene;
    public const int RooftopLevel = MapCatalog.RooftopLevel;
    public const int IslandLevel = MapCatalog.IslandLevel;
    public const int HarbourLevel = MapCatalog.HarbourLevel;
    public const int MountainLevel = MapCatalog.MountainLevel;
    public const int HelipadLevel = MapCatalog.HelipadLevel;

    /// <summary>The locations offered on the start scene, one button each.</summary>
    public static readonly Location[] Locations = MapCatalog.Rows.Select(m => new Location(m.Name.ToUpperInvariant(), m.BuildIndex, m.Picture, m.Id)).ToArray();

    public static BuildList CreateBuildList()
    {
        var build = new BuildList();
        build.Add("Start", () => Levels.StartScene.Build(Locations, RooftopLevel), progress =>
        {
            MatchBuilder.Prepare(progress);
            BossMesh.Warm();
        });
        foreach (var map in MapCatalog.Rows)
        {
            var index = build.Add(map.Name, () => map.Build(map.BuildIndex), Prepare);
            if (index != map.BuildIndex)
            {
                throw new InvalidOperationException($"{map.Name} is build index {index}, but its row says {map.BuildIndex}");
            }
        }
        return build;
    }

    /// <summary>Background preparation of a level: sounds, the weapon and boss meshes, then the procedural textures.</summary>
    private static void Prepare(IProgress<float> progress)
    {
        MatchBuilder.Prepare(new Scaled(progress, 0f, 0.6f));
        WeaponModels.Warm();
        BossMesh.Warm();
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
