/*
 * Checks how Browser turns a string into a launched process, without starting a real program. The
 * constructor replaces the static Browser.Launcher with a recorder and points Browser.SearchPath
 * at a temp folder that holds tiny scripts, while a scoped log sink collects what Browser reports.
 * Tests then call Browser.Open or Browser.FindOnPath and compare the return value, the recorded
 * start infos and the captured lines. Both delegates are static state, so Dispose must put them
 * back before other tests use Browser.
 */
using System.ComponentModel;
using System.Diagnostics;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Services;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Services;

public sealed class BrowserTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this field and the next one hold the
    /// delegates as they were before the constructor replaces them.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> previous = Browser.Launcher;
    private readonly Func<string?> previousPath = Browser.SearchPath;
    private readonly string folder = Directory.CreateTempSubdirectory("bossbash-opener-").FullName;
    private readonly List<ProcessStartInfo> launched = [];
    private readonly CaptureLogSink capture = new();
    private readonly IDisposable scope;

    public BrowserTests()
    {
        scope = Log.AddScopedSink(capture);
        // The search path is this one folder, so an opener installed on the machine cannot be
        // found and change the result.
        Browser.SearchPath = () => Path.Join(folder, "bin");
        if (!OperatingSystem.IsWindows())
        {
            // Both names are created because the expected one depends on the platform: "open" on
            // macOS, "xdg-open" on other Unix systems.
            Executable(Path.Join(folder, "bin"), "xdg-open");
            Executable(Path.Join(folder, "bin"), "open");
        }

        Browser.Launcher = start =>
        {
            // Returning true tells Open that the process started; the kept start info is what the
            // tests inspect.
            launched.Add(start);
            return true;
        };
    }

    public void Dispose()
    {
        Browser.Launcher = previous;
        Browser.SearchPath = previousPath;
        scope.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The second value is the normalised address: scheme and host in lower case, "/" for an empty
    /// path, a space as %20 and a backtick as %60. Characters such as $, ;, &amp; and parentheses
    /// stay, which is why the address must travel as one argument and not through a shell command
    /// line.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("https://example.com/a b?q=$(rm -rf ~)&x=`id`;echo", "https://example.com/a%20b?q=$(rm%20-rf%20~)&x=%60id%60;echo")]
    public void A_web_address_goes_to_the_opener_as_one_argument(string url, string passed)
    {
        Assert.True(Browser.Open(url));

        var start = Assert.Single(launched);
        Assert.Empty(capture.Lines);
        // On Windows the address itself is the file name and the shell picks the program;
        // elsewhere the opener is started directly with the address as its argument.
        if (OperatingSystem.IsWindows())
        {
            Assert.True(start.UseShellExecute);
            Assert.Equal(passed, start.FileName);
            return;
        }

        Assert.False(start.UseShellExecute);
        Assert.Equal(Path.Join(folder, "bin", OperatingSystem.IsMacOS() ? "open" : "xdg-open"), start.FileName);
        Assert.Equal([passed], start.ArgumentList);
        // ProcessStartInfo accepts either ArgumentList or Arguments, and starting a process with
        // both filled in throws.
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
        // The launcher's exception must not leave Open; its message has to turn up in the single
        // log line instead.
        Browser.Launcher = _ => throw new Win32Exception(2, "No such file or directory");

        Assert.False(Browser.Open("https://example.com/"));

        Assert.Contains("No such file or directory", Assert.Single(capture.Lines).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_opener_that_does_not_start_is_reported_and_returns_false()
    {
        // Here the launcher fails by its return value and not by an exception, and the outcome
        // must be the same: false and one line.
        Browser.Launcher = _ => false;

        Assert.False(Browser.Open("https://example.com/"));

        Assert.Single(capture.Lines);
    }

    // Each PATH as a list of folders under the test folder ("." and "" stay as they are); the opener lies in some of them.
    [Theory]
    [InlineData("cwd", ".", null)]
    [InlineData("cwd", "", null)]
    [InlineData("cwd", ":relative", null)]
    [InlineData("cwd,abs", ".::relative:/abs", "abs")]
    [InlineData("abs", "/plain:/abs", "abs")]
    [InlineData("abs,second", "/second:/abs", "second")]
    [InlineData("", "/abs", null)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_opener_is_only_an_executable_in_an_absolute_folder_of_the_search_path(string executablesIn, string path, string? found)
    {
        // The current directory belongs to the whole process, so it is saved here and restored in
        // the finally block even when an assertion fails.
        var previousCurrent = Environment.CurrentDirectory;
        Directory.CreateDirectory(Path.Join(folder, "cwd", "relative"));
        foreach (var where in executablesIn.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Executable(Path.Join(folder, where), "xdg-open");
            // A second copy goes into a "relative" subfolder, so that a relative entry would find
            // a file if it were resolved against the current directory.
            Executable(Path.Join(folder, where, "relative"), "xdg-open");
        }

        // A file of the name that cannot be run does not count.
        Directory.CreateDirectory(Path.Join(folder, "plain"));
        // No execute bit is set here, so "/plain:/abs" has to pass over this file and find the one
        // in abs.
        File.WriteAllText(Path.Join(folder, "plain", "xdg-open"), "#!/bin/sh\n");
        Directory.CreateDirectory(Path.Join(folder, "abs"));
        // Only entries starting with a slash move under the test folder: ".::relative:/abs"
        // becomes ".", "", "relative" and the abs folder's full path. Split keeps the empty entry,
        // which is itself a case under test.
        var searchPath = string.Join(':', path.Split(':').Select(e => e.StartsWith('/') ? folder + e : e));
        try
        {
            Environment.CurrentDirectory = Path.Join(folder, "cwd");
            var chosen = Browser.FindOnPath("xdg-open", searchPath);
            // Search order counts as well: with the opener in both folders, "/second:/abs" must
            // give the one in second.
            Assert.Equal(found is null ? null : Path.Join(folder, found, "xdg-open"), chosen);
        }
        finally
        {
            Environment.CurrentDirectory = previousCurrent;
        }
    }

    [Fact]
    public void Without_an_opener_on_the_search_path_nothing_runs_and_one_line_says_so()
    {
        // Two entries are not absolute folders, and the third is absolute but is never created.
        Browser.SearchPath = () => ":.:" + Path.Join(folder, "empty");

        Assert.False(Browser.Open("https://example.com/privacy"));

        Assert.Empty(launched);
        Assert.Contains("PATH", Assert.Single(capture.Lines).Message, StringComparison.Ordinal);
    }

    private static void Executable(string dir, string name)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Join(dir, name);
        File.WriteAllText(file, "#!/bin/sh\nexit 0\n");
        if (!OperatingSystem.IsWindows())
        {
            // The owner's execute bit is what sets these files apart from the plain one that the
            // search must skip.
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
