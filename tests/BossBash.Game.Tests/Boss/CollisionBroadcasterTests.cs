/*
 * Checks when a bone's broadcaster announces a contact, using real physics and not a posted
 * message. A kinematic sphere is sent into a free box, and a listener counts the "OnHit" messages
 * that result. The counter subscribes when it starts, so the setup runs one frame before giving
 * the bone its velocity.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Boss;

/// <summary>A kinematic bone keeps its velocity through a contact, so its squared speed is exact.</summary>
public sealed class CollisionBroadcasterTests : GameFixture
{
    private sealed class HitCounter : Behaviour
    {
        public int Hits;

        protected override void OnStart() => NotificationsManager.Instance.AddListener(this, "OnHit");

        public void OnHit(CollisionBroadcaster comp) => Hits++;
    }

    private (CollisionBroadcaster Bone, HitCounter Counter) Setup(float speed, float minVelocity)
    {
        var counter = new SceneObject("Listener").AddComponent<HitCounter>();
        var target = new SceneObject("Crate");
        target.Transform.Position = new Vector3(0, 5, 0);
        target.AddComponent(new Rigidbody { UseGravity = false, Mass = 2f });
        target.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });

        var bone = new SceneObject("Forearm");
        // The sphere's front is at x = -1.0 and the box's near face at -0.25, a gap of 0.75. At
        // speed 3 they touch after about 0.25 s, well inside the second the test waits.
        bone.Transform.Position = new Vector3(-1.2f, 5, 0);
        var body = bone.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        bone.AddComponent(new SphereCollider { Radius = 0.2f });
        var broadcaster = bone.AddComponent(new CollisionBroadcaster { minVelocity = minVelocity });
        Frames(1);
        body.Velocity = new Vector3(speed, 0, 0);
        return (broadcaster, counter);
    }

    [Theory]
    [InlineData(3f, 9f, 0)]
    [InlineData(3f, 8.9f, 1)]
    public void Posts_only_when_the_squared_speed_is_strictly_above_the_threshold(float speed, float minVelocity, int expectedHits)
    {
        var (bone, counter) = Setup(speed, minVelocity);
        Seconds(1f);
        // Speed 3 is recorded as 9 in both cases, even when nothing is posted. minVelocity is
        // compared with that squared value: 9 against 9 is not above it and stays silent, 9
        // against 8.9 posts once.
        Assert.Equal(9f, bone.speed, 2);
        Assert.Equal(expectedHits, counter.Hits);
    }
}
