namespace BossBash.Engine.Core;

/// <summary>Every live object of the engine and the look-ups over them; lifecycle and destroys are in the partial files beside it.</summary>
public sealed partial class ObjectRegistry
{
    private readonly EngineLoop _engine;
    private readonly List<SceneObject> _objects = new();
    private int _nextId;

    internal ObjectRegistry(EngineLoop engine)
    {
        _engine = engine;
    }

    public int Count => _objects.Count;

    public IReadOnlyList<SceneObject> All => _objects;

    internal int UpdateHookCount => _update.Count;

    internal int NextId() => ++_nextId;

    internal void Register(SceneObject obj) => _objects.Add(obj);

    /// <summary>Room for this many objects (and their per-frame hooks), so a busy scene does not grow the lists.</summary>
    internal void Reserve(int objects)
    {
        _objects.Capacity = Math.Max(_objects.Capacity, objects);
        _update.Reserve(objects / 4);
        _lateUpdate.Reserve(objects / 8);
        _physicsStep.Reserve(objects / 8);
        _pendingStart.Capacity = Math.Max(_pendingStart.Capacity, objects / 4);
        _startBuffer.Capacity = Math.Max(_startBuffer.Capacity, objects / 4);
        _pendingCreate.Capacity = Math.Max(_pendingCreate.Capacity, objects / 4);
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every live component of type T on active objects, appended to results.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.ActiveInHierarchy)
            {
                o.GetComponents(results);
            }
        }
    }
}
