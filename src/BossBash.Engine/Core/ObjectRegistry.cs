namespace BossBash.Engine.Core;

/// <summary>Every live object of the engine, the hook lists and the lifecycle rules that feed them.</summary>
public sealed class ObjectRegistry
{
    private readonly EngineLoop _engine;
    private readonly List<SceneObject> _objects = new();
    private readonly HookList _update = new();
    private readonly HookList _lateUpdate = new();
    private readonly HookList _physicsStep = new();
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBuffer = new();
    private readonly List<Behaviour> _pendingCreate = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Obj, float TimeLeft)> _delayedDestroys = new();
    private readonly List<Component> _scratch = new();
    private int _nextId;
    private int _deferDepth;

    internal ObjectRegistry(EngineLoop engine)
    {
        _engine = engine;
    }

    public int Count => _objects.Count;

    public IReadOnlyList<SceneObject> All => _objects;

    internal int UpdateHookCount => _update.Count;

    internal int NextId() => ++_nextId;

    internal void Register(SceneObject obj) => _objects.Add(obj);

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

    /// <summary>
    /// Holds back creation hooks until the returned scope ends, so a scene or template can be built and given
    /// its designer values first; then every creation hook runs, in the order the components were added.
    /// </summary>
    public CreationScope DeferCreation()
    {
        _deferDepth++;
        return new CreationScope(this);
    }

    public readonly struct CreationScope : IDisposable
    {
        private readonly ObjectRegistry _registry;

        internal CreationScope(ObjectRegistry registry) => _registry = registry;

        public void Dispose() => _registry.EndDefer();
    }

    private void EndDefer()
    {
        if (--_deferDepth > 0)
        {
            return;
        }
        // Creation hooks may add components of their own; those run immediately since deferral is over.
        var batch = _pendingCreate.ToArray();
        _pendingCreate.Clear();
        foreach (var b in batch)
        {
            if (!b.IsDestroyed && !b.CreateHookRan && b.SceneObject.ActiveInHierarchy)
            {
                RunCreate(b);
            }
        }
        foreach (var b in batch)
        {
            if (!b.IsDestroyed && b.CreateHookRan)
            {
                NotifyEnabledState(b);
            }
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour b)
        {
            return;
        }
        if (_deferDepth > 0)
        {
            _pendingCreate.Add(b);
            return;
        }
        if (b.SceneObject.ActiveInHierarchy)
        {
            RunCreate(b);
            NotifyEnabledState(b);
        }
    }

    private static void RunCreate(Behaviour b)
    {
        b.CreateHookRan = true;
        if ((b.Hooks & HookMask.Create) != 0)
        {
            HookInvoker.Invoke(b, HookMask.Create);
        }
    }

    /// <summary>Sends enable/disable to match the behaviour's state and queues its first-active hook.</summary>
    private void NotifyEnabledState(Behaviour b)
    {
        if (b.IsDestroyed || !b.CreateHookRan)
        {
            return;
        }
        var shouldBeOn = b.IsActiveAndEnabled;
        if (shouldBeOn && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            if ((b.Hooks & HookMask.Enable) != 0)
            {
                HookInvoker.Invoke(b, HookMask.Enable);
            }
            if (!b.StartRan && !b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
        }
        else if (!shouldBeOn && b.EnabledNotified)
        {
            b.EnabledNotified = false;
            if ((b.Hooks & HookMask.Disable) != 0)
            {
                HookInvoker.Invoke(b, HookMask.Disable);
            }
        }
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        _scratch.Clear();
        foreach (var c in obj.Components)
        {
            _scratch.Add(c);
        }
        foreach (var c in _scratch)
        {
            if (c is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }
            if (!b.CreateHookRan)
            {
                if (_deferDepth > 0)
                {
                    continue;
                }
                RunCreate(b);
            }
            NotifyEnabledState(b);
        }
        _scratch.Clear();
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed)
            {
                b.StopAllSequences();
                NotifyEnabledState(b);
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.CreateHookRan)
        {
            NotifyEnabledState(b);
        }
    }

    /// <summary>First-active hooks of everything queued; afterwards the behaviour joins the per-frame lists.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startBuffer) = (_startBuffer, _pendingStart);
            foreach (var b in _startBuffer)
            {
                b.StartQueued = false;
                if (b.IsDestroyed || b.StartRan || !b.IsActiveAndEnabled)
                {
                    continue;
                }
                b.StartRan = true;
                if ((b.Hooks & HookMask.Start) != 0)
                {
                    HookInvoker.Invoke(b, HookMask.Start);
                }
                JoinLists(b);
            }
            _startBuffer.Clear();
        }
    }

    private void JoinLists(Behaviour b)
    {
        if (b.InUpdateLists || b.IsDestroyed)
        {
            return;
        }
        b.InUpdateLists = true;
        if ((b.Hooks & HookMask.Update) != 0)
        {
            _update.Add(b);
        }
        if ((b.Hooks & HookMask.LateUpdate) != 0)
        {
            _lateUpdate.Add(b);
        }
        if ((b.Hooks & HookMask.PhysicsStep) != 0)
        {
            _physicsStep.Add(b);
        }
    }

    private void LeaveLists(Behaviour b)
    {
        if (!b.InUpdateLists)
        {
            return;
        }
        b.InUpdateLists = false;
        if ((b.Hooks & HookMask.Update) != 0)
        {
            _update.Remove(b);
        }
        if ((b.Hooks & HookMask.LateUpdate) != 0)
        {
            _lateUpdate.Remove(b);
        }
        if ((b.Hooks & HookMask.PhysicsStep) != 0)
        {
            _physicsStep.Remove(b);
        }
    }

    internal void RunUpdate() => _update.Run(HookMask.Update);

    internal void RunLateUpdate() => _lateUpdate.Run(HookMask.LateUpdate);

    internal void RunPhysicsStep() => _physicsStep.Run(HookMask.PhysicsStep);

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
        _objects.Remove(obj);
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
        foreach (var o in doomed)
        {
            DestroyNow(o);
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

    internal void DispatchPointerDown(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b.Hooks & HookMask.PointerDown) != 0 && b.IsActiveAndEnabled)
            {
                HookInvoker.Invoke(b, HookMask.PointerDown);
            }
        }
    }

    /// <summary>Contact-begin hooks of every active behaviour on the object.</summary>
    public static void DispatchContact(SceneObject obj, Contact contact)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b.Hooks & HookMask.ContactBegin) != 0 && b.IsActiveAndEnabled)
            {
                HookInvoker.InvokeContact(b, contact);
            }
        }
    }

    /// <summary>Trigger hooks of every active behaviour on the object.</summary>
    public static void DispatchTrigger(SceneObject obj, Collider other, bool enter)
    {
        var mask = enter ? HookMask.TriggerEnter : HookMask.TriggerStay;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b.Hooks & mask) != 0 && b.IsActiveAndEnabled)
            {
                HookInvoker.InvokeTrigger(b, other, enter);
            }
        }
    }
}
