using BossBash.Ragdoll.Components;

namespace BossBash.Ragdoll.Tests;

[Collection(AllocationCounts.Name)]
public sealed class AllocationTests
{
    [Fact]
    public void Whole_frames_of_a_standing_boss_allocate_nothing()
    {
        using var f = new Fixture();
        f.Run(2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Run(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_ragdoll_step_allocates_nothing_while_dancing_walking_falling_lying_getting_up_or_dead()
    {
        // Whole frames may allocate when contacts begin (the engine's reports); the ragdoll's own step never does.
        using var f = new Fixture();
        f.Run(1f);
        Assert.Equal(0, DriverStep(f));
        f.Animator.SetFloat(PoseAnimator.DanceID, 2f);
        f.Run(0.5f);
        Assert.Equal(0, DriverStep(f));
        f.Animator.SetFloat(PoseAnimator.DanceID, 0f);
        f.Walk.Enabled = true;
        f.Run(0.5f);
        Assert.Equal(0, DriverStep(f));
        f.Balance.Knock();
        f.Run(0.2f);
        Assert.Equal(0, DriverStep(f));
        f.Run(f.Balance.settings.downTime + 0.5f);
        Assert.Equal(BalanceState.GettingUp, f.Balance.State);
        Assert.Equal(0, DriverStep(f));
        f.Driver.Kill();
        f.Run(1f);
        Assert.Equal(0, DriverStep(f));
    }

    private static long DriverStep(Fixture f)
    {
        f.Driver.Step(Fixture.Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            f.Driver.Step(Fixture.Dt);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
