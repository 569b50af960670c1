using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;

namespace BossBash.Engine.Core;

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
