using System.Numerics;
using BossBash.Desktop.Tests.Support;
using BossBash.Engine;

namespace BossBash.Desktop.Tests;

[Collection(GpuCollection.Name)]
public sealed class SessionTests
{
    /// <summary>Writes down the input each frame sees.</summary>
    private sealed class InputRecorder : Behaviour
    {
        public static readonly List<string> Seen = [];

        protected override void OnUpdate()
        {
            if (Input.PrimaryPressed) Seen.Add($"{Time.FrameCount} press {Input.PointerPosition.X},{Input.PointerPosition.Y}");
            if (Input.GetKeyDown(Key.Q)) Seen.Add($"{Time.FrameCount} Q");
            if (Input.GetKeyDown(Key.F1)) Seen.Add($"{Time.FrameCount} F1");
        }
    }

    private static BuildList Build()
    {
        var b = new BuildList();
        b.Add("empty", () => { });
        b.Add("recorder", () => new SceneObject("rec").AddComponent<InputRecorder>());
        return b;
    }

    private static string Script(string text)
    {
        string path = Path.GetTempFileName();
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_script_action_reaches_the_first_frame_whose_unscaled_time_reaches_it_even_while_paused()
    {
        InputRecorder.Seen.Clear();
        string script = Script("at 0.5 tap 100 200\nat 0 key F1\nevery 0.25 from 1 to 1.5 key q\n");
        try
        {
            var options = Options.Parse(["--headless", "--level", "1", "--seconds", "2", "--script", script, "--dt", "0.1"]);
            using var session = Session.Open(options, Build(), useDisk: false);
            Time.TimeScale = 0f;
            Assert.Equal(0, HeadlessHost.Run(session, options));

            Assert.Equal(20, session.Frames);
            Assert.Equal(1, session.Engine.Scenes.ActiveSceneIndex);
            // Frame n ends at unscaled time n * 0.1.
            Assert.Equal(["1 F1", "5 press 100,200", "10 Q", "13 Q", "15 Q"], InputRecorder.Seen);
        }
        finally
        {
            File.Delete(script);
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void Frames_stop_the_run_and_the_report_counts_them()
    {
        var options = Options.Parse(["--headless", "--frames", "7"]);
        using var session = Session.Open(options, Build(), useDisk: false);
        HeadlessHost.Run(session, options);
        var report = session.BuildReport();
        Assert.Equal((0, 7L), (report.Scene, report.Frames));
        Assert.Equal(7 / 60.0, report.Seconds, 4);
        Assert.True(report.FrameMsMax >= report.FrameMsP50);
    }

    [Theory]
    [InlineData("--level", "2", "build index 2")]
    [InlineData("--script", "bad", "unknown key 'Jump'")]
    public void Faults_that_depend_on_the_build_are_option_errors(string option, string value, string mentions)
    {
        string script = Script("# fine\nat 1 key Jump\n");
        try
        {
            var options = Options.Parse(["--headless", option, value == "bad" ? script : value]);
            var e = Assert.Throws<OptionsException>(() => Session.Open(options, Build(), useDisk: false));
            Assert.Contains(option, e.Message, StringComparison.Ordinal);
            Assert.Contains(mentions, e.Message, StringComparison.Ordinal);
            if (option == "--script") Assert.Contains(":2:", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        static Vector3 Run(int seed)
        {
            var b = new BuildList();
            b.Add("sparks", () =>
            {
                var ps = new SceneObject("ps").AddComponent<ParticleSystem>();
                ps.Burst = 5;
            });
            var options = Options.Parse(["--headless", "--frames", "3", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            using var session = Session.Open(options, b, useDisk: false);
            HeadlessHost.Run(session, options);
            return session.Engine.Render.ParticleSystems[0].Particles[4].Position;
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }
}
