/*
 * Shows that static facades such as Time, Screen, Prefs and Log work on the state of the current
 * EngineLoop. Creating a loop makes it current, so a test must build one before it touches a
 * facade. The first test fills that state with unusual values, disposes the loop and checks the
 * defaults in a second one. The others run two loops on separate threads and follow one loop into
 * a task and beyond its disposal.
 */
using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Core;

/// <summary>What the static facades hold belongs to one loop: a new loop starts clean, and loops side by side never mix.</summary>
public sealed class EngineStateTests
{
    // Both a per-loop value and a debug-console container with one action.
    private sealed class Marker
    {
        public int Value;

        public void Poke() => Value++;
    }

    [Fact]
    public void A_new_loop_starts_from_a_clean_state_whatever_the_last_one_left()
    {
        using (var first = new EngineLoop())
        {
            Time.TimeScale = 0.25f;
            Time.FixedDeltaTime = 0.01f;
            Screen.Width = 333;
            QualitySettings.Level = 0;
            Display.HasWindow = true;
            AudioListener.Volume = 0.2f;
            AudioListener.Mute = true;
            Prefs.Store = new MemoryKeyValueStore();
            Prefs.SetInt("moneyCount", 5);
            Analytics.Current.LogEvent("left behind");
            Input.Device = new ScriptedInputDevice();
            PhysicsWorld.Gravity = new Vector3(0f, -1f, 0f);
            AdNetwork.Configure(new AdNetworkSettings { LoadTime = 9f });
            DebugConsole.Register(new Marker());
            Log.AddSink(new CaptureLogSink());
            Log.Error("an error of the first loop");
            Application.Quit();
            // Left holding on purpose: the request is never released, so the second loop must
            // start without it.
            new TimeScaleRequest("slow").Hold(0.5f);
            // Local keeps one Marker for each loop's state; the second loop must get a fresh one
            // with Value 0.
            first.State.Local<Marker>().Value = 7;
            first.RunFrames(3, 1f / 60f);
            // Confirms that the registration took effect, so the empty list expected later proves
            // a reset.
            Assert.NotEmpty(DebugConsole.Actions);
            Assert.Equal(1, Log.ErrorCount);
            // Queued for a next frame that this loop never runs.
            Input.InjectKey(Key.Escape);
        }

        using var second = new EngineLoop();

        // The defaults expected from here on differ from what the first loop left behind, so a
        // value carried over shows up.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1280, Screen.Width);
        Assert.Equal(2, QualitySettings.Level);
        Assert.False(Display.HasWindow);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Mute);
        Assert.Equal(0, Prefs.GetInt("moneyCount"));
        Assert.Empty(Assert.IsType<MemoryAnalytics>(Analytics.Current).Events);
        Assert.Null(Input.Device);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), PhysicsWorld.Gravity);
        Assert.Equal(1f, AdNetwork.Settings.LoadTime);
        Assert.Empty(DebugConsole.Actions);
        Assert.Equal(0, Log.ErrorCount);
        Assert.False(Application.QuitRequested);
        Assert.Equal(0, TimeScaleArbiter.ActiveCount);
        Assert.Equal(0, second.State.Local<Marker>().Value);
        // Injected keys wait for a frame, so only after running one can the leftover Escape be
        // ruled out.
        second.RunFrame(1f / 60f);
        Assert.False(Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Loops_on_two_threads_at_once_each_see_only_their_own_values()
    {
        using var bothReady = new Barrier(2);
        // Each thread fills its own slot. The checks run after the joins, on the test's thread,
        // because an assertion thrown on a plain thread would end the process.
        var seen = new (int Width, int Frames, int Money)[2];

        void Play(int index, int width, int frames)
        {
            using var engine = new EngineLoop();
            Screen.Width = width;
            Prefs.SetInt("moneyCount", width);
            // Both loops exist and have written before either reads.
            bothReady.SignalAndWait();
            engine.RunFrames(frames, 1f / 60f);
            // The second meeting holds both back until all frames have run, so neither loop is
            // disposed while the other is still stepping.
            bothReady.SignalAndWait();
            seen[index] = (Screen.Width, Time.FrameCount, Prefs.GetInt("moneyCount"));
        }

        // Widths and frame counts differ between the threads, so a mixed-up value can't pass by
        // chance.
        var a = new Thread(() => Play(0, 640, 3));
        var b = new Thread(() => Play(1, 800, 5));
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.Equal((640, 3, 640), seen[0]);
        Assert.Equal((800, 5, 800), seen[1]);
    }

    [Fact]
    public async Task Work_started_from_a_loops_flow_sees_that_loop_and_a_disposed_loops_state_stays_readable()
    {
        var engine = new EngineLoop();
        Screen.Width = 999;
        // The lambda can run on a pool thread that never created a loop, so the current loop has
        // to travel with the task.
        var fromTask = await Task.Run(() => (EngineLoop.Current, Screen.Width));
        Assert.Same(engine, fromTask.Current);
        Assert.Equal(999, fromTask.Width);

        // Disposed by hand instead of with using, because the checks that matter come afterwards.
        engine.Dispose();
        // The host saves after its loop is gone: the store and the rest are still the last loop's.
        Assert.Null(EngineLoop.Current);
        Assert.Equal(999, Screen.Width);
        Assert.Same(engine.State, EngineState.Current);
    }
}
