namespace BossBash.Engine.Scenes;

/// <summary>
/// One scene of the build: a builder that creates its objects, and an optional preparation step that loads
/// its assets (meshes, textures, sounds) and may run off the main thread, reporting progress 0..1.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action build, Action<IProgress<float>>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }

    public Action Build { get; }

    public Action<IProgress<float>>? Prepare { get; }
}

/// <summary>Scenes addressed by build index.</summary>
public sealed class BuildList
{
    private readonly List<SceneDefinition> _scenes = new();

    public int Count => _scenes.Count;

    public SceneDefinition this[int index] => _scenes[index];

    public int Add(SceneDefinition scene)
    {
        _scenes.Add(scene);
        return _scenes.Count - 1;
    }

    public int Add(string name, Action build, Action<IProgress<float>>? prepare = null) => Add(new SceneDefinition(name, build, prepare));

    public bool Contains(int index) => index >= 0 && index < _scenes.Count;
}
