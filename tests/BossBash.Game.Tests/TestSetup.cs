// Each engine loop owns its state (the game's class-wide values included) and the current loop is per flow of
// control, so test classes could run side by side; they run one at a time until the content the levels share across
// loops (cached meshes, measured weapons, a few slots of the newest features) is proven safe to share, since side by
// side some whole-match tests still differed from run to run.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace BossBash.Game.Tests;

/// <summary>
/// Tests that count a thread's allocations run alone: beside other tests, the first use of shared code (a type's
/// set-up, a pool's first growth) can land in their count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
