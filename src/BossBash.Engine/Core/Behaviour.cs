using System.Collections;
using BossBash.Engine.Physics;

namespace BossBash.Engine.Core;

/// <summary>A component with an enabled flag and engine hooks. Override only the hooks you need.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal List<Sequence>? Sequences;

    protected Behaviour()
    {
        Hooks = HookTable.For(GetType());
    }

    internal HookMask Hooks { get; }

    internal bool StartRan { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Whether OnEnable ran last (so OnDisable is owed).</summary>
    internal bool EnabledNotified { get; set; }

    internal bool InUpdateLists { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsAttached && !IsDestroyed)
            {
                SceneObject.Engine.Objects.OnBehaviourEnabledChanged(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Runs the first step at once; later steps advance once per frame after the per-frame hooks.</summary>
    public Sequence StartSequence(IEnumerator routine) => SceneObject.Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        if (Sequences is null)
        {
            return;
        }
        foreach (var s in Sequences)
        {
            s.Stop();
        }
        Sequences.Clear();
    }

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnContactBegin(Contact contact)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnPointerDown()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }
}
