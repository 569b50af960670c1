namespace BossBash.Game.Tests.Support;

/// <summary>
/// Tests that hunt for rare faults run a short form by default and a long one when BOSSBASH_LONG_TESTS=1 is set
/// (for a soak before a release: <c>BOSSBASH_LONG_TESTS=1 dotnet test --filter Category=Long</c>).
/// </summary>
public static class LongRuns
{
    public const string Variable = "BOSSBASH_LONG_TESTS";

    public static bool Enabled => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>The short count, or the long one when long runs are switched on.</summary>
    public static int Pick(int quick, int soak) => Enabled ? soak : quick;
}
