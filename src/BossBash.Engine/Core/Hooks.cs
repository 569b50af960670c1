using System.Collections.Concurrent;
using System.Reflection;

namespace BossBash.Engine.Core;

[Flags]
public enum HookMask
{
    None = 0,
    Create = 1 << 0,
    Start = 1 << 1,
    Enable = 1 << 2,
    Disable = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    PhysicsStep = 1 << 6,
    ContactBegin = 1 << 7,
    TriggerEnter = 1 << 8,
    TriggerStay = 1 << 9,
    PointerDown = 1 << 10,
    Destroyed = 1 << 11,
}

/// <summary>Finds, once per type, which hooks a behaviour type overrides, so unused hooks cost nothing.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Masks = new();

    private static readonly (string Method, HookMask Mask)[] Hooks =
    {
        ("OnCreate", HookMask.Create),
        ("OnStart", HookMask.Start),
        ("OnEnable", HookMask.Enable),
        ("OnDisable", HookMask.Disable),
        ("OnUpdate", HookMask.Update),
        ("OnLateUpdate", HookMask.LateUpdate),
        ("OnPhysicsStep", HookMask.PhysicsStep),
        ("OnContactBegin", HookMask.ContactBegin),
        ("OnTriggerEnter", HookMask.TriggerEnter),
        ("OnTriggerStay", HookMask.TriggerStay),
        ("OnPointerDown", HookMask.PointerDown),
        ("OnDestroyed", HookMask.Destroyed),
    };

    public static HookMask For(Type type) => Masks.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, bit) in Hooks)
        {
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                {
                    mask |= bit;
                    break;
                }
            }
        }
        return mask;
    }
}
