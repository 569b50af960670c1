// Each engine loop owns its state and the current loop is per flow of control, so test classes run side by side;
// the few tests that change what truly is one per process (Jitter2's worker pool, standard error) sit in
// collections that run alone.

namespace BossBash.Engine.Tests;

/// <summary>
/// Tests that count a thread's allocations run alone: beside other tests, the first use of shared code (a type's
/// set-up, a pool's first growth) can land in their count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
