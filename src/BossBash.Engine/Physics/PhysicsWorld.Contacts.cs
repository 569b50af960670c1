using System.Numerics;
using BossBash.Engine.Core;
using Jitter2;
using Jitter2.Dynamics;

namespace BossBash.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Contact bookkeeping. Jitter2 keeps one arbiter per shape pair; the game wants one report per pair of
    // bodies (or static colliders), when they first push on each other.
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private readonly Dictionary<ArbiterKey, ArbiterEntry> _arbiters = new();
    private readonly Dictionary<long, PairState> _pairs = new();
    // Jitter2 raises begin and end events in its broad phase's hash order, which changes from process to process;
    // new and ended contacts are confirmed in arbiter-key order instead, so a run reports the same way every time.
    private readonly List<ArbiterEntry> _unconfirmed = new();
    private readonly List<EndedContact> _ended = new();
    private bool _unconfirmedUnsorted;
    private readonly Stack<ArbiterEntry> _entryPool = new();
    private readonly Stack<PairState> _pairPool = new();
    private readonly List<ArbiterKey> _keyScratch = new();
    private List<ContactReport> _reports = new();
    private List<ContactReport> _dispatching = new();

    private sealed class ArbiterEntry
    {
        public Arbiter Arbiter = null!;
        public ArbiterKey Key;
        public ColliderShape A = null!;
        public ColliderShape B = null!;
        public PairState Pair = null!;
        public long Step;
    }

    private sealed class PairState
    {
        public long Key;
        public int Count;
        public bool Reported;
    }

    private readonly record struct ContactReport(Collider A, Collider B, Vector3 Point, Vector3 Normal, float Impulse);

    private readonly record struct EndedContact(ArbiterKey Key, PairState Pair, ContactReport Report);

    private static readonly Comparison<ArbiterEntry> s_entryByKey = static (a, b) => CompareKeys(a.Key, b.Key);
    private static readonly Comparison<EndedContact> s_endedByKey = static (a, b) => CompareKeys(a.Key, b.Key);

    private static int CompareKeys(ArbiterKey a, ArbiterKey b)
    {
        var c = a.Key1.CompareTo(b.Key1);
        return c != 0 ? c : a.Key2.CompareTo(b.Key2);
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static int ParticipantOf(Collider c) => c.Body?.PhysicsId ?? c.PhysicsId;

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (_arbiters.TryGetValue(key, out var existing))
        {
            // Both bodies raise the event for the same new arbiter.
            if (ReferenceEquals(existing.Arbiter, arbiter) && existing.Step == StepCount)
            {
                return;
            }
            RemoveEntry(existing);
        }
        if (!_shapes.TryGetValue(key.Key1, out var a) || !_shapes.TryGetValue(key.Key2, out var b))
        {
            return;
        }
        var pairKey = PairKey(ParticipantOf(a.Owner), ParticipantOf(b.Owner));
        if (!_pairs.TryGetValue(pairKey, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new PairState();
            pair.Key = pairKey;
            pair.Count = 0;
            pair.Reported = false;
            _pairs.Add(pairKey, pair);
        }
        pair.Count++;
        var entry = _entryPool.Count > 0 ? _entryPool.Pop() : new ArbiterEntry();
        entry.Arbiter = arbiter;
        entry.Key = key;
        entry.A = a;
        entry.B = b;
        entry.Pair = pair;
        entry.Step = StepCount;
        _arbiters.Add(key, entry);
        a.Arbiters++;
        b.Arbiters++;
        if (!pair.Reported)
        {
            _unconfirmed.Add(entry);
            _unconfirmedUnsorted = true;
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!_arbiters.TryGetValue(key, out var entry) || !ReferenceEquals(entry.Arbiter, arbiter))
        {
            return;
        }
        // A contact can be solved and break within one step: measure its report now, confirm it after the step.
        if (!entry.Pair.Reported && IsValid(entry) && TryConfirm(entry))
        {
            _ended.Add(new EndedContact(entry.Key, entry.Pair, Measure(entry)));
        }
        RemoveEntry(entry);
    }

    /// <summary>After the step: the contacts that ended unreported, in key order; the first of a pair speaks for it.</summary>
    private void ReportEndedContacts()
    {
        if (_ended.Count == 0)
        {
            return;
        }
        _ended.Sort(s_endedByKey);
        foreach (var e in _ended)
        {
            // A pair left without arbiters sits in the pool until the next step's begin events; its flag is reset there.
            if (!e.Pair.Reported)
            {
                Report(e.Pair, e.Report);
            }
        }
        _ended.Clear();
    }

    /// <summary>After each substep: a new contact counts once the solver actually pushed on it.</summary>
    private void OnPostSubStep(TimeStep step)
    {
        if (_unconfirmedUnsorted)
        {
            _unconfirmedUnsorted = false;
            _unconfirmed.Sort(s_entryByKey);
        }
        for (var i = _unconfirmed.Count - 1; i >= 0; i--)
        {
            if (i >= _unconfirmed.Count)
            {
                continue;
            }
            var entry = _unconfirmed[i];
            if (!IsValid(entry))
            {
                RemoveEntry(entry);
            }
            else if (!entry.Pair.Reported && TryConfirm(entry))
            {
                Confirm(entry);
            }
        }
    }

    /// <summary>Jitter2 recycles arbiters; an entry is only good while its arbiter still serves the same shape pair.</summary>
    private static bool IsValid(ArbiterEntry entry)
    {
        var handle = entry.Arbiter.Handle;
        return !handle.IsZero && handle.Data.Key.Equals(entry.Key);
    }

    /// <summary>
    /// Some changes (motion type, teleports) can drop arbiters without an end event; sweep out such entries now and
    /// then so their pairs can report again.
    /// </summary>
    private void SweepArbiters()
    {
        if (_arbiters.Count == 0)
        {
            return;
        }
        _keyScratch.Clear();
        foreach (var (key, entry) in _arbiters)
        {
            if (!IsValid(entry) || !_world.GetArbiter(key.Key1, key.Key2, out var live) || !ReferenceEquals(live, entry.Arbiter))
            {
                _keyScratch.Add(key);
            }
        }
        foreach (var key in _keyScratch)
        {
            RemoveEntry(_arbiters[key]);
        }
        _keyScratch.Clear();
    }

    private static bool TryConfirm(ArbiterEntry entry)
    {
        ref var d = ref entry.Arbiter.Handle.Data;
        var used = d.UsageMask | (d.UsageMask >> 4);
        return ((used & ContactData.MaskContact0) != 0 && d.Contact0.Impulse > 0f)
            || ((used & ContactData.MaskContact1) != 0 && d.Contact1.Impulse > 0f)
            || ((used & ContactData.MaskContact2) != 0 && d.Contact2.Impulse > 0f)
            || ((used & ContactData.MaskContact3) != 0 && d.Contact3.Impulse > 0f);
    }

    private void Confirm(ArbiterEntry entry) => Report(entry.Pair, Measure(entry));

    private void Report(PairState pair, in ContactReport report)
    {
        pair.Reported = true;
        _reports.Add(report);
        for (var i = _unconfirmed.Count - 1; i >= 0; i--)
        {
            if (_unconfirmed[i].Pair == pair)
            {
                _unconfirmed.RemoveAt(i);
            }
        }
    }

    /// <summary>The pair's report from this arbiter: mean point, mean normal, summed impulse.</summary>
    private static ContactReport Measure(ArbiterEntry entry)
    {
        ref var d = ref entry.Arbiter.Handle.Data;
        var used = d.UsageMask | (d.UsageMask >> 4);
        var point = Vector3.Zero;
        var normal = Vector3.Zero;
        var impulse = 0f;
        var count = 0;
        var body1 = (Vector3)entry.Arbiter.Body1.Position;
        Accumulate(ref d.Contact0, ContactData.MaskContact0);
        Accumulate(ref d.Contact1, ContactData.MaskContact1);
        Accumulate(ref d.Contact2, ContactData.MaskContact2);
        Accumulate(ref d.Contact3, ContactData.MaskContact3);
        if (count > 0)
        {
            point /= count;
        }
        normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
        return new ContactReport(entry.A.Owner, entry.B.Owner, point, normal, impulse);

        void Accumulate(ref ContactData.Contact c, uint mask)
        {
            if ((used & mask) == 0)
            {
                return;
            }
            point += body1 + (Vector3)c.RelativePosition1;
            normal += (Vector3)c.Normal;
            impulse += MathF.Max(0f, c.Impulse);
            count++;
        }
    }

    private void RemoveEntry(ArbiterEntry entry)
    {
        _arbiters.Remove(entry.Key);
        _unconfirmed.Remove(entry);
        entry.A.Arbiters--;
        entry.B.Arbiters--;
        var pair = entry.Pair;
        if (--pair.Count <= 0)
        {
            _pairs.Remove(pair.Key);
            _pairPool.Push(pair);
        }
        entry.Arbiter = null!;
        entry.A = null!;
        entry.B = null!;
        entry.Pair = null!;
        _entryPool.Push(entry);
    }

    /// <summary>Jitter2 drops arbiters silently when a shape or body is removed; forget them the same way.</summary>
    private void PurgeArbiters(ColliderShape shape)
    {
        _keyScratch.Clear();
        foreach (var (key, entry) in _arbiters)
        {
            if (entry.A == shape || entry.B == shape)
            {
                _keyScratch.Add(key);
            }
        }
        foreach (var key in _keyScratch)
        {
            RemoveEntry(_arbiters[key]);
        }
        _keyScratch.Clear();
    }

    private void DispatchContacts()
    {
        if (_reports.Count == 0)
        {
            return;
        }
        (_reports, _dispatching) = (_dispatching, _reports);
        foreach (var r in _dispatching)
        {
            KnockLoose(r.A, r.B, r.Point);
            KnockLoose(r.B, r.A, r.Point);
            // Jitter2's normal pushes the second shape (B) away from the first (A).
            SendContact(r.A, r.B, r.Point, -r.Normal, r.Impulse);
            SendContact(r.B, r.A, r.Point, r.Normal, r.Impulse);
        }
        _dispatching.Clear();
    }

    private static void SendContact(Collider self, Collider other, Vector3 point, Vector3 normal, float impulse)
    {
        if (!IsLive(self) || !IsLive(other))
        {
            return;
        }
        var selfBody = self.Body;
        var otherBody = other.Body;
        var contact = new Contact
        {
            This = self,
            Other = other,
            ThisBody = selfBody,
            OtherBody = otherBody,
            Point = point,
            Normal = normal,
            Impulse = impulse,
            RelativeVelocity = PreStepPointVelocity(otherBody, point) - PreStepPointVelocity(selfBody, point),
        };
        HookDispatch.ContactBegin(self.SceneObject, contact);
        if (selfBody is not null && selfBody.SceneObject != self.SceneObject && !selfBody.IsDestroyed)
        {
            HookDispatch.ContactBegin(selfBody.SceneObject, contact);
        }
    }

    private static Vector3 PreStepPointVelocity(Rigidbody? body, Vector3 point) =>
        body?.Simulation is { } s ? s.PreVelocity + Vector3.Cross(s.PreAngularVelocity, point - s.PreCenter) : Vector3.Zero;

    private static bool IsLive(Collider c) => c.Registered && !c.IsDestroyed && c.IsAttached && !c.SceneObject.IsDestroyed;
}
