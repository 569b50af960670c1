namespace BossBash.Engine.Tweens;

/// <summary>Advances running tweens once per frame, in the order they were started.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    public int KillAll(object target, bool complete = false)
    {
        var killed = 0;
        // Completing may start new tweens; only those present now are killed.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public void KillEverything()
    {
        foreach (var t in _tweens)
        {
            t.Kill();
        }
        _tweens.Clear();
    }

    internal void Advance(float scaled, float unscaled)
    {
        // Tweens started by a completion wait for the next frame.
        var count = _tweens.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            if (!_tweens[i].Advance(scaled, unscaled))
            {
                removed = true;
            }
        }
        if (!removed)
        {
            return;
        }
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive)
            {
                _tweens[w++] = t;
            }
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
