/*
 * Fixes the order in which a behaviour's hooks run and the events that trigger them. On an active
 * object outside a scene build, creation and enabling run inside AddComponent, while start waits
 * for the next frame and comes before the first update. Scene builds and templates hold creation
 * hooks back until the building code has finished, so values set after AddComponent are already in
 * place. Probe components write each hook to a journal, and the tests compare its entries after
 * stepping the engine. A second class checks the one-time code warm-up, which keeps static state.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Scenes;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineLoop _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Hooks_run_in_order_created_enabled_started_then_physics_update_late()
    {
        var journal = new List<string>();
        var probe = new SceneObject("A").AddComponent(new Probe { Journal = journal });
        // The hook has already run here, before any frame. Enabling is filtered out of this check.
        Assert.Equal(new[] { "p.create" }, journal.Where(j => j.EndsWith("create")));
        journal.Clear();
        // 0.02 s equals the default fixed step, so the frame contains one physics step. At 1/60 s
        // it would fall short of a step and p.physics could be missing.
        _engine.RunFrame(0.02f);
        Assert.Equal(new[] { "p.start", "p.physics", "p.update", "p.late" }, journal);
    }

    [Fact]
    public void Scene_build_runs_every_creation_hook_before_any_first_active_hook_and_loaded_event_between()
    {
        var journal = new List<string>();
        var build = new BuildList();
        build.Add("one", () =>
        {
            for (var i = 0; i < 3; i++)
            {
                var p = new SceneObject("o" + i).AddComponent<Probe>();
                // Label and journal are set after AddComponent, yet creation is still recorded
                // under them, because the hooks wait until the build action returns.
                p.Label = "o" + i;
                p.Journal = journal;
            }
        });
        using var engine = new EngineLoop(build);
        // Must be attached before the load, which raises the event before it returns.
        engine.Scenes.SceneLoaded += i => journal.Add("loaded" + i);
        engine.Scenes.LoadSceneNow(0);
        engine.RunFrame(Dt);
        var firstStart = journal.FindIndex(j => j.EndsWith("start"));
        var lastCreate = journal.FindLastIndex(j => j.EndsWith("create"));
        var loaded = journal.IndexOf("loaded0");
        var firstUpdate = journal.FindIndex(j => j.EndsWith("update"));
        Assert.True(lastCreate < loaded && loaded < firstStart && journal.FindLastIndex(j => j.EndsWith("start")) < firstUpdate, string.Join(",", journal));
    }

    [Fact]
    public void Designer_values_set_while_building_are_visible_in_the_creation_hook()
    {
        // Stays -1 if the hook runs too early: _report would still be null inside AddComponent,
        // and nothing would be reported.
        var seen = -1;
        var build = new BuildList();
        build.Add("s", () => new SceneObject("x").AddComponent<ValueReader>().Configure(42, v => seen = v));
        using var engine = new EngineLoop(build);
        engine.Scenes.LoadSceneNow(0);
        Assert.Equal(42, seen);
    }

    private sealed class ValueReader : Behaviour
    {
        private int _value;
        private Action<int>? _report;

        /// <summary>
        /// Returns the component so that the build action can configure it in one expression.
        /// </summary>
        public ValueReader Configure(int value, Action<int> report)
        {
            _value = value;
            _report = report;
            return this;
        }

        protected internal override void OnCreate() => _report?.Invoke(_value);
    }

    [Fact]
    public void An_object_created_inactive_is_created_when_first_activated_and_disables_on_deactivation()
    {
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal });
        // A whole frame under an inactive parent must leave no trace, not even creation.
        _engine.RunFrame(Dt);
        Assert.Empty(journal);

        // Activation runs creation and enabling of the child's probe before it returns; start
        // still waits for the next frame.
        parent.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);
        _engine.RunFrame(Dt);
        Assert.Contains("p.start", journal);

        journal.Clear();
        parent.SetActive(false);
        _engine.RunFrame(Dt);
        // The exact match also shows that the frame after deactivation ran no update.
        Assert.Equal(new[] { "p.disable" }, journal);
        // Only the parent was switched off. The child's own flag stays true, but its effective
        // state follows the parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Disabled_behaviour_skips_updates_and_start_waits_until_enabled()
    {
        var journal = new List<string>();
        var probe = new SceneObject("A").AddComponent(new Probe { Journal = journal });
        // Creation and enabling already ran in AddComponent, so this stops the probe before its
        // first start.
        probe.Enabled = false;
        _engine.RunFrames(3, Dt);
        Assert.DoesNotContain("p.start", journal);
        Assert.DoesNotContain("p.update", journal);
        probe.Enabled = true;
        _engine.RunFrame(Dt);
        Assert.Contains("p.start", journal);
        // The three skipped frames are not made up for: start and a single update happen in the
        // frame after enabling.
        Assert.Equal(1, journal.Count(j => j == "p.update"));
    }

    [Fact]
    public void Object_created_during_update_gets_start_before_its_first_update_next_frame()
    {
        var journal = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Journal = journal;
        _engine.RunFrame(Dt);
        // The spawner's update created the probe in mid-frame, and its creation hooks ran at once,
        // but start and update are left to the next frame.
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);
        _engine.RunFrame(Dt);
        // Index 2 is the first entry after create and enable, so start comes ahead of the update
        // counted below.
        Assert.Equal("p.start", journal[2]);
        Assert.Equal(1, journal.Count(j => j == "p.update"));
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = new();
        private bool _done;

        protected internal override void OnUpdate()
        {
            // Spawns only once; a second probe in the next frame would add its own entries to the
            // journal and spoil the index check.
            if (_done)
            {
                return;
            }
            _done = true;
            new SceneObject("spawned").AddComponent(new Probe { Journal = Journal });
        }
    }

    [Fact]
    public void Only_types_overriding_a_hook_join_its_list()
    {
        for (var i = 0; i < 10; i++)
        {
            new SceneObject("inert" + i).AddComponent<Inert>();
        }
        new SceneObject("counter").AddComponent<Counter>();
        _engine.RunFrame(Dt);
        // The ten Inert objects add nothing to the list, so the single entry is the Counter.
        Assert.Equal(1, _engine.Objects.UpdateHookCount);
    }

    [Fact]
    public void An_exception_in_one_hook_is_logged_and_the_others_still_run()
    {
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            // Created before the counter, so its exception comes first in the update order and
            // would stop the counter if it got out.
            new SceneObject("bad").AddComponent<Thrower>();
            var counter = new SceneObject("good").AddComponent<Counter>();
            // Two frames show that the failure is contained each time it happens, not just once.
            _engine.RunFrames(2, Dt);
            Assert.Equal(2, counter.Updates);
            // The log line has to name both the type and the object, so that a reader can find the
            // culprit.
            Assert.Contains(capture.Lines, l => l.Item2.Contains("Thrower") && l.Item2.Contains("'bad'"));
        }
        finally
        {
            // Detached even when an assertion fails, so the sink doesn't keep collecting.
            Log.RemoveSink(capture);
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Template_instantiation_places_the_tree_then_runs_creation_hooks_at_once()
    {
        Vector3 seenAt = default;
        var template = new ObjectTemplate("crate", () =>
        {
            var root = new SceneObject("Crate");
            new SceneObject("Lid", root.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
            // The reader is attached while the root is still at the origin. It reports (5, 0, 2)
            // only if its creation hook waits until Instantiate has placed the tree.
            root.AddComponent<PositionReader>().Report = p => seenAt = p;
            return root;
        });
        var made = template.Instantiate(new Vector3(5, 0, 2), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 0, 2), seenAt);
        // The lid's local offset (0, 1, 0) is added to the root's (5, 0, 2), as there is no
        // rotation.
        Assert.Equal(new Vector3(5, 1, 2), made.Transform.Find("Lid")!.Position);
        // Runs the factory again, so each call gives a separate tree.
        var second = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(made, second);
    }

    private sealed class PositionReader : Behaviour
    {
        public Action<Vector3>? Report;

        protected internal override void OnCreate() => Report?.Invoke(Transform.Position);
    }
}

/// <summary>
/// Checks that the warm-up does nothing until enabled and then does its work a single time. The
/// count is static and isn't reset, so the opening check for 0 holds only if no enabled warm-up ran
/// earlier in the process.
/// </summary>
public sealed class CodeWarmUpTests
{
    [Fact]
    public void The_warm_up_compiles_the_engine_and_physics_library_once_and_never_throws()
    {
        // A call while disabled must not use up the one run, since the call after enabling still
        // has to prepare methods.
        CodeWarmUp.RunOnce();
        Assert.Equal(0, CodeWarmUp.MethodsPrepared);

        CodeWarmUp.Enabled = true;
        try
        {
            CodeWarmUp.RunOnce();
            var first = CodeWarmUp.MethodsPrepared;
            // A loose lower limit, because the exact number moves whenever the covered code
            // changes.
            Assert.True(first > 1000, $"methods prepared: {first}");
            CodeWarmUp.RunOnce();
            Assert.Equal(first, CodeWarmUp.MethodsPrepared);
        }
        finally
        {
            // Switched off again so that later tests in the process don't pay for a warm-up.
            CodeWarmUp.Enabled = false;
        }
    }
}
