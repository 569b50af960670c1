using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Levels;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Levels;

/// <summary>Floating on the water: the same at any frame rate.</summary>
public sealed class SwimObjectTests : GameFixture
{
    private static float RestHeight(float frameSeconds)
    {
        var o = new SceneObject("Float");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = o.AddComponent(new Rigidbody { Mass = 2f });
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        o.AddComponent(new SwimObject { waterLevelY = 0f, bounceDamp = 0.05f, power = 1f });
        EngineLoop.Current!.RunFrames((int)(6f / frameSeconds), frameSeconds);
        var y = o.Transform.Position.Y;
        Assert.True(body.Velocity.Length() < 0.2f, $"still bobbing at {body.Velocity}");
        SceneObject.DestroyImmediate(o);
        return y;
    }

    [Fact]
    public void A_floater_rides_at_the_same_height_at_30_60_and_120_frames_a_second()
    {
        var slow = RestHeight(1f / 30f);
        var normal = RestHeight(1f / 60f);
        var fast = RestHeight(1f / 120f);
        Assert.InRange(normal, -1f, 1f);
        Assert.Equal(normal, slow, 2);
        Assert.Equal(normal, fast, 2);
    }
}
