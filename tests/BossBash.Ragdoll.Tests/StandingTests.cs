using System.Numerics;
using BossBash.Engine.Physics;
using BossBash.Ragdoll.Body;

namespace BossBash.Ragdoll.Tests;

public sealed class StandingTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3f, 4f, -2f, 135f)]
    public void It_stands_still_on_its_own_for_twenty_seconds(float x, float y, float z, float heading)
    {
        using var f = new Fixture(new Vector3(x, y, z), heading, floorY: y);
        var startY = PhysicsTestKit.Position(f.Pelvis).Y;
        var drift = 0f;
        var latestSpeed = 0f;
        var elapsed = 0f;
        f.Run(20f, () =>
        {
            elapsed += Fixture.Dt;
            drift = MathF.Max(drift, MathF.Abs(PhysicsTestKit.Position(f.Pelvis).Y - startY));
            if (elapsed > 10f)
            {
                latestSpeed = MathF.Max(latestSpeed, f.MaxBoneSpeed());
            }
        });

        Assert.True(drift < 0.15f, $"pelvis height drifted {drift}");
        Assert.True(latestSpeed < 0.5f, $"a bone moved at {latestSpeed} in the last 10 s");
        Assert.Equal(0, f.Losses);
        Assert.True(f.Balance.IsBalanced);
        // It stays where it was put and keeps its heading.
        var p = PhysicsTestKit.Position(f.Pelvis);
        Assert.True(new Vector2(p.X - x, p.Z - z).Length() < 0.1f);
        var turned = heading * MathF.PI / 180f - f.Balance.Heading;
        Assert.True(MathF.Abs(MathF.Atan2(MathF.Sin(turned), MathF.Cos(turned))) < 0.05f, $"heading {f.Balance.Heading}");
    }

    [Fact]
    public void The_bones_are_named_children_of_one_root_with_bodies_of_the_layout_masses()
    {
        using var f = new Fixture();
        var specs = HumanoidLayout.Create(HumanoidProportions.Default);
        for (var i = 0; i < specs.Length; i++)
        {
            var bone = f.Root.Transform.Find(specs[i].Name);
            Assert.NotNull(bone);
            Assert.Same(f.Driver.Bones[i], bone!.SceneObject.GetComponent<Rigidbody>());
            Assert.Equal(specs[i].Mass, f.Driver.Bones[i].Mass, 0.01f);
        }
        Assert.Same(f.Pelvis, f.Driver.GetBone("Pelvis"));
        Assert.Null(f.Driver.GetBone("Tail"));
        Assert.InRange(f.Driver.Rig!.TotalMass, 70f, 80f);
    }
}
