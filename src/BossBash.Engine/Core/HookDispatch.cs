using BossBash.Engine.Physics;

namespace BossBash.Engine.Core;

/// <summary>Sends an event to every active behaviour on an object that has the matching hook, through the hook invoker.</summary>
public static class HookDispatch
{
    internal static void PointerDown(SceneObject obj)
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
    public static void ContactBegin(SceneObject obj, Contact contact)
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
    public static void Trigger(SceneObject obj, Collider other, bool enter)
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
