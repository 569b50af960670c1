using System.Reflection;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;

namespace BossBash.Engine.Services;

/// <summary>One action the console offers: a public parameterless method of a registered container.</summary>
public sealed class DebugAction
{
    internal DebugAction(object container, MethodInfo method)
    {
        Container = container;
        Method = method;
    }

    public object Container { get; }

    public MethodInfo Method { get; }

    public string Name => Method.Name;

    /// <summary>Runs the action; an exception is logged, never thrown into the frame loop.</summary>
    public void Invoke()
    {
        try
        {
            Method.Invoke(Container, null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, $"debug action {Name}");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"debug action {Name}");
        }
    }
}

/// <summary>
/// The in-game debug console: F1 toggles an overlay that lists, as buttons, the public parameterless actions
/// of every registered option container.
/// </summary>
public static class DebugConsole
{
    // Per loop: a new loop starts with no containers and no overlay.
    private static List<object> Containers => EngineState.Current.Services.DebugContainers;

    private static List<DebugAction> ActionList => EngineState.Current.Services.DebugActions;

    private static DebugConsoleHost? ConsoleHost
    {
        get => EngineState.Current.Services.DebugHost;
        set => EngineState.Current.Services.DebugHost = value;
    }

    public static Key ToggleKey { get => EngineState.Current.Services.DebugToggleKey; set => EngineState.Current.Services.DebugToggleKey = value; }

    public static IReadOnlyList<DebugAction> Actions => ActionList;

    public static bool IsVisible => IsLive(ConsoleHost) && ConsoleHost!.IsOpen;

    /// <summary>Adds a container once; also makes sure the current engine listens for the toggle key.</summary>
    public static void Register(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        EnsureHost();
        foreach (var c in Containers)
        {
            if (ReferenceEquals(c, container))
            {
                return;
            }
        }
        Containers.Add(container);
        foreach (var m in container.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (IsAction(m))
            {
                ActionList.Add(new DebugAction(container, m));
            }
        }
        if (IsLive(ConsoleHost))
        {
            ConsoleHost!.Rebuild();
        }
    }

    public static void Unregister(object container)
    {
        if (!Containers.Remove(container))
        {
            return;
        }
        ActionList.RemoveAll(a => ReferenceEquals(a.Container, container));
        if (IsLive(ConsoleHost))
        {
            ConsoleHost!.Rebuild();
        }
    }

    public static void Toggle()
    {
        if (EnsureHost())
        {
            ConsoleHost!.SetOpen(!ConsoleHost.IsOpen);
        }
    }

    public static void Show()
    {
        if (EnsureHost())
        {
            ConsoleHost!.SetOpen(true);
        }
    }

    public static void Hide()
    {
        if (IsLive(ConsoleHost))
        {
            ConsoleHost!.SetOpen(false);
        }
    }

    /// <summary>Runs the first action of that name; false when there is none.</summary>
    public static bool Invoke(string name)
    {
        foreach (var a in ActionList)
        {
            if (a.Name == name)
            {
                a.Invoke();
                return true;
            }
        }
        return false;
    }

    private static bool IsAction(MethodInfo m) =>
        m.ReturnType == typeof(void)
        && m.GetParameters().Length == 0
        && !m.IsSpecialName
        && !m.IsGenericMethodDefinition
        && m.DeclaringType != typeof(object);

    private static bool IsLive(DebugConsoleHost? h) =>
        h is { IsDestroyed: false } && ReferenceEquals(h.SceneObject.Engine, EngineLoop.Current);

    private static bool EnsureHost()
    {
        if (IsLive(ConsoleHost))
        {
            return true;
        }
        if (EngineLoop.Current is not { IsDisposed: false })
        {
            return false;
        }
        var obj = new SceneObject("DebugConsole");
        obj.KeepAcrossLoads();
        ConsoleHost = obj.AddComponent<DebugConsoleHost>();
        return true;
    }
}
