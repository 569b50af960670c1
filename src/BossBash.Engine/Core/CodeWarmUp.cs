using System.Reflection;
using System.Runtime.CompilerServices;
using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Core;

/// <summary>
/// Compiles the game's and the physics library's methods before their first call, on the thread that prepares the
/// first scene, so that no frame of a match waits for the just-in-time compiler (a first contact, a first blood
/// burst, a first fall, a first break). Of generic code it covers the collections our fields hold over value types;
/// other generic methods are compiled when first used with their type arguments.
/// </summary>
public static class CodeWarmUp
{
    private static int s_started;

    /// <summary>Off unless the host asks for it: tests build many scenes and need no warm code.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Methods compiled by the warm-up, for reports.</summary>
    public static int MethodsPrepared { get; private set; }

    /// <summary>
    /// Starts the warm-up on a background thread of its own, so the first frame does not wait for it: the start scene
    /// runs while the game's code compiles. Later calls of <see cref="RunOnce"/> find it started and return at once.
    /// </summary>
    public static void StartInBackground()
    {
        if (!Enabled || Interlocked.Exchange(ref s_started, 1) == 1)
        {
            return;
        }
        var thread = new Thread(RunGuarded) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Runs the warm-up once per process, the first time it is called while enabled.</summary>
    public static void RunOnce()
    {
        if (!Enabled || Interlocked.Exchange(ref s_started, 1) == 1)
        {
            return;
        }
        Run();
    }

    // The game runs without warm code, only less smoothly: a fault here is logged, never the end of the process.
    private static void RunGuarded()
    {
        try
        {
            Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "warming up the game's code");
        }
    }

    private static void Run()
    {
        var count = 0;
        var closed = new HashSet<Type>();
        foreach (var assembly in Targets())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = Array.FindAll(e.Types, t => t is not null)!;
            }
            foreach (var type in types)
            {
                if (!type.ContainsGenericParameters)
                {
                    count += Prepare(type);
                    CollectFieldGenerics(type, closed);
                }
            }
        }
        // The collections our fields hold, over value types (a list of pairs, a map keyed by a struct): each such
        // instantiation has code of its own, compiled on its first use otherwise (a first break, a first sort).
        foreach (var type in closed)
        {
            count += Prepare(type);
            foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                // Their enumerators and the like share the outer type's arguments.
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == type.GenericTypeArguments.Length)
                {
                    try
                    {
                        count += Prepare(nested.MakeGenericType(type.GenericTypeArguments));
                    }
                    catch (ArgumentException)
                    {
                        // Arguments that break the nested type's constraints: it is never made with them.
                    }
                }
            }
        }
        MethodsPrepared = count;
    }

    private static void CollectFieldGenerics(Type type, HashSet<Type> closed)
    {
        const BindingFlags fields = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        FieldInfo[] declared;
        try
        {
            declared = type.GetFields(fields);
        }
        catch (TypeLoadException)
        {
            return;
        }
        foreach (var field in declared)
        {
            var t = field.FieldType;
            if (t.IsGenericType && !t.ContainsGenericParameters && Array.Exists(t.GenericTypeArguments, a => a.IsValueType))
            {
                closed.Add(t);
            }
        }
    }

    private static List<Assembly> Targets()
    {
        var targets = new List<Assembly>();
        var queue = new Queue<Assembly>();
        foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (IsTarget(loaded.GetName()))
            {
                queue.Enqueue(loaded);
            }
        }
        var seen = new HashSet<string>();
        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            if (!seen.Add(assembly.FullName ?? ""))
            {
                continue;
            }
            targets.Add(assembly);
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (IsTarget(reference) && !seen.Contains(reference.FullName))
                {
                    try
                    {
                        queue.Enqueue(Assembly.Load(reference));
                    }
                    catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        // Not shipped with this host: nothing to warm.
                    }
                }
            }
        }
        return targets;
    }

    private static bool IsTarget(AssemblyName name) =>
        name.Name is { } n && (n.StartsWith("BossBash.", StringComparison.Ordinal) || n == "Jitter2")
        && !n.EndsWith(".Tests", StringComparison.Ordinal);

    private static int Prepare(Type type)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var count = 0;
        foreach (var method in type.GetMethods(all))
        {
            count += Prepare(method);
        }
        foreach (var ctor in type.GetConstructors(all))
        {
            count += Prepare(ctor);
        }
        // A private implementation of an interface's method (an iterator's MoveNext and Current) is passed over when
        // prepared by its own handle above; reached through the type's interface map, it compiles.
        if (!type.IsInterface)
        {
            foreach (var contract in type.GetInterfaces())
            {
                InterfaceMapping map;
                try
                {
                    map = type.GetInterfaceMap(contract);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException)
                {
                    continue;
                }
                foreach (var target in map.TargetMethods)
                {
                    if (target.DeclaringType == type && target.IsPrivate)
                    {
                        count += Prepare(target);
                    }
                }
            }
        }
        return count;
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
        {
            return 0;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException or NotSupportedException)
        {
            // A method the runtime will not compile ahead (an extern, an odd signature): it compiles when called.
            return 0;
        }
    }
}
