using System.Collections;
using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Core;

/// <summary>Instruction a sequence yields to pause for scaled seconds.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Instruction a sequence yields to pause for unscaled seconds (runs on while the game is paused).</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
}

/// <summary>A running timed sequence (an iterator that yields null, a wait, or a nested iterator).</summary>
public sealed class Sequence
{
    // The running iterator, and the ones waiting for it; most sequences never nest, so the stack comes when needed.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    private double _resumeAt;
    private bool _realTime;
    private bool _waiting;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal int LastStepFrame { get; set; } = -1;

    public void Stop() => IsRunning = false;

    /// <summary>Advances one step unless waiting; returns false once finished or stopped.</summary>
    internal bool Step()
    {
        if (!IsRunning)
        {
            return false;
        }
        if (_waiting)
        {
            var now = _realTime ? Time.UnscaledTimeDouble : Time.TimeSinceStartDouble;
            // Small tolerance so float accumulation of fixed frames does not add an extra frame.
            if (now + 1e-5f < _resumeAt)
            {
                return true;
            }
            _waiting = false;
        }
        while (_top is { } top)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"sequence of {Owner.GetType().Name} on '{Owner.Name}'");
                IsRunning = false;
                return false;
            }
            if (!IsRunning)
            {
                return false;
            }
            if (!moved)
            {
                _top = _outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitSeconds w:
                    _waiting = true;
                    _realTime = false;
                    _resumeAt = Time.TimeSinceStartDouble + w.Seconds;
                    return true;
                case WaitRealSeconds w:
                    _waiting = true;
                    _realTime = true;
                    _resumeAt = Time.UnscaledTimeDouble + w.Seconds;
                    return true;
                case IEnumerator nested:
                    Nest(nested);
                    continue;
                case Sequence other:
                    Nest(WaitFor(other));
                    continue;
                default:
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    private void Nest(IEnumerator inner)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(_top!);
        _top = inner;
    }

    private static IEnumerator WaitFor(Sequence other)
    {
        while (other.IsRunning)
        {
            yield return null;
        }
    }
}

/// <summary>All running sequences; advanced once per frame after the per-frame hooks.</summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();
    private readonly List<Timer> _timers = new();

    public int Count => _running.Count;

    /// <summary>Timers of <see cref="Behaviour.StartTimer"/> still waiting.</summary>
    public int TimerCount => _timers.Count;

    // A wait of a sequence without the sequence: the owner, when it runs out, and what stops it.
    private struct Timer
    {
        public Behaviour Owner;
        public double ResumeAt;
        public int Tag;
        public int Epoch;
        public int StartFrame;
        public bool Done;
    }

    internal void StartTimer(Behaviour owner, float seconds, int tag)
    {
        if (owner.IsDestroyed || !owner.IsAttached || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Timer not started: '{owner.Name}' is inactive or destroyed.");
            return;
        }
        _timers.Add(new Timer
        {
            Owner = owner,
            ResumeAt = Time.TimeSinceStartDouble + seconds,
            Tag = tag,
            Epoch = owner.TimerEpoch,
            StartFrame = Time.FrameCount,
        });
    }

    // After the sequences, in the order the timers were started; a timer started by another's hook waits for the next frame.
    private void AdvanceTimers(int frame)
    {
        var count = _timers.Count;
        if (count == 0)
        {
            return;
        }
        var now = Time.TimeSinceStartDouble;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (t.StartFrame == frame)
            {
                continue;
            }
            var owner = t.Owner;
            // Checked every frame, as a sequence's owner is: one that was away meanwhile has lost its timer.
            var dead = owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy || owner.TimerEpoch != t.Epoch;
            if (!dead && now + 1e-5f < t.ResumeAt)
            {
                continue;
            }
            t.Done = true;
            _timers[i] = t;
            finished = true;
            if (dead)
            {
                continue;
            }
            try
            {
                owner.OnTimer(t.Tag);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"timer of {owner.GetType().Name} on '{owner.Name}'");
            }
        }
        if (finished)
        {
            _timers.RemoveAll(static t => t.Done);
        }
    }

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.IsAttached || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Sequence not started: '{owner.Name}' is inactive or destroyed.");
            sequence.Stop();
            return sequence;
        }
        sequence.LastStepFrame = Time.FrameCount;
        (owner.Sequences ??= new List<Sequence>()).Add(sequence);
        if (sequence.Step())
        {
            _running.Add(sequence);
        }
        else
        {
            owner.Sequences.Remove(sequence);
        }
        return sequence;
    }

    internal void Advance()
    {
        var frame = Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.LastStepFrame == frame)
            {
                continue;
            }
            s.LastStepFrame = frame;
            var owner = s.Owner;
            if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            {
                s.Stop();
            }
            else
            {
                s.Step();
            }
        }
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var s = _running[i];
            if (!s.IsRunning)
            {
                _running.RemoveAt(i);
                s.Owner.Sequences?.Remove(s);
            }
        }
        AdvanceTimers(frame);
    }

    internal void Clear()
    {
        _running.Clear();
        _timers.Clear();
    }

    /// <summary>Drops sequences and timers whose owners are gone (after a scene unload).</summary>
    internal void ClearDead()
    {
        _running.RemoveAll(static s => !s.IsRunning || s.Owner.IsDestroyed);
        _timers.RemoveAll(static t => t.Owner.IsDestroyed);
    }
}
