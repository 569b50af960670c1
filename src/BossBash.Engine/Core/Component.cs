namespace BossBash.Engine.Core;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => _sceneObject?.Name ?? GetType().Name;

    public bool IsAttached => _sceneObject is not null;

    /// <summary>True once this component or its object was destroyed; the reference stays usable for this check.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool CreateHookRan { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => SceneObject.GetComponentInChildren<T>();

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name} on '{Name}'";

    /// <summary>Destroys a component at the end of the frame (its object stays).</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component._sceneObject is null)
        {
            return;
        }
        component.SceneObject.Engine.Objects.RequestDestroy(component);
    }

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_sceneObject.Name}'.");
        }
        _sceneObject = owner;
    }
}
