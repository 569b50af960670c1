/*
 * Drives the debug console through a real EngineLoop with scripted input, so that registration,
 * the overlay and its buttons are tested together. Tests register an Options object, run frames or
 * call DebugConsole directly, then look at its counter, the UI buttons and the log. The console,
 * the screen size, the input device and the log are reached through static members, so the
 * constructor sets up what it needs after the engine is built.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.Services;
using BossBash.Engine.UI;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Services;

public sealed class DebugConsoleTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineLoop _engine = new();
    private readonly ScriptedInputDevice _input = new();
    private readonly Options _options = new();
    private readonly CaptureLogSink _log = new();

    public DebugConsoleTests()
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
        Input.Device = _input;
        Log.AddSink(_log);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// One container with members the listing must tell apart: AddOne and Explode qualify, while
    /// AddMany takes a parameter, Count returns a value, StaticAction is static and Value is a
    /// property.
    /// </summary>
    public sealed class Options
    {
        public int Added;

        public int Value { get; set; }

        public void AddOne() => Added++;

        public void Explode() => throw new InvalidOperationException("boom");

        public void AddMany(int n) => Added += n;

        public int Count() => Added;

        public static void StaticAction()
        {
        }
    }

    [Fact]
    public void Lists_public_parameterless_void_actions_once_per_container()
    {
        DebugConsole.Register(_options);
        // Registering the same object again must not list its actions twice.
        DebugConsole.Register(_options);

        var mine = new List<string>();
        foreach (var a in DebugConsole.Actions)
        {
            // Comparing by reference leaves out actions that belong to other containers.
            if (ReferenceEquals(a.Container, _options))
            {
                mine.Add(a.Name);
            }
        }
        // Sorting keeps the test independent of the order in which the console lists actions.
        mine.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "AddOne", "Explode" }, mine);
    }

    [Fact]
    public void The_toggle_key_opens_the_overlay_whose_buttons_run_the_actions()
    {
        DebugConsole.Register(_options);
        // A frame without the key shows that registering alone does not open the overlay.
        _engine.RunFrame(Dt);
        Assert.Null(UISystem.FindButton("AddOne"));

        _input.TapKey(Key.F1);
        _engine.RunFrame(Dt);
        Assert.True(DebugConsole.IsVisible);
        var button = UISystem.FindButton("AddOne")!;
        var r = button.RectTransform!.GetScreenRect();
        // The click goes to the centre of the button's screen rectangle and is handled by the next
        // RunFrame.
        _input.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        _engine.RunFrame(Dt);
        Assert.Equal(1, _options.Added);

        _input.TapKey(Key.F1);
        _engine.RunFrame(Dt);
        Assert.False(DebugConsole.IsVisible);
        Assert.Null(UISystem.FindButton("AddOne"));
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_frame_goes_on()
    {
        DebugConsole.Register(_options);
        DebugConsole.Show();
        // The exception may escape neither from this click nor from the frame after it.
        UISystem.FindButton("Explode")!.Click();
        _engine.RunFrame(Dt);
        Assert.True(_log.Contains("boom"));
        Assert.True(DebugConsole.Invoke("AddOne"));
        Assert.False(DebugConsole.Invoke("NoSuchAction"));
        // The count of 1 comes from Invoke("AddOne") alone; the unknown name returned false and
        // ran nothing.
        Assert.Equal(1, _options.Added);
    }

    [Fact]
    public void Registering_while_open_shows_the_new_actions_and_a_new_engine_starts_with_an_empty_console()
    {
        // Show comes before Register on purpose: the overlay that is already open has to pick up
        // the new actions.
        DebugConsole.Show();
        DebugConsole.Register(_options);
        Assert.NotNull(UISystem.FindButton("AddOne"));

        // A new loop is a new game: its own scenes register what they offer.
        using var next = new EngineLoop();
        // Building the second loop must close and empty the console, even though the first loop
        // has not been disposed yet.
        Assert.False(DebugConsole.IsVisible);
        Assert.Empty(DebugConsole.Actions);
        DebugConsole.Toggle();
        Assert.True(DebugConsole.IsVisible);
        Assert.Null(UISystem.FindButton("AddOne"));
        DebugConsole.Register(_options);
        Assert.NotNull(UISystem.FindButton("AddOne"));
    }
}
