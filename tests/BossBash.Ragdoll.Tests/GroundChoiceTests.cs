using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Ragdoll.Tests;

public sealed class GroundChoiceTests
{
    /// <summary>
    /// Feet across the seam of two planks, one sliding away: the pelvis after a few seconds. Far-off static boxes made
    /// made before the planks shuffle the order in which Jitter2 finds the foot contacts, as a new process does.
    /// </summary>
    private static Vector3 StraddleTheSeam(int clutter)
    {
        using var f = new Fixture(new Vector3(0f, 0.2f, 0f), floorY: -1f);
        for (var i = 0; i < clutter; i++)
        {
            var c = new SceneObject("Clutter");
            c.Transform.Position = new Vector3(-5000f - 10f * i, -5000f, 0f);
            PhysicsTestKit.AddStaticBox(c, Vector3.One);
        }
        var sliding = Plank("Sliding", -0.75f);
        Plank("Still", 0.75f);
        f.Run(4f, () => sliding.MovePosition(sliding.Position + new Vector3(0.6f * Fixture.Dt, 0f, 0f)));
        return PhysicsTestKit.Position(f.Pelvis);
    }

    private static Rigidbody Plank(string name, float z)
    {
        var plank = new SceneObject(name);
        plank.Transform.Position = new Vector3(0f, 0.1f, z);
        var body = plank.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        plank.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.2f, 1.5f);
        return body;
    }

    [Fact]
    public void Standing_on_two_grounds_it_picks_the_same_one_whatever_order_its_contacts_come_in()
    {
        var plain = StraddleTheSeam(clutter: 0);
        // Neither ground was stood on before: the one made first carries it.
        Assert.True(plain.X > 1.8f, $"it did not ride the sliding plank (pelvis at {plain})");
        foreach (var clutter in new[] { 1, 2, 3, 5, 8 })
        {
            Assert.Equal(plain, StraddleTheSeam(clutter));
        }
    }
}
