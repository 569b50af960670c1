/*
 * Checks that Analytics writes each event as one parseable JSON line, and that file trouble ends
 * in a single log entry instead of an exception. Tests write below a temporary folder, dispose the
 * analytics object and then read the file back, while a scoped sink captures what was logged.
 * Analytics.Open also installs its result as the static Analytics.Current, so the value from
 * before the test is kept in a field and put back afterwards.
 */
using System.Text;
using System.Text.Json;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Services;
using BossBash.Engine.Tests.Storage;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Analytics previous = Analytics.Current;
    private readonly CaptureLogSink capture = new();
    private readonly IDisposable scope;

    public AnalyticsTests()
    {
        scope = Log.AddScopedSink(capture);
    }

    /// <summary>
    /// Whatever the test left as Current is disposed first, so a file still open is released before
    /// its folder goes. The cast passes over implementations that are not disposable.
    /// </summary>
    public void Dispose()
    {
        (Analytics.Current as IDisposable)?.Dispose();
        Analytics.Current = previous;
        scope.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void Each_event_is_one_JSON_line_with_its_name_and_UTC_time()
    {
        // The "sub" folder is not created here, so Open has to make it.
        var path = Path.Combine(temp.Path, "sub", "analytics.jsonl");
        var before = DateTime.UtcNow;
        using (var analytics = Analytics.Open(path))
        {
            Assert.Same(analytics, Analytics.Current);
            Analytics.Current.LogEvent("OnGameAwake");
            analytics.LogEvent("quote \" backslash \\ newline \n tag </script> ünï 😀");
        }

        var after = DateTime.UtcNow;

        var lines = File.ReadAllText(path).Split('\n');
        // Two lines that each end in a newline split into three parts, the last one empty. A raw
        // newline from the second name would add a fourth, so it has to be escaped.
        Assert.Equal(3, lines.Length);
        Assert.Equal(string.Empty, lines[2]);
        Assert.Equal(
            ["OnGameAwake", "quote \" backslash \\ newline \n tag </script> ünï 😀"],
            [EventName(lines[0]), EventName(lines[1])]);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal(["event", "utc"], first.RootElement.EnumerateObject().Select(p => p.Name));
        var utc = DateTimeOffset.Parse(first.RootElement.GetProperty("utc").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(TimeSpan.Zero, utc.Offset);
        Assert.InRange(utc.UtcDateTime, before, after);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Events_append_across_runs_and_a_torn_last_line_is_ended()
    {
        var path = temp.File("analytics.jsonl");
        using (var analytics = Analytics.Open(path))
        {
            analytics.LogEvent("first");
        }

        // Leaves half a record with no newline, as a crash during a write would. Reopening has to
        // end that line first, so "second" lands in lines[2] and the torn text stays alone in
        // lines[1].
        File.AppendAllText(path, "{\"event\":\"cut off by a cra");
        using (var analytics = Analytics.Open(path))
        {
            analytics.LogEvent("second");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Equal("first", EventName(lines[0]));
        Assert.Equal("second", EventName(lines[2]));
    }

    [Fact]
    public void An_unopenable_file_is_reported_once_and_later_events_are_dropped()
    {
        // A plain file sits where the path needs a folder, so opening must fail. Open still
        // returns an object that accepts events.
        File.WriteAllText(temp.File("plain-file"), "x");
        var analytics = Analytics.Open(Path.Combine(temp.Path, "plain-file", "analytics.jsonl"));

        analytics.LogEvent("a");
        analytics.LogEvent("b");

        Assert.False(analytics.IsWorking);
        Assert.Contains("plain-file", Assert.Single(capture.Lines).Message, StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(temp.File("plain-file")));
    }

    [Fact]
    public void A_file_that_fails_to_write_is_reported_once_and_later_events_are_dropped()
    {
        // Writes to /dev/full fail with "no space left", as on a full disk.
        Assert.True(File.Exists("/dev/full"));
        // This path can be opened, so the error arises from writing. Three events still leave one
        // log entry.
        var analytics = Analytics.Open("/dev/full");

        analytics.LogEvent("a");
        analytics.LogEvent("b");
        analytics.LogEvent("c");

        Assert.False(analytics.IsWorking);
        Assert.Equal(LogLevel.Error, Assert.Single(capture.Lines).Level);
    }

    [Fact]
    public void A_name_that_is_not_valid_text_still_gives_a_valid_line()
    {
        var path = temp.File("analytics.jsonl");
        using (var analytics = Analytics.Open(path))
        {
            // A lone high surrogate has no UTF-8 form, so it is expected back as the replacement
            // character U+FFFD, with the following event unaffected.
            analytics.LogEvent("broken \ud800 surrogate");
            analytics.LogEvent("fine");
        }

        var lines = File.ReadAllLines(path, Encoding.UTF8);
        Assert.Equal(["broken \ufffd surrogate", "fine"], [EventName(lines[0]), EventName(lines[1])]);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void MemoryAnalytics_records_names_in_order()
    {
        var memory = new MemoryAnalytics();
        Analytics.Current = memory;

        Analytics.Current.LogEvent("OnGameAwake");
        Analytics.Current.LogEvent("OnGameAwake");

        Assert.Equal(["OnGameAwake", "OnGameAwake"], memory.Events);
    }

    /// <summary>
    /// Parsing throws on malformed JSON, so each use also checks that the line is valid.
    /// </summary>
    private static string EventName(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.GetProperty("event").GetString() ?? "(null)";
    }
}
