/*
 * Checks how iterator sequences started on a behaviour advance with the engine's frames, how they
 * wait and nest, and what ends them. The iterators append to a list, and each test compares that
 * list after a known number of frames. StartSequence runs the iterator up to its first yield at
 * once, so entries made before any frame count too. Every test gets its own EngineLoop.
 */
using System.Collections;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineLoop _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Host : Behaviour
    {
    }

    private static IEnumerator Steps(List<string> log, float wait)
    {
        // The frame number goes into the entry so that a test can check when a step ran as well as
        // its order.
        log.Add("first@" + Time.FrameCount);
        yield return null;
        log.Add("second@" + Time.FrameCount);
        yield return Wait.Seconds(wait);
        log.Add("after-wait@" + Time.FrameCount);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_then_once_per_frame_and_waits_scaled_seconds()
    {
        var log = new List<string>();
        var host = new SceneObject("h").AddComponent<Host>();
        _engine.RunFrame(Dt); // frame 1
        host.StartSequence(Steps(log, 0.2f));
        Assert.Equal(new[] { "first@1" }, log);
        _engine.RunFrame(Dt); // frame 2: second step, wait starts
        Assert.Equal("second@2", log[1]);
        _engine.RunFrames(11, Dt); // frames 3..13: 11 frames = 0.183 s
        Assert.Equal(2, log.Count);
        _engine.RunFrame(Dt); // frame 14: 12 frames after the wait began = 0.2 s
        Assert.Equal("after-wait@14", log[2]);
    }

    [Fact]
    public void Waits_stretch_with_the_time_scale_and_real_time_waits_do_not()
    {
        var scaled = new List<string>();
        var host = new SceneObject("h").AddComponent<Host>();
        host.StartSequence(WaitThen(scaled, Wait.Seconds(0.1f)));
        host.StartSequence(WaitThen(scaled, Wait.RealSeconds(0.1f), "real"));
        // Set after both waits have begun, yet it still affects the scaled one, so the scale
        // counts while a wait runs. At half speed 0.1 s takes 12 frames of 1/60 s, while the
        // real-time wait needs 6; hence only "real" after the first six.
        Time.TimeScale = 0.5f;
        _engine.RunFrames(6, Dt);
        Assert.Equal(new[] { "real" }, scaled);
        _engine.RunFrames(6, Dt);
        Assert.Equal(new[] { "real", "done" }, scaled);
    }

    private static IEnumerator WaitThen(List<string> log, object wait, string label = "done")
    {
        yield return wait;
        log.Add(label);
    }

    [Fact]
    public void A_sequence_dies_with_its_object_when_destroyed_or_deactivated()
    {
        var log = new List<int>();
        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        a.StartSequence(Forever(log, 1));
        b.StartSequence(Forever(log, 2));
        _engine.RunFrame(Dt);
        SceneObject.Destroy(a.SceneObject);
        b.SceneObject.SetActive(false);
        _engine.RunFrame(Dt);
        // Drops what was logged while the sequences were alive, so any later entry would mean that
        // one survived or that reactivating b had revived it.
        log.Clear();
        b.SceneObject.SetActive(true);
        _engine.RunFrames(3, Dt);
        Assert.Empty(log);
        // Both sequences must have left the engine's list, not merely have gone silent.
        Assert.Equal(0, _engine.Sequences.Count);
    }

    [Fact]
    public void A_disabled_behaviour_keeps_its_sequences_running()
    {
        var log = new List<int>();
        var a = new SceneObject("a").AddComponent<Host>();
        a.StartSequence(Forever(log, 1));
        a.Enabled = false;
        _engine.RunFrames(3, Dt);
        // One entry comes from inside StartSequence, before the behaviour is disabled, and three
        // from the frames after it.
        Assert.Equal(4, log.Count);
    }

    /// <summary>
    /// Has no end of its own, so it stops only when something outside stops it.
    /// </summary>
    private static IEnumerator Forever(List<int> log, int id)
    {
        while (true)
        {
            log.Add(id);
            yield return null;
        }
    }

    [Fact]
    public void Nested_iterators_run_to_completion_before_the_outer_one_continues()
    {
        var log = new List<string>();
        var host = new SceneObject("h").AddComponent<Host>();
        host.StartSequence(Outer(log));
        _engine.RunFrames(5, Dt);
        Assert.Equal(new[] { "outer-start", "inner-1", "inner-2", "outer-end" }, log);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer-start");
        // Yielding another iterator makes this one wait until that has finished, including the
        // frame Inner pauses for, so "outer-end" comes after "inner-2".
        yield return Inner(log);
        log.Add("outer-end");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner-1");
        yield return null;
        log.Add("inner-2");
    }

    [Fact]
    public void A_throwing_sequence_is_logged_and_stopped()
    {
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            var host = new SceneObject("h").AddComponent<Host>();
            // The start call only reaches the first yield. The exception comes up inside
            // RunFrames, which must catch and log it; if it escaped, the test would fail there.
            var s = host.StartSequence(Throws());
            _engine.RunFrames(2, Dt);
            Assert.False(s.IsRunning);
            Assert.True(capture.ErrorCount >= 1);
        }
        finally
        {
            // Log is static, so the sink has to come off even when an assertion fails.
            Log.RemoveSink(capture);
        }
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("broken step");
    }
}
