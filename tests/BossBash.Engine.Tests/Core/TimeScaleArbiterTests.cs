/*
 * Checks how TimeScaleArbiter combines requests to slow or stop time. A TimeScaleRequest holds a
 * scale until Release, or pulses it for a set time with an optional ease back; the lowest active
 * scale applies, and 1 when there is none. This is kept apart from Time.TimeScale, which belongs
 * to the game rules. Tests advance the engine to let pulses run out, then check that the scale is
 * 1 and no request is left active.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Scenes;

namespace BossBash.Engine.Tests.Core;

/// <summary>Slow motion, hit-stop, replays and pauses meet in one arbiter: whatever the order, time comes back to normal.</summary>
public sealed class TimeScaleArbiterTests : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary, so 64 frames add up to one second without rounding error.
    /// </summary>
    private const float Dt = 1f / 64f;
    private readonly EngineLoop _engine;

    public TimeScaleArbiterTests()
    {
        // Two scenes, because one test needs somewhere to go when it changes scene.
        var build = new BuildList();
        build.Add("a", () => _ = new SceneObject("in a"));
        build.Add("b", () => _ = new SceneObject("in b"));
        _engine = new EngineLoop(build);
        _engine.Scenes.LoadSceneNow(0);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Runs the given real time and returns how far the game clock moved: one second is 64 frames,
    /// which at a scale of 0.3 gives about 0.3.
    /// </summary>
    private static float Seconds(EngineLoop e, float seconds)
    {
        var before = Time.TimeSinceStart;
        e.RunFrames((int)MathF.Round(seconds / Dt), Dt);
        return Time.TimeSinceStart - before;
    }

    [Fact]
    public void The_slowest_request_wins_and_releasing_all_gives_normal_speed_back()
    {
        var slow = new TimeScaleRequest("slow");
        var stop = new TimeScaleRequest("stop");
        slow.Hold(0.3f);
        stop.Hold(0.05f);
        Assert.Equal(0.05f, TimeScaleArbiter.Scale);
        // With the lower request gone, the other one's 0.3 must apply again without being asked
        // for anew.
        stop.Release();
        Assert.Equal(0.3f, TimeScaleArbiter.Scale);
        Assert.Equal(0.3f, Seconds(_engine, 1f), 3);
        slow.Release();
        Assert.Equal((1f, 0), (TimeScaleArbiter.Scale, TimeScaleArbiter.ActiveCount));
        // The rules' own time scale is never touched.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_pulse_holds_on_real_time_then_eases_back_to_exactly_normal_and_goes_away()
    {
        var slow = new TimeScaleRequest("slow motion");
        slow.Pulse(0.33f, 1f, 0.5f);
        // 32 frames are half a real second but only 0.165 s of slowed game time. A hold counted in
        // game time would last about three times too long and fail the next check.
        _engine.RunFrames(32, Dt);
        Assert.Equal(0.33f, TimeScaleArbiter.Scale, 3);
        _engine.RunFrames(48, Dt); // 1.25 s: a quarter into the ease
        // The ease runs from 1 s to 1.5 s. A straight line would give about 0.5 here; the wide
        // range leaves the shape of the curve free.
        Assert.InRange(TimeScaleArbiter.Scale, 0.34f, 0.6f);
        // 100 frames in all, or 1.5625 s, just past the end of the ease.
        _engine.RunFrames(20, Dt);
        Assert.Equal((1f, false, 0), (TimeScaleArbiter.Scale, slow.IsActive, TimeScaleArbiter.ActiveCount));
    }

    // Every order of slow motion (s), hit-stop (h) and a replay freeze (r), started and ended in turn.
    [Theory]
    [InlineData("s+ h+ h- s-")]
    [InlineData("h+ s+ s- h-")]
    [InlineData("s+ r+ s- r-")]
    [InlineData("r+ h+ r- h-")]
    [InlineData("s+ h+ r+ r- h- s-")]
    [InlineData("r+ s+ h+ s- r- h-")]
    public void Requests_never_leave_time_slowed_or_stopped_in_any_order(string steps)
    {
        var requests = new Dictionary<char, (TimeScaleRequest Request, float Scale)>
        {
            ['s'] = (new TimeScaleRequest("slow motion"), 0.33f),
            ['h'] = (new TimeScaleRequest("hit-stop"), 0.04f),
            ['r'] = (new TimeScaleRequest("replay"), 0f),
        };
        var held = new HashSet<char>();
        foreach (var step in steps.Split(' '))
        {
            var (request, scale) = requests[step[0]];
            if (step[1] == '+')
            {
                request.Hold(scale);
                held.Add(step[0]);
            }
            else
            {
                request.Release();
                held.Remove(step[0]);
            }
            // Works out the answer independently, as the lowest scale still held, starting from 1.
            // For "s+ h+ h- s-" the values are 0.33, 0.04, 0.33 and 1.
            var expected = 1f;
            foreach (var h in held)
            {
                expected = MathF.Min(expected, requests[h].Scale);
            }
            Assert.Equal(expected, TimeScaleArbiter.Scale);
            // A frame after each step lets the engine act on the requests between changes, so the
            // next check also covers what carries over.
            _engine.RunFrame(Dt);
        }
        Assert.Equal((1f, 0), (TimeScaleArbiter.Effective, TimeScaleArbiter.ActiveCount));
    }

    [Fact]
    public void A_kill_during_hit_stop_keeps_slow_motion_after_the_hit_stop_ends_and_then_normal_speed()
    {
        var stop = new TimeScaleRequest("hit-stop");
        var slow = new TimeScaleRequest("slow motion");
        // 0.07 s is about 4.5 frames, so the stop is over by the nine frames run before the second
        // check, while slow motion is still in its one-second hold.
        stop.Pulse(0.04f, 0.07f);
        _engine.RunFrame(Dt);
        slow.Pulse(0.33f, 1f, 0.5f);
        Assert.Equal(0.04f, TimeScaleArbiter.Scale);
        _engine.RunFrames(8, Dt);
        Assert.Equal(0.33f, TimeScaleArbiter.Scale, 3);
        // Slow motion has now had 136 frames, or 2.125 s, beyond its 1.5 s of hold and ease.
        _engine.RunFrames(128, Dt);
        Assert.Equal((1f, 0), (TimeScaleArbiter.Effective, TimeScaleArbiter.ActiveCount));
    }

    [Fact]
    public void An_ad_or_a_pause_stops_the_clocks_of_timed_requests_and_gives_back_the_rules_time_scale()
    {
        var slow = new TimeScaleRequest("slow motion");
        slow.Pulse(0.33f, 0.5f);
        // The ad runner saves the rules' scale, sets 0 and puts it back: slow motion is not in it.
        var saved = Time.TimeScale;
        Time.TimeScale = 0f;
        // Two seconds are four times the length of the pulse, so finding it still active shows
        // that its clock stands still while the rules' scale is 0.
        Assert.Equal(0f, Seconds(_engine, 2f));
        Assert.True(slow.IsActive);
        Time.TimeScale = saved;
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.33f, TimeScaleArbiter.Effective, 3);

        // A request made with pauses set also stops the clocks of timed requests while it is held
        // at 0, so the pulse outlives this pause as well.
        var pause = new TimeScaleRequest("pause", pauses: true);
        pause.Hold(0f);
        Assert.Equal(0f, Seconds(_engine, 2f));
        Assert.True(slow.IsActive);
        pause.Release();
        // 40 frames are 0.625 s, enough for the whole 0.5 s pulse, none of which ran during the
        // two stops.
        _engine.RunFrames(40, Dt);
        Assert.Equal((1f, 0), (TimeScaleArbiter.Effective, TimeScaleArbiter.ActiveCount));
    }

    [Fact]
    public void A_scene_change_drops_every_request_even_a_held_stop()
    {
        // No reference is kept, so the test can't release this request; only the scene change can
        // clear it.
        new TimeScaleRequest("replay").Hold(0f);
        new TimeScaleRequest("slow motion").Pulse(0.33f, 5f, 1f);
        Assert.Equal(0f, TimeScaleArbiter.Effective);
        _engine.Scenes.LoadScene(1);
        // The load takes effect in this frame, which must do its work even though game time is
        // stopped.
        _engine.RunFrame(Dt);
        Assert.Equal((1f, 0), (TimeScaleArbiter.Effective, TimeScaleArbiter.ActiveCount));
        Assert.True(Seconds(_engine, 1f) > 0.99f);
    }

    /// <summary>
    /// NaN gives 1, so a bad value leaves time at normal speed, and anything above 1 also gives 1,
    /// because a request can slow time but not speed it up.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Bad_scales_are_clamped_into_zero_to_one(float asked, float applied)
    {
        var r = new TimeScaleRequest("odd");
        r.Hold(asked);
        Assert.Equal(applied, TimeScaleArbiter.Scale);
        r.Release();
        var p = new TimeScaleRequest("odd pulse");
        // NaN lengths must count as already over; otherwise a comparison with NaN, which is false,
        // could keep the pulse active for good.
        p.Pulse(0.5f, float.NaN, float.NaN);
        _engine.RunFrame(Dt);
        Assert.False(p.IsActive);
        Assert.Equal(1f, TimeScaleArbiter.Scale);
    }
}
