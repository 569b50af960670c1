using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Content.Weapons;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Game.Boss;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Weapons;

/// <summary>
/// A busy match's garbage: bricks thrown at the boss on the rooftop at the launcher's own rate, into a growing pile.
/// Each throw makes its weapon (objects, body, shapes); what comes on top of that (the cooldown, every impact's
/// sound and lock-out, the sound pack, the world's collections) must not grow with the pile.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class BusyThrowAllocationTests : GameFixture
{
    // A brick's own objects, body and shapes are about 2.5 KB; a whole throw came to some 3.8 KB, where a sequence
    // per impact sound, a warning text per play, a pack per brick and the growing lists had made it 6 KB.
    private const long BytesPerThrow = 4800;

    public BusyThrowAllocationTests() : base(GameContent.CreateBuildList())
    {
        // No history: a test device that lists every voice would itself grow with every impact.
        Engine.Audio.Device = new NullAudioDevice { KeepHistory = false };
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        var boss = BossPawn.Instance!;
        boss.maxHealth = 1e9f;
        boss.health = 1e9f;
        SceneObject.Find("Launcher")!.GetComponent<WeaponManager>()!.SetWeapon(WeaponCatalog.Brick);
        // Props that shatter or burst make their pieces and effects once each, whenever a brick happens to reach
        // them: what this counts is the pile, so they go.
        var breakables = new List<BreakableObject>();
        Engine.Objects.FindAll(breakables);
        var hazards = new List<HazardProp>();
        Engine.Objects.FindAll(hazards);
        foreach (var b in breakables)
        {
            SceneObject.DestroyImmediate(b.SceneObject);
        }
        foreach (var h in hazards)
        {
            SceneObject.DestroyImmediate(h.SceneObject);
        }
    }

    private int Throw(int count)
    {
        var shooter = SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;
        var target = shooter.LaunchCount + count;
        for (var guard = 0; shooter.LaunchCount < target && guard < count * 60; guard++)
        {
            if (!shooter.bFire && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            Frames(1);
        }
        return shooter.LaunchCount;
    }

    [Fact]
    public void Throws_into_a_growing_pile_allocate_little_beyond_each_weapon()
    {
        // Warm-up: the first throws meet code, bags and lists for the first time.
        Throw(20);
        Seconds(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var launchedBefore = SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!.LaunchCount;
        var launched = Throw(40) - launchedBefore;
        // The pile settles and keeps being hit by the last throws.
        Seconds(2f);
        var perThrow = (GC.GetAllocatedBytesForCurrentThread() - before) / Math.Max(1, launched);
        Assert.Equal(40, launched);
        Assert.InRange(perThrow, 0, BytesPerThrow);
    }

    private long MeasuredBytesPerThrow(WeaponShooter shooter, int count)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var launchedBefore = shooter.LaunchCount;
        var launched = Throw(count) - launchedBefore;
        Seconds(2f);
        Assert.True(count == launched, $"launched {launched}: can {BossBash.Game.Core.BossGame.bCanShoot} fire {shooter.bFire} view {BossView.ScreenPoint()} falled {BossPawn.Instance?.falled} state {BossPawn.Instance?.currentState} errors {Engine.State.LoggedErrors}");
        return (GC.GetAllocatedBytesForCurrentThread() - before) / launched;
    }

    [Fact]
    public void Throws_at_the_cap_reuse_their_weapons_and_leave_out_the_weapons_own_objects()
    {
        var shooter = SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;
        Throw(15);
        Seconds(1f);
        var fresh = MeasuredBytesPerThrow(shooter, 20);
        // Past the cap and round the pool once: from here on every throw should find a weapon to reuse.
        shooter.keepLimit = 6;
        Throw(15);
        Seconds(1f);
        var pile = shooter.Pile;
        var reusedBefore = pile.Reused;
        var reused = MeasuredBytesPerThrow(shooter, 20);
        Assert.True(pile.Reused - reusedBefore >= 18, $"{pile.Reused - reusedBefore} of 20 throws reused a weapon");
        // The weapon's objects, components, sound pack and shape settings (about 1.3 KB) are no longer made; its
        // Jitter2 body and shapes still are, with the impacts' own garbage.
        Assert.True(reused < fresh - 1000, $"a reused throw allocates {reused} bytes, a new one {fresh}");
    }
}
