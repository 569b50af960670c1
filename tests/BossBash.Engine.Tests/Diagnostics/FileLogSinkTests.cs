using System.Text.RegularExpressions;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Tests.Storage;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests
{
    [Fact]
    public void Appends_timestamped_levelled_lines_across_runs_and_creates_the_folder()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, "nested", "deeper", "bossbash.log");

        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Info, "ETNER");
            sink.Write(LogLevel.Warning, "careful");
        }

        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Error, "MainMenu  SELECTED");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        var pattern = new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(\w+)\] (.*)$");
        string[] expected = ["Info|ETNER", "Warning|careful", "Error|MainMenu  SELECTED"];
        for (var i = 0; i < lines.Length; i++)
        {
            var match = pattern.Match(lines[i]);
            Assert.True(match.Success, lines[i]);
            Assert.Equal(expected[i], match.Groups[1].Value + "|" + match.Groups[2].Value);
        }
    }

    [Fact]
    public void Each_line_is_on_disk_before_the_sink_is_closed()
    {
        using var temp = new TempFolder();
        var path = temp.File("bossbash.log");
        using var sink = new FileLogSink(path);

        sink.Write(LogLevel.Info, "first");

        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var text = new StreamReader(reader);
        Assert.EndsWith("[Info] first\n", text.ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void Unopenable_file_turns_the_sink_into_a_no_op_without_throwing()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("plain-file"), "not a folder");
        var path = Path.Combine(temp.Path, "plain-file", "bossbash.log");

        using var sink = new FileLogSink(path);
        sink.Write(LogLevel.Error, "dropped");

        Assert.False(sink.IsWorking);
        Assert.Equal("not a folder", File.ReadAllText(temp.File("plain-file")));
    }

    [Fact]
    public void Through_the_log_a_failed_file_sink_does_not_disturb_other_sinks()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("plain-file"), "x");
        using var broken = new FileLogSink(Path.Combine(temp.Path, "plain-file", "bossbash.log"));
        var capture = new CaptureLogSink();

        using (Log.AddScopedSink(broken))
        using (Log.AddScopedSink(capture))
        {
            Log.Info("kept");
        }

        Assert.Equal(1, capture.Count("kept"));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StandardErrorCollection
{
    // Standard error is one per process: a test that swaps it runs alone.
    public const string Name = "Standard error";
}

[Collection(StandardErrorCollection.Name)]
public sealed class FileLogSinkStandardErrorTests
{
    [Fact]
    public void An_unopenable_file_is_reported_once_on_standard_error()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("plain-file"), "x");
        var previous = Console.Error;
        var stderr = new StringWriter();
        Console.SetError(stderr);
        try
        {
            using var sink = new FileLogSink(Path.Combine(temp.Path, "plain-file", "bossbash.log"));
            sink.Write(LogLevel.Error, "one");
            sink.Write(LogLevel.Error, "two");
        }
        finally
        {
            Console.SetError(previous);
        }

        var report = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("bossbash.log", report, StringComparison.Ordinal);
    }
}
