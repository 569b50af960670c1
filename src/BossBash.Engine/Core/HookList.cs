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

    public void Reserve(int count) => _items.Capacity = Math.Max(_items.Capacity, count);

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

    /// <summary>After an unload that left members in place: drops every behaviour that has left the lists, in one pass.</summary>
    public void DropLeft()
    {
        if (_iterating > 0)
        {
            _hasHoles = true;
            return;
        }
        _items.RemoveAll(static b => b is null || !b.InUpdateLists);
    }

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
            _items.RemoveAll(static b => b is null || !b.InUpdateLists);
            _hasHoles = false;
        }
    }
}
