/*
 * Reads the repository's own source as text and fails on references the rules forbid. Root finds
 * the repository from the test binaries, Files lists its project and source files, and the
 * generated regexes pick out namespaces and usings, which the tests then compare.
 */
using System.Text.RegularExpressions;

namespace BossBash.Desktop.Tests;

/// <summary>House rules of the source tree that the compiler alone does not see.</summary>
public sealed partial class StructureTests
{
    /// <summary>
    /// Climbs from the test binaries to the first folder holding BossBash.slnx, so the tests need
    /// the source tree above them.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BossBash.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root (BossBash.slnx) is not above the test binaries");
    }

    /// <summary>
    /// Folders that do not exist are skipped, as are obj and bin, where build output could cause
    /// false hits. The separators on both sides keep a folder such as 'cabin' in.
    /// </summary>
    private static IEnumerable<string> Files(string pattern) =>
        new[] { "src", "tests", "bench", "tools" }
            .Select(d => Path.Combine(Root(), d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, pattern, SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    [Fact]
    public void No_project_namespace_is_made_global_so_every_file_says_what_it_uses()
    {
        var offenders = Files("*.csproj")
            .Where(f => ProjectUsing().IsMatch(File.ReadAllText(f)))
            .Concat(Files("*.cs").Where(f => GlobalProjectUsing().IsMatch(File.ReadAllText(f))))
            .ToList();
        Assert.Empty(offenders);
    }

    // Folder pairs that once depended on each other both ways; a type that brings one back belongs elsewhere.
    [Theory]
    [InlineData("BossBash.Game.Feel", "BossBash.Game.UI")]
    [InlineData("BossBash.Content.Levels", "BossBash.Content.Shop")]
    [InlineData("BossBash.Content.Levels", "BossBash.Content.UI")]
    [InlineData("BossBash.Content.Props", "BossBash.Content.Weapons")]
    public void Folders_kept_apart_do_not_use_each_other_both_ways(string a, string b)
    {
        // Files of one namespace are merged into one set, so a loop counts even when its two
        // usings sit in different files.
        var uses = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (string file in Files("*.cs").Where(f => f.Contains($"{Path.DirectorySeparatorChar}src{Path.DirectorySeparatorChar}", StringComparison.Ordinal)))
        {
            string text = File.ReadAllText(file);
            var ns = FileNamespace().Match(text);
            if (!ns.Success) continue;
            if (!uses.TryGetValue(ns.Groups[1].Value, out var set)) uses[ns.Groups[1].Value] = set = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match u in UsingLine().Matches(text)) set.Add(u.Groups[1].Value);
        }
        // A namespace no file declares gives false. One direction alone is allowed; names are
        // compared whole, so a using of a child namespace does not count.
        bool ab = uses.TryGetValue(a, out var fromA) && fromA.Contains(b);
        bool ba = uses.TryGetValue(b, out var fromB) && fromB.Contains(a);
        Assert.False(ab && ba, $"{a} and {b} use each other");
    }

    [GeneratedRegex("<Using\\s+Include=\"BossBash[^\"]*\"")]
    private static partial Regex ProjectUsing();

    [GeneratedRegex("^\\s*global\\s+using\\s+BossBash", RegexOptions.Multiline)]
    private static partial Regex GlobalProjectUsing();

    /// <summary>
    /// Stops at a semicolon or brace, so both namespace forms match; Multiline lets ^ match at each
    /// line, not just at the start of the file.
    /// </summary>
    [GeneratedRegex("^namespace\\s+([\\w.]+)", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    /// <summary>
    /// Takes plain usings from the first column; aliases, static and global usings do not match.
    /// </summary>
    [GeneratedRegex("^using\\s+(BossBash[\\w.]*)\\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();
}
