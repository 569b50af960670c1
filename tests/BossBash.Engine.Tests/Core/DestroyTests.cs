/*
 * Pins down when destruction takes effect. A normal Destroy only records a request; the object
 * still takes part in the next RunFrame, and is disabled, destroyed and dropped from lookups by
 * the time that call returns. DestroyImmediate does the same work before it returns. Most tests
 * step the shared _engine and read the result from a journal written by Probe components, while
 * the scene tests create their own EngineLoop because they need a BuildList.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Scenes;


namespace BossBash.Engine.Tests.Core;

public sealed class DestroyTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineLoop _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_the_reference_reports_it()
    {
        var journal = new List<string>();
        var obj = new SceneObject("A");
        var probe = obj.AddComponent(new Probe { Journal = journal });
        _engine.RunFrame(Dt);
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Assert.Same(obj, SceneObject.Find("A"));
        _engine.RunFrame(Dt);
        Assert.True(obj.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.Null(SceneObject.Find("A"));
        // Only the last two entries are compared: disable comes before destroyed, and no hook of
        // the probe may follow them.
        Assert.Equal(new[] { "p.disable", "p.destroyed" }, journal.Skip(journal.Count - 2));
        var updatesBefore = journal.Count(j => j == "p.update");
        _engine.RunFrames(3, Dt);
        Assert.Equal(updatesBefore, journal.Count(j => j == "p.update"));
    }

    [Fact]
    public void Destroy_immediate_runs_hooks_before_returning_and_takes_children()
    {
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal });
        // No frame has run, so the journal below holds no start or update entry. The probe sits on
        // the child, which shows that the hooks reach down the tree.
        SceneObject.DestroyImmediate(parent);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "p.create", "p.enable", "p.disable", "p.destroyed" }, journal);
    }

    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(1f, 0.25f, 4)]
    public void Destroy_after_a_delay_happens_on_the_frame_the_scaled_time_is_reached(float delay, float dt, int expectedFrame)
    {
        var obj = new SceneObject("timed");
        SceneObject.Destroy(obj, delay);
        var frame = 0;
        // The cap turns an object that is never destroyed into a failed range check instead of an
        // endless loop.
        while (!obj.IsDestroyed && frame < 1000)
        {
            _engine.RunFrame(dt);
            frame++;
        }
        // The expected frame is delay divided by dt, such as 0.5 / 0.1 = 5. One extra frame is
        // allowed, since summed float steps can land just short of the delay.
        Assert.InRange(frame, expectedFrame, expectedFrame + 1);
    }

    [Fact]
    public void Delayed_destroy_waits_while_time_is_stopped()
    {
        var obj = new SceneObject("paused");
        SceneObject.Destroy(obj, 0.1f);
        // With the scale at zero, a full second of frames adds nothing to scaled time, so the 0.1
        // s delay makes no progress.
        Time.TimeScale = 0f;
        _engine.RunFrames(60, Dt);
        Assert.False(obj.IsDestroyed);
        Time.TimeScale = 1f;
        // 0.1 s is six frames at 1/60, and the seventh covers rounding.
        _engine.RunFrames(7, Dt);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var obj = new SceneObject("A");
        var counter = obj.AddComponent<Counter>();
        _engine.RunFrame(Dt);
        Component.Destroy(counter);
        _engine.RunFrame(Dt);
        Assert.True(counter.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Counter>());
        // If the counter were still listed, these two frames would raise its count to 4.
        _engine.RunFrames(2, Dt);
        Assert.Equal(2, counter.Updates); // the frame of the request still updates it
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_scene_change_and_the_rest_is_destroyed()
    {
        var build = new BuildList();
        build.Add("a", () => new SceneObject("scene-a"));
        build.Add("b", () => new SceneObject("scene-b"));
        using var engine = new EngineLoop(build);
        engine.Scenes.LoadSceneNow(0);
        var kept = new SceneObject("bus");
        new SceneObject("bus-child", kept.Transform);
        // Called on the parent alone; the child must survive with it.
        kept.KeepAcrossLoads();
        var sceneA = SceneObject.Find("scene-a")!;
        // Unlike LoadSceneNow, this only queues the change, so scene-a is still alive until the
        // next frame.
        engine.Scenes.LoadScene(1);
        Assert.False(sceneA.IsDestroyed);
        engine.RunFrame(Dt);
        Assert.True(sceneA.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(SceneObject.Find("bus-child"));
        Assert.NotNull(SceneObject.Find("scene-b"));
        Assert.Equal(1, engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void An_unload_takes_every_scene_behaviour_out_of_the_frame_lists_and_the_kept_ones_run_on_in_order()
    {
        var journal = new List<string>();
        var build = new BuildList();
        build.Add("a", () =>
        {
            for (var i = 0; i < 50; i++)
            {
                new SceneObject($"a{i}").AddComponent(new Probe { Journal = journal, Label = $"a{i}" });
            }
        });
        build.Add("b", () => new SceneObject("b0").AddComponent(new Probe { Journal = journal, Label = "b0" }));
        using var engine = new EngineLoop(build);
        engine.Scenes.LoadSceneNow(0);
        var first = new SceneObject("kept-first");
        first.AddComponent(new Probe { Journal = journal, Label = "k1" });
        first.KeepAcrossLoads();
        var second = new SceneObject("kept-second");
        second.AddComponent(new Probe { Journal = journal, Label = "k2" });
        second.KeepAcrossLoads();
        engine.RunFrame(Dt);
        // Taken with scene a and both kept objects alive. The change removes the 50 objects of
        // scene a and adds b0, hence the -50 + 1 below.
        var before = engine.Objects.Count;

        engine.Scenes.LoadScene(1);
        engine.RunFrame(Dt);
        // Drops the entries of the frame that swapped scenes, so what remains comes from one whole
        // frame after it.
        journal.Clear();
        engine.RunFrame(Dt);

        Assert.Equal(before - 50 + 1, engine.Objects.Count);
        // The kept probes come first because they joined the update list before b0, and removing
        // the 50 entries ahead of them must not disturb that order.
        Assert.Equal(["k1.update", "k2.update", "b0.update"], journal.FindAll(e => e.EndsWith(".update", StringComparison.Ordinal)));
        Assert.DoesNotContain(journal, e => e.StartsWith('a'));
    }
}
