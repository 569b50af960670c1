using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Ragdoll.Tests;

public sealed class WalkTests
{
    [Fact]
    public void Switched_on_it_walks_to_the_target_and_stops_there_on_its_feet()
    {
        using var f = new Fixture();
        var goal = new SceneObject("Goal");
        goal.Transform.Position = new Vector3(3f, 0f, 2f);
        f.Walk.target = goal.Transform;
        f.Run(2f);
        var p = PhysicsTestKit.Position(f.Pelvis);
        Assert.True(new Vector2(p.X, p.Z).Length() < 0.1f, "it moved while switched off");

        f.Walk.Enabled = true;
        f.Run(12f);
        p = PhysicsTestKit.Position(f.Pelvis);
        var left = new Vector2(p.X - 3f, p.Z - 2f).Length();
        Assert.True(left < f.Walk.stopDistance + 0.2f, $"still {left} from the goal");
        Assert.False(f.Walk.IsWalking);
        Assert.Equal(0, f.Losses);
        Assert.Equal(MathF.Atan2(3f, 2f), f.Balance.Heading, 0.15f);
        // The root object came along: under the pelvis, at the feet, facing the way it walked.
        var root = f.Root.Transform.Position;
        Assert.True(new Vector2(root.X - p.X, root.Z - p.Z).Length() < 0.1f, $"root at {root}, pelvis at {p}");
        Assert.InRange(root.Y, -0.1f, 0.1f);
        Assert.True(Vector3.Dot(f.Root.Transform.Forward, Vector3.Normalize(new Vector3(3f, 0f, 2f))) > 0.98f);
    }

    [Fact]
    public void With_no_target_it_walks_ahead_and_a_fallen_body_does_not_walk()
    {
        using var f = new Fixture(headingDeg: 90f);
        f.Walk.Enabled = true;
        f.Run(4f);
        var p = PhysicsTestKit.Position(f.Pelvis);
        Assert.True(p.X > 1f, $"walked to {p}");

        f.Balance.Knock();
        f.Run(1.5f);
        var down = PhysicsTestKit.Position(f.Pelvis);
        f.Run(0.5f);
        Assert.False(f.Walk.IsWalking);
        Assert.True(Vector3.Distance(down, PhysicsTestKit.Position(f.Pelvis)) < 0.3f);
    }

    [Fact]
    public void A_root_body_made_dynamic_still_follows_and_does_not_fall_away()
    {
        // The boss's game code makes the root's body kinematic on losing balance and dynamic again on regaining it.
        using var f = new Fixture();
        var rootBody = f.Root.GetComponent<Rigidbody>()!;
        rootBody.IsKinematic = false;
        f.Walk.WalkTo(new Vector3(0f, 0f, 3f));
        f.Walk.Enabled = true;
        f.Run(8f);
        var p = PhysicsTestKit.Position(f.Pelvis);
        var root = f.Root.Transform.Position;
        Assert.True(p.Z > 2f, $"walked only to {p}");
        Assert.True(new Vector2(root.X - p.X, root.Z - p.Z).Length() < 0.1f, $"root at {root}, pelvis at {p}");
        Assert.InRange(root.Y, -0.1f, 0.1f);
    }

    [Fact]
    public void Standing_on_a_moving_platform_it_rides_along_on_its_feet()
    {
        using var f = new Fixture(new Vector3(0f, 0.2f, 0f), floorY: 0f);
        var platform = new SceneObject("Platform");
        platform.Transform.Position = new Vector3(0f, 0.1f, 0f);
        var body = platform.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        platform.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 3f);
        f.Run(1f);
        var start = PhysicsTestKit.Position(f.Pelvis);
        f.Run(4f, () => body.MovePosition(body.Position + new Vector3(1.2f * Fixture.Dt, 0f, 0f)));

        var p = PhysicsTestKit.Position(f.Pelvis);
        var platformX = body.Position.X;
        Assert.True(platformX > 4.5f, $"the platform moved to {platformX}");
        Assert.True(MathF.Abs(p.X - start.X - platformX) < 0.4f, $"pelvis at {p.X}, platform at {platformX}");
        Assert.Equal(0, f.Losses);
    }
}
