namespace BossBash.Engine.Core;

// Destroy requests (now, at the end of the frame, after a delay) and unloading.
public sealed partial class ObjectRegistry
{
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Obj, float TimeLeft)> _delayedDestroys = new();
    private bool _unloading;

    internal void RequestDestroy(SceneObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, delay));
            return;
        }
        if (obj.IsDestroyPending)
        {
            return;
        }
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    internal void RequestDestroy(Component component) => _componentDestroyQueue.Add(component);

    /// <summary>End of frame: timers of delayed destroys advance by scaled time, then queued destroys happen.</summary>
    internal void ProcessDestroys(float scaledDelta)
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, left) = _delayedDestroys[i];
            left -= scaledDelta;
            if (obj.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
            }
            else if (left <= 1e-6f)
            {
                _delayedDestroys.RemoveAt(i);
                RequestDestroy(obj, 0f);
            }
            else
            {
                _delayedDestroys[i] = (obj, left);
            }
        }
        // Destroy hooks may queue more destroys; keep going until the queue is empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
            {
                DestroyComponentNow(_componentDestroyQueue[i]);
            }
            _componentDestroyQueue.Clear();
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                DestroyNow(_destroyQueue[i]);
            }
            _destroyQueue.Clear();
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        obj.Transform.Parent?.DetachChildForDestroy(obj.Transform);
        DestroyTree(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyTree(obj.Transform.GetChild(i).SceneObject);
        }
        for (var i = obj.Components.Count - 1; i >= 0; i--)
        {
            TearDown(obj.Components[i]);
        }
        obj.MarkDestroyed();
        if (!_unloading)
        {
            _objects.Remove(obj);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || !c.IsAttached)
        {
            return;
        }
        TearDown(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c is Behaviour b)
        {
            b.StopAllSequences();
            if (b.EnabledNotified)
            {
                b.EnabledNotified = false;
                if ((b.Hooks & HookMask.Disable) != 0)
                {
                    HookInvoker.Invoke(b, HookMask.Disable);
                }
            }
            if (b.CreateHookRan && (b.Hooks & HookMask.Destroyed) != 0)
            {
                HookInvoker.Invoke(b, HookMask.Destroyed);
            }
            LeaveLists(b);
        }
        c.IsDestroyed = true;
    }

    /// <summary>Destroys every object that is not kept across loads.</summary>
    internal void UnloadScene()
    {
        var doomed = new List<SceneObject>();
        foreach (var o in _objects)
        {
            if (!o.KeptAcrossLoads && o.Transform.Parent is null)
            {
                doomed.Add(o);
            }
        }
        // Removing thousands of objects one search at a time was most of an unload; they go in one pass at the end.
        _unloading = true;
        try
        {
            foreach (var o in doomed)
            {
                DestroyNow(o);
            }
        }
        finally
        {
            _unloading = false;
            _objects.RemoveAll(static o => o.IsDestroyed);
            _update.DropLeft();
            _lateUpdate.DropLeft();
            _physicsStep.DropLeft();
        }
        _delayedDestroys.RemoveAll(static d => d.Obj.IsDestroyed);
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
    }

    internal void DestroyEverything()
    {
        var roots = new List<SceneObject>();
        foreach (var o in _objects)
        {
            if (o.Transform.Parent is null)
            {
                roots.Add(o);
            }
        }
        foreach (var o in roots)
        {
            DestroyNow(o);
        }
        _delayedDestroys.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _pendingStart.Clear();
    }
}
