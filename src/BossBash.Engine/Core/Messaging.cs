using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Core;

/// <summary>Calls public methods by name on the components of an object, with compiled, cached delegates.</summary>
public static class Messaging
{
    private delegate void Receiver(Component target, object? argument);

    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();

    /// <summary>
    /// Calls every public instance method named <paramref name="methodName"/> on every component of the object:
    /// methods with no parameter are called as they are, methods with one parameter get the argument.
    /// Logs an error when no component has such a method.
    /// </summary>
    public static int Send(SceneObject target, string methodName, object? argument = null)
    {
        if (target.IsDestroyed)
        {
            return 0;
        }
        var calls = 0;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            var receivers = Cache.GetOrAdd((c.GetType(), methodName), static key => Build(key.Item1, key.Item2));
            foreach (var r in receivers)
            {
                calls++;
                try
                {
                    r(c, argument);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{methodName} of {c.GetType().Name} on '{target.Name}'");
                }
            }
        }
        if (calls == 0)
        {
            Log.Error($"SendMessage {methodName} has no receiver on '{target.Name}'");
        }
        return calls;
    }

    /// <summary>
    /// Builds now the calls that <see cref="Send"/> would build on its first message of this name to the object's
    /// components: a listener registers while its scene starts, so the first hit of a match does not compile them.
    /// </summary>
    public static void Prepare(SceneObject target, string methodName)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            _ = Cache.GetOrAdd((comps[i].GetType(), methodName), static key => Build(key.Item1, key.Item2));
        }
    }

    private static Receiver[] Build(Type type, string name)
    {
        var list = new List<Receiver>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition)
            {
                continue;
            }
            var ps = m.GetParameters();
            if (ps.Length > 1)
            {
                continue;
            }
            var target = Expression.Parameter(typeof(Component), "target");
            var arg = Expression.Parameter(typeof(object), "argument");
            var instance = Expression.Convert(target, type);
            Expression call;
            if (ps.Length == 0)
            {
                call = Expression.Call(instance, m);
            }
            else
            {
                var pt = ps[0].ParameterType;
                // A value that does not fit the parameter becomes the parameter's default rather than a cast error.
                Expression converted = Expression.Condition(
                    Expression.TypeIs(arg, pt),
                    Expression.Convert(arg, pt),
                    Expression.Default(pt));
                call = Expression.Call(instance, m, converted);
            }
            list.Add(Expression.Lambda<Receiver>(call, target, arg).Compile());
        }
        return list.ToArray();
    }
}
