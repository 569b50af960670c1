using BossBash.Ragdoll;

namespace BossBash.Ragdoll.Tests;

public sealed class AllocationTests
{
    [Fact]
    public void Standing_dancing_walking_and_lying_frames_allocate_nothing()
    {
        using var f = new Fixture();
        f.Run(2f);
        Assert.Equal(0, AllocatedOver(f, 1f));

        f.Animator.SetFloat(PoseAnimator.DanceID, 1f);
        f.Run(0.5f);
        Assert.Equal(0, AllocatedOver(f, 1f));

        f.Animator.SetFloat(PoseAnimator.DanceID, 0f);
        f.Walk.Enabled = true;
        f.Run(0.5f);
        Assert.Equal(0, AllocatedOver(f, 1f));

        f.Balance.Knock();
        f.Run(2f);
        Assert.Equal(0, AllocatedOver(f, 0.5f));
    }

    private static long AllocatedOver(Fixture f, float seconds)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Run(seconds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
