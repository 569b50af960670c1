using System.Collections;
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Tweens;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Tweens;

[Collection(AllocationCounts.Name)]
public sealed class TweenTests : IDisposable
{
    private readonly EngineLoop _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Box
    {
        public float Value;
        public readonly List<(string Who, float Value)> Writes = new();
    }

    private static Tween TweenBox(Box box, string who, float to, float duration) =>
        Tween.To(() => box.Value, v => { box.Value = v; box.Writes.Add((who, v)); }, to, duration);

    [Fact]
    public void Default_out_quad_reaches_the_goal_exactly_on_the_last_frame_and_completes_once()
    {
        var box = new Box();
        var completions = 0;
        var t = TweenBox(box, "t", 100, 1f).OnComplete(() => completions++);
        var seen = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            _engine.RunFrame(0.1f);
            seen.Add(box.Value);
        }
        // Out-quad: 100 · p(2 − p) at p = 0.1, 0.2, ... 1.
        var expected = new[] { 19f, 36f, 51f, 64f, 75f, 84f, 91f, 96f, 99f, 100f, 100f, 100f };
        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.Equal(10, box.Writes.Count);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    public void Eases_at_the_midpoint(Ease ease, float expected)
    {
        var box = new Box();
        TweenBox(box, "t", 1, 1f).SetEase(ease);
        _engine.RunFrames(5, 0.1f);
        Assert.Equal(expected, box.Value, 4);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        }
    }

    [Fact]
    public void At_60_fps_a_half_second_tween_has_arrived_when_a_half_second_wait_started_with_it_ends()
    {
        var box = new Box();
        var valueAtResume = -1f;
        // Started from a hook, inside a frame, as game code does.
        new SceneObject("host").AddComponent<Host>().Routine = Run();
        for (var i = 0; i < 40 && valueAtResume < 0; i++)
        {
            _engine.RunFrame(1f / 60f);
        }
        Assert.Equal(1f, valueAtResume);
        Assert.Equal(30, box.Writes.Count);

        IEnumerator Run()
        {
            TweenBox(box, "t", 1, 0.5f);
            yield return Wait.Seconds(0.5f);
            valueAtResume = box.Value;
        }
    }

    private sealed class Host : Behaviour
    {
        public IEnumerator? Routine;

        protected internal override void OnStart() => StartSequence(Routine!);
    }

    [Fact]
    public void Two_tweens_of_one_property_both_write_every_frame_the_later_started_last()
    {
        var box = new Box();
        TweenBox(box, "grow", 10, 1f).SetEase(Ease.Linear);
        _engine.RunFrames(5, 0.1f); // grow at 5
        TweenBox(box, "shrink", 0, 1f).SetEase(Ease.Linear); // from 5, started later
        box.Writes.Clear();
        _engine.RunFrames(2, 0.1f);

        Assert.Equal(new[] { ("grow", 6f), ("shrink", 4.5f), ("grow", 7f), ("shrink", 4f) }, box.Writes.Select(w => (w.Who, MathF.Round(w.Value, 3))));
        _engine.RunFrames(3, 0.1f); // grow arrives at 10, then shrink still writes after it
        Assert.Equal(2.5f, box.Value, 3);
        _engine.RunFrames(5, 0.1f);
        Assert.Equal(0f, box.Value);
        Assert.Equal(0, _engine.Tweens.Count);
    }

    [Fact]
    public void Scaled_time_by_default_unscaled_on_request_and_delays_read_the_start_late()
    {
        var scaled = new Box();
        var unscaled = new Box();
        var delayed = new Box();
        TweenBox(scaled, "s", 1, 1f).SetEase(Ease.Linear);
        TweenBox(unscaled, "u", 1, 1f).SetEase(Ease.Linear).SetUnscaled();
        TweenBox(delayed, "d", 10, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        Time.TimeScale = 0f;
        _engine.RunFrames(5, 0.1f);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 4);

        Time.TimeScale = 1f;
        delayed.Value = 4; // changed before the delay ends: the tween starts from here
        _engine.RunFrames(5, 0.1f);
        Assert.Equal(4f, delayed.Value);
        _engine.RunFrames(5, 0.1f);
        Assert.Equal(7f, delayed.Value, 3);
    }

    [Fact]
    public void A_tween_of_a_destroyed_target_ends_silently()
    {
        var capture = new CaptureLogSink();
        using var scope = Log.AddScopedSink(capture);
        var obj = new SceneObject("bubble");
        var completed = false;
        var tween = obj.Transform.TweenScale(2f, 1f).OnComplete(() => completed = true);
        _engine.RunFrames(3, 0.1f);
        SceneObject.Destroy(obj);
        _engine.RunFrame(0.1f);
        var scale = obj.Transform.LocalScale;
        _engine.RunFrames(20, 0.1f);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.False(completed);
        Assert.Equal(scale, obj.Transform.LocalScale);
        Assert.Empty(capture.Lines);
        Assert.Equal(0, _engine.Tweens.Count);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end()
    {
        var a = new Box();
        var b = new Box();
        var done = new List<string>();
        var ta = TweenBox(a, "a", 10, 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("a"));
        var tb = TweenBox(b, "b", 10, 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("b"));
        _engine.RunFrames(2, 0.1f);
        ta.Kill();
        tb.Complete();
        _engine.RunFrames(2, 0.1f);
        Assert.Equal(2f, a.Value, 4);
        Assert.Equal(10f, b.Value);
        Assert.Equal(new[] { "b" }, done);
    }

    [Fact]
    public void A_throwing_setter_is_logged_once_and_ends_the_tween()
    {
        var capture = new CaptureLogSink();
        using var scope = Log.AddScopedSink(capture);
        var t = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        _engine.RunFrames(5, 0.1f);
        Assert.False(t.IsActive);
        Assert.Equal(1, capture.ErrorCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_tween_without_a_usable_duration_lands_on_its_goal_in_the_first_frame(float duration)
    {
        var box = new Box();
        var done = 0;
        TweenBox(box, "t", 7, duration).OnComplete(() => done++);
        _engine.RunFrame(0.1f);
        Assert.Equal(7f, box.Value);
        Assert.Equal(1, done);
        _engine.RunFrame(0.1f);
        Assert.Single(box.Writes);
    }

    [Fact]
    public void Snapping_rounds_written_values()
    {
        var box = new Box();
        TweenBox(box, "t", 10, 1f).SetEase(Ease.Linear).SetSnapping();
        _engine.RunFrames(3, 0.1f);
        Assert.Equal(new[] { 1f, 2f, 3f }, box.Writes.Select(w => w.Value));
        var v = new Vector2(0, 0);
        Tween.To(() => v, x => v = x, new Vector2(10, -10), 1f).SetEase(Ease.Linear);
        _engine.RunFrames(5, 0.1f);
        Assert.Equal(new Vector2(5, -5), v);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var boxes = new float[50];
        for (var i = 0; i < boxes.Length; i++)
        {
            var k = i;
            Tween.To(() => boxes[k], v => boxes[k] = v, 1f, 100f);
        }
        _engine.RunFrames(10, 1f / 60f);
        // Several windows: a cost paid on every frame shows in each of them, while a one-off allocation by the
        // runtime itself (its tiering worker starting late on a busy machine) shows in one window at most.
        var windows = new long[5];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _engine.RunFrames(60, 1f / 60f);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(windows.Count(a => a == 0) >= windows.Length - 1, "bytes per 60 frames: " + string.Join(", ", windows));
        Assert.Equal(50, _engine.Tweens.Count);
    }
}
