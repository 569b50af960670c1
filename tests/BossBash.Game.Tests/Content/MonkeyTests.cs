/*
 * Plays the game with a seeded stream of random input and checks its state after each frame.
 * Scenes supplies the build indexes; for each one the test loads that scene, then repeats Act, one
 * frame and Check until the run is over. Act notes what it did in _recent, so that a failing Check
 * can print the steps that led there. Check also carries _framesWithoutAWayOn from one frame to
 * the next, so it has to run once per frame. The lists held as fields are scratch space, cleared
 * before each use.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.Content;

/// <summary>
/// Random taps, keys and button presses on the real build, starting once on every scene and going wherever the
/// buttons lead (shops, result, restarts, the start scene, ads). After every frame: no exception or error, cash
/// never negative, nothing in the boss NaN or infinite, and whenever the window manager is idle exactly one window
/// on screen; and never for long a state where a mouse player has no way on (no throw and no control that a
/// press would reach). BOSSBASH_LONG_TESTS=1 plays far longer.
/// </summary>
[Trait("Category", "Long")]
public sealed class MonkeyTests : GameFixture
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly List<Button> _buttons = new();
    private readonly List<Rigidbody> _bodies = new();
    /// <summary>
    /// The latest actions, oldest first, each with its frame number; Act keeps at most 25.
    /// </summary>
    private readonly Queue<string> _recent = new();
    private readonly List<Selectable> _controls = new();

    // Longer than any wait a player sits through without a control (a loading screen, an advertisement's
    // countdown, the logo): past it, only a key would get out.
    private const int MaxFramesWithoutAWayOn = (int)(20f / Dt);
    /// <summary>
    /// Length of the current unbroken run of stuck frames. One frame with a way on sets it back to
    /// zero, so short waits never add up.
    /// </summary>
    private int _framesWithoutAWayOn;

    public MonkeyTests() : base(GameContent.CreateBuildList())
    {
        // The monkey presses the testing keys too.
        DebugOptions.Enabled = true;
    }

    /// <summary>
    /// Static because xunit reads the cases without a test instance, so it makes its own build list
    /// instead of using the fixture's engine.
    /// </summary>
    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int>();
        var build = GameContent.CreateBuildList();
        for (var i = 0; i < build.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_play_from_every_scene_breaks_no_invariant(int scene)
    {
        // The seed depends only on the scene, so scene 2 draws from seed 1002 on every run and a
        // failure can be replayed with the same rolls.
        var seed = 1000 + scene;
        var random = new Random(seed);
        Engine.Scenes.LoadSceneNow(scene);
        var frames = LongRuns.Pick(quick: 6000, soak: 300_000);
        var visited = new HashSet<string>();
        for (var frame = 0; frame < frames; frame++)
        {
            // Input goes in before the frame that handles it, and Check then sees the outcome of
            // that same frame.
            Act(random, frame);
            Frames(1);
            Check(seed, frame);
            // One entry per pair of scene and window, such as "1/2"; -1 stands for a scene without
            // a live window manager.
            visited.Add(Engine.Scenes.ActiveSceneIndex + "/" + (GUIManager.Instance is { IsDestroyed: false } g ? g.CurrentWindowId : -1));
        }

        // Random play that never left the first screen would prove little.
        Assert.True(visited.Count >= 3, "visited only " + string.Join(", ", visited));
    }

    /// <summary>
    /// Of 100 rolls, 6 tap anywhere, 4 tap the boss, 2 press a key, 5 click a button and 83 leave
    /// the frame alone, which gives animations and timers room to run. When the boss has no screen
    /// point, his 4 rolls fall through to the key branch.
    /// </summary>
    private void Act(Random random, int frame)
    {
        var roll = random.Next(100);
        string? action = null;
        if (roll < 6)
        {
            var (x, y) = (random.NextSingle() * Screen.Width, random.NextSingle() * Screen.Height);
            Tap(x, y);
            action = FormattableString.Invariant($"tap {x:0} {y:0}");
        }
        else if (roll < 10 && BossView.ScreenPoint() is { } boss)
        {
            Tap(boss.X, boss.Y);
            action = "tap boss";
        }
        else if (roll < 12)
        {
            // One press in three is any key at all; the rest are split evenly between Q and E.
            var key = random.Next(3) == 0 ? Keys[random.Next(Keys.Length)] : (random.Next(2) == 0 ? Key.Q : Key.E);
            Input.InjectKey(key);
            action = "key " + key;
        }
        else if (roll < 17 && PickButton(random) is { } button)
        {
            // PickButton only returns buttons whose RectTransform is set, so it cannot be null
            // here.
            var centre = button.RectTransform!.GetScreenRect().Center;
            Tap(centre.X, centre.Y);
            action = "click " + button.SceneObject.Name;
        }
        if (action is not null)
        {
            _recent.Enqueue(frame.ToString(CultureInfo.InvariantCulture) + ": " + action);
            if (_recent.Count > 25)
            {
                _recent.Dequeue();
            }
        }
    }

    /// <summary>
    /// Picks evenly among the active, interactable buttons whose centre is on screen, or returns
    /// null when there are none. It does not ask whether another control covers the centre, unlike
    /// HasAWayOnForTheMouse.
    /// </summary>
    private Button? PickButton(Random random)
    {
        _buttons.Clear();
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        foreach (var o in Engine.Objects.All)
        {
            if (o.ActiveInHierarchy && o.GetComponent<Button>() is { IsInteractable: true, RectTransform: { } rect } b
                && screen.Contains(rect.GetScreenRect().Center))
            {
                _buttons.Add(b);
            }
        }
        return _buttons.Count == 0 ? null : _buttons[random.Next(_buttons.Count)];
    }

    private void Check(int seed, int frame)
    {
        string Where() => $"seed {seed}, frame {frame}, scene {Engine.Scenes.ActiveSceneIndex}; last actions:\n" + string.Join("\n", _recent);

        // Message arguments are built on every call, passing or not, so FirstError must also cope
        // with a log that holds no error.
        Assert.True(Log.ExceptionCount == 0 && Logs.ErrorCount == 0, FirstError() + "\n" + Where());
        Assert.True(BossGame.moneyCount >= 0 && BossGame.moneyEearn >= 0, $"cash {BossGame.moneyCount}, earned {BossGame.moneyEearn}; " + Where());

        if (BossPawn.Instance is { IsDestroyed: false } boss)
        {
            Assert.False(float.IsNaN(boss.health), "boss health is NaN; " + Where());
            _bodies.Clear();
            boss.SceneObject.GetComponentsInChildren(_bodies, includeInactive: true);
            if (boss.pelvis is { } pelvis)
            {
                // Added by hand so that the pelvis is checked even if the search below the boss's
                // object does not find it; a second entry only repeats the check.
                _bodies.Add(pelvis);
            }
            foreach (var body in _bodies)
            {
                Assert.True(Finite(body.Position) && Finite(body.Velocity) && Finite(body.AngularVelocity),
                    $"boss bone {body.SceneObject.Name} at {body.Position}, moving {body.Velocity}; " + Where());
            }
        }

        _framesWithoutAWayOn = HasAWayOnForTheMouse() ? 0 : _framesWithoutAWayOn + 1;
        Assert.True(_framesWithoutAWayOn <= MaxFramesWithoutAWayOn,
            $"for {_framesWithoutAWayOn} frames no throw and no control in reach of a press (paused {PauseMenu.IsPaused}, time scale {TimeScaleArbiter.Effective}); " + Where());

        // Windows are counted only at rest: in the middle of a slide the number near the centre
        // says nothing.
        if (GUIManager.Instance is { IsDestroyed: false, bProcces: false, currentwindowMenu: not null } gui && !AnyAnimating(gui))
        {
            var shown = new StringBuilder();
            var count = 0;
            foreach (var window in gui.windowMenus)
            {
                // On screen means resting within half a unit of Y = 0: 0.4 counts, 0.5 does not.
                if (window?.tran is { } tran && MathF.Abs(tran.AnchoredPosition.Y) < 0.5f)
                {
                    count++;
                    shown.Append(window.SceneObject.Name).Append(' ');
                }
            }
            // One window at the centre is not enough; it must also be the one the manager holds as
            // current.
            Assert.True(count == 1 && MathF.Abs(gui.currentwindowMenu.tran!.AnchoredPosition.Y) < 0.5f,
                $"windows on screen at rest: {shown}(current {gui.currentwindowMenu.SceneObject.Name}); " + Where());
        }
    }

    // A throw changes something; so does a control on screen that a press at its centre reaches.
    private bool HasAWayOnForTheMouse()
    {
        if (BossGame.bCanShoot)
        {
            return true;
        }
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        foreach (var o in Engine.Objects.All)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            _controls.Clear();
            o.GetComponents(_controls);
            foreach (var control in _controls)
            {
                // The hit test at the control's own centre must return this very control, so one
                // hidden under another does not count as a way on.
                if (control is { IsInteractable: true, RectTransform: { } rect }
                    && screen.Contains(rect.GetScreenRect().Center)
                    && ReferenceEquals(UISystem.SelectableAt(rect.GetScreenRect().Center), control))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Empty slots in windowMenus do not match the pattern and count as still.
    /// </summary>
    private static bool AnyAnimating(GUIManager gui)
    {
        foreach (var window in gui.windowMenus)
        {
            if (window is { bProcess: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// IsFinite rejects NaN and both infinities, so one bad component fails the whole vector.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Returns the earliest error line; the fixed text covers exceptions that left no line at error
    /// level.
    /// </summary>
    private string FirstError()
    {
        foreach (var (level, message) in Logs.Lines)
        {
            if (level == LogLevel.Error)
            {
                return message;
            }
        }
        return "an exception was logged";
    }
}
