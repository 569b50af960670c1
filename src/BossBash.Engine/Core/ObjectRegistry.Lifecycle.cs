namespace BossBash.Engine.Core;

// Creation, enable/disable, first-active hooks and the per-frame hook lists.
public sealed partial class ObjectRegistry
{
    private readonly HookList _update = new();
    private readonly HookList _lateUpdate = new();
    private readonly HookList _physicsStep = new();
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBuffer = new();
    private readonly List<Behaviour> _pendingCreate = new();
    private readonly List<Component> _scratch = new();
    private int _deferDepth;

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
        // By index: a foreach over the read-only list would box its enumerator on every activation.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            _scratch.Add(components[i]);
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
        if (_unloading)
        {
            // Dropped with the rest at the end of the unload: one pass over each list instead of a search per member.
            return;
        }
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
}
