namespace BossBash.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Options.Parse([]);
        Assert.False(o.Headless);
        Assert.Equal(1.0 / 60.0, o.FrameSeconds);
        Assert.Equal(0, o.Level);
        Assert.Null(o.Seconds);
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Null(o.ScriptPath);
        Assert.False(o.Free);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        string script = Path.GetTempFileName();
        try
        {
            var o = Options.Parse(["--headless", "--dt", "0.02", "--level=3", "--seconds", "5.5", "--frames=240",
                "--script", script, "--report", "r.json", "--data-dir=/tmp/bb", "--seed", "-7", "--debug", "--free"]);
            Assert.True(o.Headless);
            Assert.True(o.Debug);
            Assert.True(o.Free);
            Assert.Equal(0.02, o.FrameSeconds);
            Assert.True(o.FrameSecondsGiven);
            Assert.Equal(3, o.Level);
            Assert.Equal(5.5, o.Seconds);
            Assert.Equal(240, o.Frames);
            Assert.Equal(script, o.ScriptPath);
            Assert.Equal("r.json", o.ReportPath);
            Assert.Equal("/tmp/bb", o.DataDir);
            Assert.Equal(-7, o.Seed);

            var w = Options.Parse(["--screenshot", "shot.png"]);
            Assert.Equal("shot.png", w.ScreenshotPath);
            // The testing aids are off unless asked for.
            Assert.False(w.Debug);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--headless=yes" }, "--headless")]
    [InlineData(new[] { "--free=1" }, "--free")]
    [InlineData(new[] { "--free", "--free" }, "--free")]
    [InlineData(new[] { "--debug=1" }, "--debug")]
    [InlineData(new[] { "level" }, "level")]
    [InlineData(new[] { "--dt" }, "--dt")]
    [InlineData(new[] { "--dt", "0" }, "--dt")]
    [InlineData(new[] { "--dt", "-1" }, "--dt")]
    [InlineData(new[] { "--dt", "NaN" }, "--dt")]
    [InlineData(new[] { "--dt", "1,5" }, "--dt")]
    [InlineData(new[] { "--dt", "1e-50" }, "--dt")]
    [InlineData(new[] { "--dt", "1e39" }, "--dt")]
    [InlineData(new[] { "--dt", "1e-9" }, "--dt")]
    [InlineData(new[] { "--seconds", "soon" }, "--seconds")]
    [InlineData(new[] { "--seconds", "Infinity" }, "--seconds")]
    [InlineData(new[] { "--level", "-1" }, "--level")]
    [InlineData(new[] { "--level", "1.5" }, "--level")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed")]
    [InlineData(new[] { "--report", "--headless" }, "--report")]
    [InlineData(new[] { "--script", "/no/such/script.txt" }, "--script")]
    [InlineData(new[] { "--level", "1", "--level", "2" }, "--level")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot")]
    [InlineData(new[] { "--size", "1280" }, "--size")]
    [InlineData(new[] { "--size", "100x100" }, "--size")]
    [InlineData(new[] { "--size", "widex600" }, "--size")]
    [InlineData(new[] { "--size", "-960x540" }, "--size")]
    [InlineData(new[] { "--dt", "3e38" }, "--dt")]
    [InlineData(new[] { "--dt", "61" }, "--dt")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir")]
    [InlineData(new[] { "--data-dir", "\t" }, "--data-dir")]
    [InlineData(new[] { "--report", "  " }, "--report")]
    [InlineData(new[] { "--script", "/dev/zero" }, "--script")]
    [InlineData(new[] { "--script", "/tmp" }, "--script")]
    [InlineData(new[] { "--report", "/tmp" }, "--report")]
    [InlineData(new[] { "--report", "/dev/null/r.json" }, "--report")]
    public void Bad_arguments_name_the_option_in_one_line(string[] args, string named)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("1e-6")]
    [InlineData("0.000001")]
    [InlineData("60")]
    public void Frame_lengths_at_the_ends_of_the_named_range_are_taken(string value) =>
        Assert.Equal(double.Parse(value, System.Globalization.CultureInfo.InvariantCulture), Options.Parse(["--dt", value]).FrameSeconds);

    [Theory]
    [InlineData("\u001b[2J\u001b[31mred", "\\x1B[2J\\x1B[31mred")]
    [InlineData("a\rforged [Error] line", "a\\x0Dforged [Error] line")]
    [InlineData("plain NAME", "plain NAME")]
    [InlineData("\u202Eevil", "\\u202Eevil")]
    public void Control_characters_are_shown_as_escapes(string text, string shown) =>
        Assert.Equal(shown, BossBash.Desktop.Script.PrintableText.Escape(text));

    [Theory]
    [InlineData("960x540", 960, 540)]
    [InlineData("2560X1080", 2560, 1080)]
    public void The_window_size_is_read_as_width_by_height(string value, int width, int height)
    {
        Assert.Equal((width, height), Options.Parse(["--size", value]).WindowSize);
        Assert.Null(Options.Parse([]).WindowSize);
    }
}

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":99", null, false, "':99' does not answer")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", null, null, null)]
    [InlineData(null, "wayland-0", null, "needs X11")]
    [InlineData("", "wayland-1", true, "needs X11")]
    [InlineData(":0", "wayland-0", true, null)]
    [InlineData(":1", "wayland-0", false, "':1' does not answer")]
    public void No_display_is_told_in_one_line_before_any_window_is_tried(string? x, string? wayland, bool? answers, string? problem)
    {
        string? said = DisplayCheck.Problem(x, wayland, () => answers);
        if (problem is null)
        {
            Assert.Null(said);
            return;
        }
        Assert.Contains(problem, said, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", said!, StringComparison.Ordinal);
    }
}
