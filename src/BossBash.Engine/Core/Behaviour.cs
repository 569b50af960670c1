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

    /// <summary>Goes up whenever the sequences are stopped; a timer started before then does not fire.</summary>
    internal int TimerEpoch { get; private set; }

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

    /// <summary>
    /// Calls <see cref="OnTimer"/> with <paramref name="tag"/> once <paramref name="seconds"/> of scaled time have
    /// passed, exactly when a sequence that yielded <see cref="Wait.Seconds"/> would go on (never in this frame), and
    /// never if the object is deactivated or destroyed or its sequences are stopped first. Allocates nothing: for
    /// lock-outs that run on every impact.
    /// </summary>
    public void StartTimer(float seconds, int tag = 0) => SceneObject.Engine.Sequences.StartTimer(this, seconds, tag);

    /// <summary>Stops every sequence and timer of this component.</summary>
    public void StopAllSequences()
    {
        TimerEpoch++;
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

    /// <summary>A timer of <see cref="StartTimer"/> ran out.</summary>
    protected internal virtual void OnTimer(int tag)
    {
    }
}
