/*
 * Runs headless sessions with useDisk off and checks what reaches the game and the report. Script
 * writes a temporary script file, Session.Open takes it in together with a BuildList, and
 * HeadlessHost.Run steps the frames up to the frame or second limit. Results come back through a
 * static list, a captured list of clicks, the log or BuildReport. Time.TimeScale and the BossGame
 * fields are static too, so a test that changes them puts them back.
 */
using System.Numerics;
using BossBash.Desktop.Tests.Support;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.Scenes;
using BossBash.Engine.UI;
using BossBash.Testing;

namespace BossBash.Desktop.Tests;

/// <summary>
/// Test classes of one xunit collection do not run in parallel, which the static state here relies
/// on.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class SessionTests
{
    /// <summary>Writes down the input each frame sees.</summary>
    private sealed class InputRecorder : Behaviour
    {
        /// <summary>
        /// Static because the build's factory creates the component, leaving the test no reference
        /// to it. Entries outlive a session, so a test clears the list first.
        /// </summary>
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
        // Index 0 is the level a run starts in when no --level is given; with two levels, 2 is the
        // first index out of range.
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
        // Lines need not be in time order. With 0.1 s frames, 0.5 falls due in frame 5 and 0 in
        // the very first frame. The repeat is due at 1, 1.25 and 1.5: frame 12 ends at 1.2, too
        // early, so the second Q waits for frame 13.
        string script = Script("at 0.5 tap 100 200\nat 0 key F1\nevery 0.25 from 1 to 1.5 key q\n");
        try
        {
            var options = Options.Parse(["--headless", "--level", "1", "--seconds", "2", "--script", script, "--dt", "0.1"]);
            using var session = Session.Open(options, Build(), useDisk: false);
            // Scaled time now stands still, so a script timed by it would never get past its
            // start.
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
    public void A_scripted_click_presses_the_button_centre_and_an_overlay_in_front_takes_it()
    {
        var clicks = new List<string>();
        var b = new BuildList();
        b.Add("menu", () =>
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            SceneObject MakeButton(string name, string caption, Vector2 at, bool interactable)
            {
                var o = new SceneObject(name, canvas.Transform);
                o.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), at, new Vector2(300, 100));
                o.AddComponent<Image>();
                var button = o.AddComponent<Button>();
                button.Interactable = interactable;
                button.OnClick.AddListener(() => clicks.Add($"{Time.FrameCount} {name}"));
                var label = new SceneObject("label", o.Transform);
                label.AddComponent<RectTransform>().Stretch();
                label.AddComponent<BossBash.Engine.UI.Text>().Value = caption;
                return o;
            }
            MakeButton("PlayButton", "PLAY AGAIN", new Vector2(-400, 0), true);
            MakeButton("Shop", "SHOP", new Vector2(400, 0), false);
            MakeButton("Covered", "HIDDEN", new Vector2(0, 300), true);
            // A panel over the covered button takes presses aimed at it.
            var cover = new SceneObject("cover", canvas.Transform);
            // Same centre as the covered button and larger, 500 by 200 against 300 by 100, so no
            // part of the button stays open. An Image takes the press even with no Button on it.
            cover.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 300), new Vector2(500, 200));
            cover.AddComponent<Image>();
        });
        // One click per frame from 1 to 5. 'play again' matches a caption in another case,
        // 'PlayButton' an object name, 'shop' a button that is not interactable.
        string script = Script("at 0.1 click play again\nat 0.2 click PlayButton\nat 0.3 click shop\nat 0.4 click nothing\nat 0.5 click hidden\n");
        var log = new CaptureLogSink();
        using var scope = Log.AddScopedSink(log);
        try
        {
            var options = Options.Parse(["--headless", "--seconds", "1", "--script", script, "--dt", "0.1"]);
            using var session = Session.Open(options, b, useDisk: false);
            HeadlessHost.Run(session, options);
        }
        finally
        {
            File.Delete(script);
        }

        // 'hidden' in frame 5 does find an interactable button, yet its press lands on the cover
        // and adds no entry.
        Assert.Equal(["1 PlayButton", "2 PlayButton"], clicks);
        Assert.Equal(1, log.Count("Script: click: no interactable button named 'shop'"));
        Assert.Equal(1, log.Count("Script: click: no interactable button named 'nothing'"));
    }

    [Fact]
    public void Frames_stop_the_run_and_the_report_counts_them()
    {
        var options = Options.Parse(["--headless", "--frames", "7"]);
        using var session = Session.Open(options, Build(), useDisk: false);
        HeadlessHost.Run(session, options);
        // Set after the run and read by BuildReport; reset before the checks, so a failing one
        // leaves nothing behind for other tests.
        BossBash.Game.Core.BossGame.moneyCount = 1234;
        BossBash.Game.Core.BossGame.bCanShoot = true;
        var report = session.BuildReport();
        BossBash.Game.Core.BossGame.moneyCount = 0;
        BossBash.Game.Core.BossGame.bCanShoot = false;
        Assert.Equal((0, 7L), (report.Scene, report.Frames));
        Assert.Equal((1234, true, -1), (report.MoneyCount, report.BCanShoot, report.Window));
        Assert.Null(report.Boss);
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
            // 'bad' marks the case that needs the script's path, known only at run time. Parse
            // accepts both cases; the fault shows in Open, where the build is at hand.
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
            // Index 4 is the fifth particle, so the burst must stay at 5 or more.
            return session.Engine.Render.ParticleSystems[0].Particles[4].Position;
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }
}
