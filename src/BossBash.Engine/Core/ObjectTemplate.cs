using System.Numerics;

namespace BossBash.Engine.Core;

/// <summary>
/// A named factory that builds a fresh object tree with its designer values. Instantiating places the new
/// tree and then runs its creation hooks at once.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<SceneObject> _build;

    public ObjectTemplate(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public override string ToString() => $"template '{Name}'";

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = EngineLoop.Current ?? throw new InvalidOperationException("No engine is running.");
        SceneObject root;
        using (engine.Objects.DeferCreation())
        {
            root = _build();
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorldPose: false);
            }
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        return root;
    }

    public SceneObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);
}
