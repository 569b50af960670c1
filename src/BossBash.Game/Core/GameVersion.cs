using System.Reflection;

namespace BossBash.Game.Core;

/// <summary>The build's version, set once for every project in Directory.Build.props.</summary>
public static class GameVersion
{
    /// <summary>"0.9.0": the version without the source-control suffix the build may append.</summary>
    public static string Text { get; } = Read();

    /// <summary>How menus show it: small, after a "v".</summary>
    public static string Caption => "v" + Text;

    private static string Read()
    {
        string? informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
