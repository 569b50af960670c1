using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Feel;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Feel;

/// <summary>Where the replay camera stands for a boss knocked off a quay into the water below it.</summary>
public sealed class ReplayCameraPickerTests : GameFixture
{
    public ReplayCameraPickerTests()
    {
        // A quay whose top is at y = 0 and whose face runs along z = 0; the water lies beyond.
        var quay = new SceneObject("Quay");
        quay.Transform.Position = new Vector3(0f, -3f, -20f);
        quay.AddComponent<BoxCollider>().Size = new Vector3(60f, 6f, 40f);
        Frames(1);
    }

    private static bool NoBoss(Rigidbody _) => false;

    [Fact]
    public void A_boss_who_drops_under_the_quay_edge_is_seen_from_above_with_nothing_in_the_way()
    {
        var path = new[] { new Vector3(0f, 0.9f, -0.9f), new Vector3(0f, 0f, 0.4f), new Vector3(0f, -1.6f, 0.8f), new Vector3(0f, -1.6f, 0.9f) };
        var picker = new ReplayCameraPicker();
        var offset = picker.Pick(path, new Vector3(0f, 3.8f, -6.6f), NoBoss, out var blocked);
        Assert.Equal(0, blocked);
        // Looking down on him in the water, not skimming the surface.
        Assert.True(offset.Y >= 1.5f, $"offset {offset}");
        foreach (var p in path)
        {
            Assert.True(picker.Clear(p + offset, p, NoBoss), $"blocked from {p + offset} to {p}");
        }
    }

    [Fact]
    public void A_boss_who_stays_at_one_height_is_filmed_from_near_his_own()
    {
        var path = new[] { new Vector3(0f, 0.9f, -3f), new Vector3(0.5f, 0.6f, -3.4f), new Vector3(0.8f, 0.3f, -3.6f) };
        var offset = new ReplayCameraPicker().Pick(path, new Vector3(0f, 3.8f, -9.6f), NoBoss, out var blocked);
        Assert.Equal(0, blocked);
        Assert.True(offset.Y < 1f, $"offset {offset}");
    }
}
