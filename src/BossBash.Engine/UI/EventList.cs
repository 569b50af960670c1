using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.UI;

/// <summary>
/// An ordered list of actions (a button's click, a scene event). Listeners run in the order they were added;
/// one that throws is logged and the rest still run. Adding or removing during an invoke affects the next one.
/// </summary>
public sealed class EventList
{
    private ListenerArray<Action> _listeners;

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the most recently added occurrence of the listener; false when it was not there.</summary>
    public bool RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var (snapshot, count) = _listeners.BeginInvoke();
        try
        {
            for (var i = 0; i < count; i++)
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
        finally
        {
            _listeners.EndInvoke();
        }
    }
}

/// <summary>An ordered list of actions taking one argument (a slider's change).</summary>
public sealed class EventList<T>
{
    private ListenerArray<Action<T>> _listeners;

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public bool RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var (snapshot, count) = _listeners.BeginInvoke();
        try
        {
            for (var i = 0; i < count; i++)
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
        finally
        {
            _listeners.EndInvoke();
        }
    }
}

internal static class EventListArrays
{
    public static string Describe(Delegate listener, int index) =>
        $"event listener {index} ({listener.Method.DeclaringType?.Name}.{listener.Method.Name})";
}

/// <summary>
/// Listeners in a growing array. Outside an invoke, adding and removing work in place (an interface build adds
/// hundreds, and copying the array for each one showed in every restart); during an invoke they copy first, so the
/// invoke in progress goes on over the listeners it started with.
/// </summary>
internal struct ListenerArray<TItem> where TItem : class
{
    private TItem[]? _items;
    private int _count;
    private int _invoking;

    public readonly int Count => _count;

    public void Add(TItem item)
    {
        if (_items is null || _count == _items.Length || _invoking > 0)
        {
            var capacity = _items is null ? 4 : _count == _items.Length ? _count * 2 : _items.Length;
            var next = new TItem[capacity];
            if (_count > 0)
            {
                Array.Copy(_items!, next, _count);
            }
            _items = next;
            _invoking = 0;
        }
        _items[_count++] = item;
    }

    public bool Remove(TItem item)
    {
        if (_items is null || _count == 0)
        {
            return false;
        }
        var i = Array.LastIndexOf(_items, item, _count - 1, _count);
        if (i < 0)
        {
            return false;
        }
        if (_invoking > 0)
        {
            _items = (TItem[])_items.Clone();
            _invoking = 0;
        }
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        _items[--_count] = null!;
        return true;
    }

    public void Clear()
    {
        // The array may be the one an invoke in progress reads: leave it to that invoke.
        _items = null;
        _count = 0;
        _invoking = 0;
    }

    /// <summary>The listeners as they are now; until <see cref="EndInvoke"/>, changes go to a copy.</summary>
    public (TItem[] Items, int Count) BeginInvoke()
    {
        if (_items is null)
        {
            return ([], 0);
        }
        _invoking++;
        return (_items, _count);
    }

    public void EndInvoke()
    {
        if (_invoking > 0)
        {
            _invoking--;
        }
    }
}
