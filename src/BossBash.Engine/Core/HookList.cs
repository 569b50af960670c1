namespace BossBash.Engine.Core;

/// <summary>
/// Behaviours that receive one per-frame hook. Safe to add and remove while iterating: removals leave a
/// hole that is compacted after the pass; additions made during a pass wait for the next one.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour?> _items = new();
    private int _iterating;
    private bool _hasHoles;

    public int Count => _items.Count;

    public void Add(Behaviour b) => _items.Add(b);

    public void Remove(Behaviour b)
    {
        var i = _items.IndexOf(b);
        if (i < 0)
        {
            return;
        }
        if (_iterating > 0)
        {
            _items[i] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void Clear() => _items.Clear();

    /// <summary>Calls the hook on each active and enabled member present when the pass began.</summary>
    public void Run(HookMask hook)
    {
        _iterating++;
        try
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _items[i];
                if (b is not null && b.IsActiveAndEnabled)
                {
                    HookInvoker.Invoke(b, hook);
                }
            }
        }
        finally
        {
            _iterating--;
        }
        if (_iterating == 0 && _hasHoles)
        {
            _items.RemoveAll(static b => b is null);
            _hasHoles = false;
        }
    }
}

internal static class HookInvoker
{
    /// <summary>Runs one hook; an exception is logged with the component and object and goes no further.</summary>
    public static void Invoke(Behaviour b, HookMask hook)
    {
        try
        {
            switch (hook)
            {
                case HookMask.Create: b.OnCreate(); break;
                case HookMask.Start: b.OnStart(); break;
                case HookMask.Enable: b.OnEnable(); break;
                case HookMask.Disable: b.OnDisable(); break;
                case HookMask.Update: b.OnUpdate(); break;
                case HookMask.LateUpdate: b.OnLateUpdate(); break;
                case HookMask.PhysicsStep: b.OnPhysicsStep(); break;
                case HookMask.PointerDown: b.OnPointerDown(); break;
                case HookMask.Destroyed: b.OnDestroyed(); break;
                default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "hook needs an argument");
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{hook} of {b.GetType().Name} on '{b.Name}'");
        }
    }

    public static void InvokeContact(Behaviour b, Contact contact)
    {
        try
        {
            b.OnContactBegin(contact);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"ContactBegin of {b.GetType().Name} on '{b.Name}'");
        }
    }

    public static void InvokeTrigger(Behaviour b, Collider other, bool enter)
    {
        try
        {
            if (enter)
            {
                b.OnTriggerEnter(other);
            }
            else
            {
                b.OnTriggerStay(other);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{(enter ? "TriggerEnter" : "TriggerStay")} of {b.GetType().Name} on '{b.Name}'");
        }
    }
}
