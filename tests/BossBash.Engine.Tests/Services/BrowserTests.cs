using System.ComponentModel;
using System.Diagnostics;

namespace BossBash.Engine.Tests.Services;

public sealed class BrowserTests : IDisposable
{
    private readonly Func<ProcessStartInfo, bool> previous = Browser.Launcher;
    private readonly List<ProcessStartInfo> launched = [];
    private readonly CaptureLogSink capture = new();
    private readonly IDisposable scope;

    public BrowserTests()
    {
        scope = Log.AddScopedSink(capture);
        Browser.Launcher = start =>
        {
            launched.Add(start);
            return true;
        };
    }

    public void Dispose()
    {
        Browser.Launcher = previous;
        scope.Dispose();
    }

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("https://example.com/a b?q=$(rm -rf ~)&x=`id`;echo", "https://example.com/a%20b?q=$(rm%20-rf%20~)&x=%60id%60;echo")]
    public void A_web_address_goes_to_the_opener_as_one_argument(string url, string passed)
    {
        Assert.True(Browser.Open(url));

        var start = Assert.Single(launched);
        Assert.Empty(capture.Lines);
        if (OperatingSystem.IsWindows())
        {
            Assert.True(start.UseShellExecute);
            Assert.Equal(passed, start.FileName);
            return;
        }

        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal([passed], start.ArgumentList);
        Assert.Equal(string.Empty, start.Arguments);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com/privacy")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("http://")]
    public void Anything_but_an_absolute_web_address_is_refused_with_one_line(string url)
    {
        Assert.False(Browser.Open(url));

        Assert.Empty(launched);
        Assert.Equal(LogLevel.Error, Assert.Single(capture.Lines).Level);
    }

    [Fact]
    public void A_missing_opener_is_reported_and_returns_false()
    {
        Browser.Launcher = _ => throw new Win32Exception(2, "No such file or directory");

        Assert.False(Browser.Open("https://example.com/"));

        Assert.Contains("No such file or directory", Assert.Single(capture.Lines).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_opener_that_does_not_start_is_reported_and_returns_false()
    {
        Browser.Launcher = _ => false;

        Assert.False(Browser.Open("https://example.com/"));

        Assert.Single(capture.Lines);
    }
}
