/*
 * Runs scene loads through EngineLoop and a BuildList, whose entries are indexed from 0 in the
 * order they are added. An entry has an action that creates the scene's objects and may have a
 * preparation step that reports progress. LoadSceneAsync starts that step, and a later RunFrame
 * activates the scene once preparation is finished and activation is allowed.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Scenes;
using BossBash.Testing;


namespace BossBash.Engine.Tests.Core;

public sealed class SceneTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Loading_an_index_outside_the_build_logs_an_error_and_keeps_the_scene()
    {
        var log = new CaptureLogSink();
        try
        {
            var build = new BuildList();
            build.Add("only", () => new SceneObject("only-object"));
            using var engine = new EngineLoop(build);
            Log.AddSink(log);
            engine.Scenes.LoadSceneNow(0);
            Assert.False(engine.Scenes.LoadScene(5));
            Assert.Null(engine.Scenes.LoadSceneAsync(-1));
            engine.RunFrame(Dt);
            Assert.Equal(0, engine.Scenes.ActiveSceneIndex);
            Assert.NotNull(SceneObject.Find("only-object"));
            // One error for index 5 and one for -1; the load of index 0 adds none.
            Assert.Equal(2, log.ErrorCount);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Background_load_reports_progress_holds_at_point_nine_until_allowed_then_activates()
    {
        // The two events pin the background step in place: halfway tells the test that 0.5 has
        // been reported, and gate keeps the step there while progress is read. The ten-second
        // limits turn a hang into a failure.
        using var gate = new ManualResetEventSlim();
        using var halfway = new ManualResetEventSlim();
        var build = new BuildList();
        build.Add("start", () => new SceneObject("start-object"));
        build.Add("level", () => new SceneObject("level-object"), progress =>
        {
            progress.Report(0.5f);
            halfway.Set();
            gate.Wait(TimeSpan.FromSeconds(10));
            progress.Report(1f);
        });
        using var engine = new EngineLoop(build);
        engine.Scenes.LoadSceneNow(0);
        var op = engine.Scenes.LoadSceneAsync(1)!;
        op.AllowSceneActivation = false;
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(10)));
        engine.RunFrame(Dt);
        // Preparation fills only the first 0.9 of the progress, so a reported 0.5 shows as 0.5 *
        // 0.9 = 0.45.
        Assert.Equal(0.45f, op.Progress, 3);
        Assert.False(op.IsDone);
        gate.Set();
        // The step finishes on its own thread some time after the gate opens, so the test must
        // wait before it counts frames.
        SpinUntil(() => op.Progress >= 0.9f);
        for (var i = 0; i < 5; i++)
        {
            engine.RunFrame(Dt);
        }
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal(0, engine.Scenes.ActiveSceneIndex);

        op.AllowSceneActivation = true;
        engine.RunFrame(Dt);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(SceneObject.Find("level-object"));
        Assert.Null(SceneObject.Find("start-object"));
    }

    /// <summary>
    /// Polls for up to ten seconds. The condition is checked once more at the end, so running out
    /// of time fails the test instead of returning quietly.
    /// </summary>
    private static void SpinUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
        }
        Assert.True(condition());
    }

    [Fact]
    public void Preparing_on_the_main_thread_makes_activation_frame_deterministic()
    {
        var build = new BuildList();
        build.Add("a", () => { });
        build.Add("b", () => new SceneObject("b-object"), p => p.Report(1f));
        using var engine = new EngineLoop(build) { Scenes = { PrepareOnMainThread = true } };
        engine.Scenes.LoadSceneNow(0);
        var op = engine.Scenes.LoadSceneAsync(1)!;
        // Preparation has already finished inside the LoadSceneAsync call, so no waiting is needed
        // and the very next frame activates the scene.
        Assert.Equal(0.9f, op.Progress, 3);
        engine.RunFrame(Dt);
        Assert.True(op.IsDone);
    }
}
