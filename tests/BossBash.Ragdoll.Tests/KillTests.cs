using System.Numerics;
using BossBash.Ragdoll.Body;
using BossBash.Ragdoll.Components;

namespace BossBash.Ragdoll.Tests;

public sealed class KillTests
{
    [Fact]
    public void Killed_it_goes_limp_falls_and_lies_still_within_four_seconds()
    {
        using var f = new Fixture();
        f.Run(1f);
        f.Driver.Kill();
        Assert.False(f.Driver.IsAlive);
        f.Run(0.4f);
        Assert.Equal(0f, f.Driver.muscleWeight);
        Assert.Equal(1, f.Losses);
        f.Run(3.6f);

        Assert.True(PhysicsTestKit.Velocity(f.Pelvis).LengthSquared() <= 1f);
        Assert.True(PhysicsTestKit.Position(f.Pelvis).Y < 0.5f, "the body did not fall");
        foreach (var m in f.Driver.Rig!.Muscles)
        {
            Assert.True(m is null || m.MaximumTorque == 0f);
        }
        // Dead, it stays down: no getting up, and it settles instead of twitching.
        var latest = 0f;
        f.Run(6f, () => latest = MathF.Max(latest, f.MaxBoneSpeed()));
        Assert.Equal(0, f.Regains);
        Assert.True(latest < 0.3f, $"a bone still moved at {latest}");
        Assert.True(f.Driver.Bones.All(b => b.IsSleeping), "the dead body never went to sleep");
        // The root lies with the body, on the floor beside the pelvis.
        var root = f.Root.Transform.Position;
        var pelvis = PhysicsTestKit.Position(f.Pelvis);
        Assert.True(new Vector2(root.X - pelvis.X, root.Z - pelvis.Z).Length() < 0.1f);
        Assert.InRange(root.Y, -0.1f, 0.2f);
    }

    [Fact]
    public void Killing_again_or_before_the_first_frame_is_harmless()
    {
        using var f = new Fixture();
        f.Driver.Kill(new KillSettings { muscleFadeTime = 0f });
        f.Driver.Kill();
        f.Step();
        Assert.Equal(0f, f.Driver.muscleWeight);
        f.Run(4f);
        Assert.True(PhysicsTestKit.Position(f.Pelvis).Y < 0.5f);
        Assert.Equal(0, f.Regains);
    }

    [Fact]
    public void A_dead_body_knocked_about_comes_to_rest_again()
    {
        using var f = new Fixture();
        f.Driver.Kill();
        f.Run(4f);
        f.Throw(HumanBones.Chest, mass: 3f, speed: 25f, from: new Vector3(0f, 1f, 1f));
        f.Run(4f);
        Assert.True(PhysicsTestKit.Velocity(f.Pelvis).LengthSquared() <= 1f);
    }
}
