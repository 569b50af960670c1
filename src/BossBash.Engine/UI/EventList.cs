namespace BossBash.Engine.UI;

/// <summary>
/// An ordered list of actions (a button's click, a scene event). Listeners run in the order they were added;
/// one that throws is logged and the rest still run. Adding or removing during an invoke affects the next one.
/// </summary>
public sealed class EventList
{
    private Action[] _listeners = [];

    public int Count => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the most recently added occurrence of the listener; false when it was not there.</summary>
    public bool RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0)
        {
            return false;
        }
        _listeners = EventListArrays.Without(_listeners, i);
        return true;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, EventListArrays.Describe(snapshot[i], i));
            }
        }
    }
}

/// <summary>An ordered list of actions taking one argument (a slider's change).</summary>
public sealed class EventList<T>
{
    private Action<T>[] _listeners = [];

    public int Count => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public bool RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0)
        {
            return false;
        }
        _listeners = EventListArrays.Without(_listeners, i);
        return true;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, EventListArrays.Describe(snapshot[i], i));
            }
        }
    }
}

internal static class EventListArrays
{
    public static string Describe(Delegate listener, int index) =>
        $"event listener {index} ({listener.Method.DeclaringType?.Name}.{listener.Method.Name})";

    // Copy-on-write keeps Invoke allocation-free and safe against changes made by a listener.
    public static TItem[] Without<TItem>(TItem[] items, int index)
    {
        var next = new TItem[items.Length - 1];
        Array.Copy(items, 0, next, 0, index);
        Array.Copy(items, index + 1, next, index, next.Length - index);
        return next;
    }
}
