/*
 * Compares timers, started with StartTimer and ended through OnTimer, with sequences that wait
 * equally long, and checks chaining, cancelling and allocation. Lockout records the tag and frame
 * of each timer that ends and can start a follow-up from inside OnTimer. Timers are tied to the
 * same events that end sequences, such as deactivation or StopAllSequences. The allocation test
 * has a class and an engine of its own, in the collection shared by tests that count allocations.
 */
using System.Collections;
using BossBash.Engine.Core;

namespace BossBash.Engine.Tests.Core;

/// <summary>
/// A component's timer stands in for a sequence that waits and then sets a flag: it must end in the very frame that
/// sequence would, die the same ways, and cost nothing per use.
/// </summary>
public sealed class TimerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineLoop _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Lockout : Behaviour
    {
        public readonly List<(int Tag, int Frame)> Fired = new();
        /// <summary>
        /// The tag whose end starts one more timer; -1 matches none of the tags the tests pass.
        /// </summary>
        public int ChainTag = -1;
        public float ChainSeconds;

        protected internal override void OnTimer(int tag)
        {
            Fired.Add((tag, Time.FrameCount));
            if (tag == ChainTag)
            {
                // The new timer starts while the engine is ending another one. Its tag is one
                // higher and no longer matches ChainTag, so the chain stops after two.
                StartTimer(ChainSeconds, tag + 1);
            }
        }

        public IEnumerator WaitThenMark(float seconds, List<int> frames)
        {
            yield return Wait.Seconds(seconds);
            frames.Add(Time.FrameCount);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.15f, 1f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.3f, 0f)]
    public void A_timer_ends_in_the_frame_a_waiting_sequence_goes_on(float seconds, float timeScale)
    {
        var host = new SceneObject("h").AddComponent<Lockout>();
        var sequenceFrames = new List<int>();
        _engine.RunFrame(Dt);
        Time.TimeScale = timeScale;
        // Timer and sequence start in the same frame with the same length, so the frames they
        // record can be compared directly.
        host.StartTimer(seconds, 7);
        host.StartSequence(host.WaitThenMark(seconds, sequenceFrames));
        var started = Time.FrameCount;
        // The longest case waits 0.5 s at half speed, which is one real second or all 60 frames. A
        // longer wait in the test data would need more frames here.
        _engine.RunFrames(60, Dt);
        if (timeScale == 0f)
        {
            // Frozen time: neither goes on.
            Assert.Empty(host.Fired);
            Assert.Empty(sequenceFrames);
            return;
        }
        var fired = Assert.Single(host.Fired);
        Assert.Equal(7, fired.Tag);
        Assert.Equal(Assert.Single(sequenceFrames), fired.Frame);
        // This matters for the 0 s case, which must still wait for a later frame and not end
        // inside StartTimer.
        Assert.True(fired.Frame > started, "a timer never ends in the frame that started it");
    }

    [Fact]
    public void A_timer_started_by_a_timer_waits_its_own_time()
    {
        var host = new SceneObject("h").AddComponent<Lockout>();
        host.ChainTag = 0;
        host.ChainSeconds = 0.5f;
        host.StartTimer(0.1f, 0);
        var start = Time.FrameCount;
        _engine.RunFrames(60, Dt);
        Assert.Equal(2, host.Fired.Count);
        Assert.Equal(0, host.Fired[0].Tag);
        Assert.Equal(1, host.Fired[1].Tag);
        // 0.1 s is 6 frames; the second waits 0.5 s (30 frames) from the frame the first ended in.
        Assert.Equal(start + 6, host.Fired[0].Frame);
        Assert.Equal(host.Fired[0].Frame + 30, host.Fired[1].Frame);
    }

    [Fact]
    public void A_timer_dies_with_deactivation_destruction_or_stopped_sequences()
    {
        var hidden = new SceneObject("hidden").AddComponent<Lockout>();
        var destroyed = new SceneObject("destroyed").AddComponent<Lockout>();
        var stopped = new SceneObject("stopped").AddComponent<Lockout>();
        var kept = new SceneObject("kept").AddComponent<Lockout>();
        foreach (var l in new[] { hidden, destroyed, stopped, kept })
        {
            l.StartTimer(0.2f);
        }
        _engine.RunFrame(Dt);
        // Back before the time is up, as a sequence it would still be gone.
        hidden.SceneObject.SetActive(false);
        SceneObject.Destroy(destroyed.SceneObject);
        stopped.StopAllSequences();
        _engine.RunFrame(Dt);
        // Only two of the 12 frames that 0.2 s takes have passed, so a timer that was merely
        // paused or hidden would still fire in the frames below.
        hidden.SceneObject.SetActive(true);
        _engine.RunFrames(30, Dt);
        Assert.Empty(hidden.Fired);
        Assert.Empty(destroyed.Fired);
        Assert.Empty(stopped.Fired);
        // The untouched timer is the control: it shows that enough frames ran for the others to
        // have fired.
        Assert.Single(kept.Fired);
        // Cancelled timers must leave the list too, not just skip their callback.
        Assert.Equal(0, _engine.Sequences.TimerCount);
    }
}

[Collection(AllocationCounts.Name)]
public sealed class TimerAllocationTests
{
    private sealed class Rearm : Behaviour
    {
        public int Count;

        protected internal override void OnTimer(int tag) => Count++;
    }

    [Fact]
    public void Timers_started_and_ended_every_frame_allocate_nothing_once_their_list_has_grown()
    {
        using var engine = new EngineLoop();
        var hosts = new List<Rearm>();
        for (var i = 0; i < 200; i++)
        {
            hosts.Add(new SceneObject("h" + i).AddComponent<Rearm>());
        }
        void Round()
        {
            foreach (var h in hosts)
            {
                // 0.05 s is three frames, so the five frames below end every timer before the next
                // round starts and the list never needs more than 200 places.
                h.StartTimer(0.05f);
            }
            engine.RunFrames(5, 1f / 60f);
        }
        // A warm-up round lets the timer list grow and the code paths compile before counting
        // starts.
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Round();
        }
        // Read before the assertions, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The warm-up and 20 measured rounds with 200 hosts make 4200 calls, which proves that the
        // allocation-free rounds really ran their timers.
        Assert.Equal(21 * 200, hosts.Sum(h => h.Count));
    }
}
