/*
 * Checks that running frames over a thousand components, each with an update and a late-update
 * hook, allocates no managed memory on the calling thread.
 */
using BossBash.Engine.Core;


namespace BossBash.Engine.Tests.Core;

[Collection(AllocationCounts.Name)]
public sealed class AllocationTests
{
    private sealed class Idle : Behaviour
    {
        public float Accumulated;

        protected internal override void OnUpdate() => Accumulated += Time.DeltaTime;

        protected internal override void OnLateUpdate() => Accumulated -= Time.DeltaTime * 0.5f;
    }

    [Fact]
    public void A_frame_over_a_thousand_idle_components_allocates_nothing_in_steady_state()
    {
        using var engine = new EngineLoop();
        var root = new SceneObject("root");
        for (var i = 0; i < 1000; i++)
        {
            new SceneObject("idle" + i, i % 2 == 0 ? root.Transform : null).AddComponent<Idle>();
        }
        // These frames absorb one-off costs such as first-call compilation and list growth, which
        // would otherwise count as allocations below.
        engine.RunFrames(120, 1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(600, 1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
