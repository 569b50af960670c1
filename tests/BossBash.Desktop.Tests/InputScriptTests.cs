using BossBash.Desktop.Script;

namespace BossBash.Desktop.Tests;

public sealed class InputScriptTests
{
    private sealed class Recorder : IScriptTarget
    {
        public List<string> Calls { get; } = [];

        public void TapAt(float x, float y) => Calls.Add($"tap {x} {y}");

        public void TapBoss() => Calls.Add("tap-boss");

        public void PressKey(string name) => Calls.Add($"key {name}");

        public void Click(string name) => Calls.Add($"click {name}");

        public void Drag(string name, float value) => Calls.Add($"drag {name} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        public void DragBoss(float dx, float dy, System.Numerics.Vector2? from = null) =>
            Calls.Add(from is { } p ? $"drag-boss {dx} {dy} from {p.X} {p.Y}" : $"drag-boss {dx} {dy}");

        public void Orbit(float dx, float dy) => Calls.Add($"orbit {dx} {dy}");

        public void PointAt(float x, float y) => Calls.Add($"point {x} {y}");

        public void PointBoss() => Calls.Add("point-boss");

        public void PlaceBoss(System.Numerics.Vector3 at) => Calls.Add($"place-boss {at.X} {at.Y} {at.Z}");
    }

    [Fact]
    public void Drag_boss_and_orbit_take_pixel_offsets_and_reach_the_target_in_order()
    {
        var s = InputScript.Parse("at 2 orbit -300 40\nat 1 drag-boss 0 150\nevery 1 from 3 to 4 drag-boss 5 -5\nat 5 point 10 20\nat 6 point-boss\nat 7 drag-boss 1 -2 from 300.5 40\nat 8 place-boss -6 61.25 -8.5\n");
        var r = new Recorder();
        new ScriptRunner(s).Advance(10, r);
        Assert.Equal(["drag-boss 0 150", "orbit -300 40", "drag-boss 5 -5", "drag-boss 5 -5", "point 10 20", "point-boss", "drag-boss 1 -2 from 300.5 40", "place-boss -6 61.25 -8.5"], r.Calls);
    }

    [Theory]
    [InlineData("at 1 drag-boss 10", "expected 'drag-boss DX DY'")]
    [InlineData("at 1 drag-boss 1 2 at 3 4", "expected 'drag-boss DX DY'")]
    [InlineData("at 1 drag-boss 1 2 from 3 y", "Y must be a number of pixels")]
    [InlineData("at 1 orbit 1 2 3", "expected 'orbit DX DY'")]
    [InlineData("at 1 orbit left 2", "DX must be a number of pixels")]
    [InlineData("at 1 drag-boss 1 NaN", "DY must be a number of pixels")]
    [InlineData("at 1 point-boss 3", "'point-boss' takes no arguments")]
    [InlineData("at 1 place-boss 1 2", "expected 'place-boss X Y Z'")]
    [InlineData("at 1 place-boss 1 2 Infinity", "Z must be a number")]
    public void Bad_drag_boss_and_orbit_lines_name_the_line(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("\n" + line, "s.txt"));
        Assert.StartsWith("s.txt:2: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Actions_are_sorted_by_time_and_ties_keep_file_order()
    {
        var s = InputScript.Parse("""
            # warm up
            at 2 key E      # result window
            at 0.5 tap 640 360
            at 2 click Play Again
            at 1 tap-boss
            AT 2 CLICK "Weapon Shop"
            """);
        var a = s.Actions;
        Assert.Equal([0.5, 1, 2, 2, 2], a.Select(x => x.Time));
        Assert.Equal(ScriptActionKind.Tap, a[0].Kind);
        Assert.Equal((640f, 360f), (a[0].X, a[0].Y));
        Assert.Equal(ScriptActionKind.TapBoss, a[1].Kind);
        Assert.Equal(("E", 2), (a[2].Name, a[2].Line));
        Assert.Equal("Play Again", a[3].Name);
        Assert.Equal("Weapon Shop", a[4].Name);
    }

    [Fact]
    public void Every_expands_from_T0_to_T1_inclusive_without_drift()
    {
        var s = InputScript.Parse("every 0.1 from 1 to 2 tap 10 20\nat 1.05 key Q\nevery 1 from 3 to 3 tap-boss");
        var times = s.Actions.Where(a => a.Kind == ScriptActionKind.Tap).Select(a => a.Time).ToArray();
        Assert.Equal(11, times.Length);
        Assert.Equal(1.0, times[0]);
        Assert.Equal(2.0, times[^1], 12);
        Assert.Equal(ScriptActionKind.Key, s.Actions[1].Kind);
        Assert.Equal(3.0, Assert.Single(s.Actions, a => a.Kind == ScriptActionKind.TapBoss).Time);
    }

    [Fact]
    public void A_drag_names_a_slider_and_a_value_and_reaches_the_target()
    {
        var s = InputScript.Parse("at 1 drag MusicSlider 0\nat 2 drag SoundSlider 0.75\n");
        var r = new Recorder();
        new ScriptRunner(s).Advance(5, r);
        Assert.Equal(["drag MusicSlider 0", "drag SoundSlider 0.75"], r.Calls);
    }

    [Theory]
    [InlineData("at x tap 1 2", 1, "T")]
    [InlineData("at -1 tap 1 2", 1, "T")]
    [InlineData("\n\nat 1 tap 1", 3, "tap X Y")]
    [InlineData("at 1 tap 1 y", 1, "Y")]
    [InlineData("at 1 jump", 1, "jump")]
    [InlineData("at 1 tap-boss now", 1, "tap-boss")]
    [InlineData("at 1 key", 1, "key NAME")]
    [InlineData("at 1 key F 1", 1, "key NAME")]
    [InlineData("at 1 click", 1, "click NAME")]
    [InlineData("at 1 click \"\"", 1, "click NAME")]
    [InlineData("at 1 drag MusicSlider", 1, "drag NAME VALUE")]
    [InlineData("at 1 drag MusicSlider loud", 1, "VALUE")]
    [InlineData("# ok\nwait 3", 2, "wait")]
    [InlineData("every 0 from 0 to 1 tap-boss", 1, "DT")]
    [InlineData("every 1 from 5 to 1 tap-boss", 1, "is before T0")]
    [InlineData("every 1 since 0 to 1 tap-boss", 1, "every DT from T0 to T1")]
    [InlineData("every 0.0000001 from 0 to 1000 tap-boss", 1, "at most")]
    public void Bad_lines_are_reported_with_their_line_number(string text, int line, string mentions)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "s.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"s.txt:{line}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(mentions, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Runner_fires_each_action_once_on_the_first_frame_that_reaches_it()
    {
        var runner = new ScriptRunner(InputScript.Parse("at 0 key F1\nat 0.05 tap 1 2\nat 0.05 tap-boss\nat 1 click Play"));
        var r = new Recorder();

        Assert.Equal(1, runner.Advance(0.0, r));
        Assert.Equal(0, runner.Advance(0.04, r));
        Assert.Equal(2, runner.Advance(0.06, r));
        Assert.Equal(0, runner.Advance(0.06, r));
        Assert.False(runner.Finished);
        Assert.Equal(1, runner.Advance(5, r));
        Assert.True(runner.Finished);
        Assert.Equal(["key F1", "tap 1 2", "tap-boss", "click Play"], r.Calls);
    }
}
