namespace BossBash.Engine.Tests.Diagnostics;

/// <summary>Tests that change process-wide state (global log sinks and counters, Prefs, standard error) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global engine state";
}
