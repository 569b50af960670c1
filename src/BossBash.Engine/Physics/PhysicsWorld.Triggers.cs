/*
 * Turns the shape overlaps found while the world steps into enter and stay calls on the objects
 * involved. RecordOverlap only queues; once the step is over, ProcessTriggers folds the queue into
 * a table of collider pairs and drops pairs no longer seen, then DispatchTriggers calls the
 * handlers. That order matters: the table must be up to date before handlers run, and they run
 * outside the solver. Pairs are stamped with StepCount, so the counter has to advance before each
 * round.
 */
using BossBash.Engine.Core;

namespace BossBash.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Trigger bookkeeping: overlaps seen by the narrow phase this step, and pairs overlapping so far.
    private readonly Lock _overlapGate = new();
    private readonly List<(ColliderShape A, ColliderShape B)> _overlaps = new();
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly List<long> _triggerScratch = new();
    private readonly List<TriggerPair> _pendingTriggers = new();

    private sealed class TriggerPair
    {
        public Collider Trigger = null!;
        public Collider Other = null!;
        /// <summary>
        /// StepCount of the last step that confirmed the overlap; an older stamp makes the pair a
        /// candidate for removal.
        /// </summary>
        public long LastSeen;
        public bool Entered;
    }

    /// <summary>
    /// Orders by A's id, then B's: (3, 9) comes before (5, 1), and (5, 1) before (5, 4).
    /// </summary>
    private static readonly Comparison<(ColliderShape A, ColliderShape B)> s_overlapById = static (x, y) =>
    {
        var c = x.A.Owner.PhysicsId.CompareTo(y.A.Owner.PhysicsId);
        return c != 0 ? c : x.B.Owner.PhysicsId.CompareTo(y.B.Owner.PhysicsId);
    };

    /// <summary>Narrow phase found two shapes overlapping and one is a trigger (may run on worker threads).</summary>
    internal void RecordOverlap(ColliderShape a, ColliderShape b)
    {
        // List.Add is not thread-safe, and several workers may report at once.
        lock (_overlapGate)
        {
            _overlaps.Add((a, b));
        }
    }

    private void ProcessTriggers()
    {
        var step = StepCount;
        // Found in broad-phase hash order; new pairs go into the table, and later out to the handlers, in id order.
        if (_overlaps.Count > 1)
        {
            _overlaps.Sort(s_overlapById);
        }
        foreach (var (a, b) in _overlaps)
        {
            // With two triggers, A takes the trigger role; both sides are notified either way.
            if (a.Owner.IsTrigger)
            {
                NoteOverlap(a.Owner, b.Owner, step);
            }
            else
            {
                NoteOverlap(b.Owner, a.Owner, step);
            }
        }
        _overlaps.Clear();
        if (_triggerPairs.Count == 0)
        {
            return;
        }
        _triggerScratch.Clear();
        foreach (var (key, pair) in _triggerPairs)
        {
            // At step 120 a pair stamped 120 stays; one stamped 119 goes unless the sleep rule
            // below renews it.
            if (pair.LastSeen == step)
            {
                continue;
            }
            // The narrow phase skips pairs where neither side is awake: a sleeper inside a volume is still inside.
            if (IsLive(pair.Trigger) && IsLive(pair.Other) && !IsAwake(pair.Trigger) && !IsAwake(pair.Other))
            {
                pair.LastSeen = step;
                continue;
            }
            _triggerScratch.Add(key);
        }
        foreach (var key in _triggerScratch)
        {
            RemoveTriggerPair(key);
        }
        _triggerScratch.Clear();
    }

    private void NoteOverlap(Collider trigger, Collider other, long step)
    {
        var key = PairKey(trigger.PhysicsId, other.PhysicsId);
        // Colliders with several shapes can report the same pair repeatedly; repeats only renew
        // the stamp, so enter is not sent again.
        if (_triggerPairs.TryGetValue(key, out var pair))
        {
            pair.LastSeen = step;
            return;
        }
        pair = new TriggerPair { Trigger = trigger, Other = other, LastSeen = step, Entered = false };
        _triggerPairs.Add(key, pair);
        // Both counts must match the table, because PurgeTriggers skips its search when a
        // collider's count is zero.
        trigger.TriggerPairs++;
        other.TriggerPairs++;
    }

    private void RemoveTriggerPair(long key)
    {
        if (_triggerPairs.Remove(key, out var pair))
        {
            pair.Trigger.TriggerPairs--;
            pair.Other.TriggerPairs--;
        }
    }

    /// <summary>
    /// A collider without a body counts as not awake, so a static volume keeps a sleeper inside it.
    /// </summary>
    private static bool IsAwake(Collider c) => c.Body?.Native is { IsActive: true };

    private void PurgeTriggers(Collider c)
    {
        if (c.TriggerPairs <= 0)
        {
            return;
        }
        _triggerScratch.Clear();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Trigger == c || pair.Other == c)
            {
                _triggerScratch.Add(key);
            }
        }
        foreach (var key in _triggerScratch)
        {
            RemoveTriggerPair(key);
        }
        _triggerScratch.Clear();
    }

    /// <summary>Enter once when an overlap starts, then stay on every step while it lasts (the first included), to both sides.</summary>
    private void DispatchTriggers()
    {
        if (_triggerPairs.Count == 0)
        {
            return;
        }
        // Handlers may add or remove colliders and so change the table; the loops walk this copy
        // instead.
        _pendingTriggers.Clear();
        foreach (var pair in _triggerPairs.Values)
        {
            _pendingTriggers.Add(pair);
        }
        foreach (var pair in _pendingTriggers)
        {
            if (!pair.Entered)
            {
                pair.Entered = true;
                SendTrigger(pair.Trigger, pair.Other, enter: true);
                SendTrigger(pair.Other, pair.Trigger, enter: true);
            }
        }
        // A second loop, so every enter of the step goes out before the first stay.
        foreach (var pair in _pendingTriggers)
        {
            SendTrigger(pair.Trigger, pair.Other, enter: false);
            SendTrigger(pair.Other, pair.Trigger, enter: false);
        }
        _pendingTriggers.Clear();
    }

    private static void SendTrigger(Collider self, Collider other, bool enter)
    {
        // Checked on each send, since an earlier handler may have destroyed either side.
        if (!IsLive(self) || !IsLive(other))
        {
            return;
        }
        HookDispatch.Trigger(self.SceneObject, other, enter);
        var body = self.Body;
        // A collider on a child object also informs its body's object; when both are the same
        // object, it hears once.
        if (body is not null && body.SceneObject != self.SceneObject && !body.IsDestroyed)
        {
            HookDispatch.Trigger(body.SceneObject, other, enter);
        }
    }
}
