namespace BossBash.Engine.Core;

/// <summary>An object in a scene: a name, a transform, an active flag and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an active object at the root of the current scene.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Engine = EngineLoop.Current ?? throw new InvalidOperationException("Create an EngineLoop before creating scene objects.");
        Name = name;
        Transform = new Transform(this);
        Id = Engine.Objects.NextId();
        _activeInHierarchy = true;
        Engine.Objects.Register(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, keepWorldPose: false);
        }
    }

    public string Name { get; set; }

    public int Id { get; }

    public string Tag { get; set; } = "";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public EngineLoop Engine { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True once a deferred destroy has been requested.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool KeptAcrossLoads { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public override string ToString() => Name;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Keeps this root object (and its children) alive when another scene loads.</summary>
    public void KeepAcrossLoads()
    {
        var root = this;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.SceneObject;
        }
        root.MarkKept();
    }

    private void MarkKept()
    {
        KeptAcrossLoads = true;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.MarkKept();
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Attaches an already constructed component (used by templates with designer values).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }
        component.Attach(this);
        _components.Add(component);
        Engine.Objects.OnComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            GetComponents(results);
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Calls every public method of this name on every component (see <see cref="Messaging"/>).</summary>
    public void SendMessage(string methodName, object? argument = null) => Messaging.Send(this, methodName, argument);

    /// <summary>Destroys the object at the end of the frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        obj.Engine.Objects.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys the object now, running its disable and destroy hooks before returning.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        obj.Engine.Objects.DestroyNow(obj);
    }

    /// <summary>The first active object with this name in the scene, or null.</summary>
    public static SceneObject? Find(string name) => EngineLoop.Current?.Objects.FindByName(name);

    public static SceneObject Instantiate(ObjectTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
    }

    private void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy;
        var now = _activeSelf && parentActive;
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        if (now)
        {
            Engine.Objects.OnObjectActivated(this);
        }
        else
        {
            Engine.Objects.OnObjectDeactivated(this);
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.RefreshActiveInHierarchy();
        }
    }
}
