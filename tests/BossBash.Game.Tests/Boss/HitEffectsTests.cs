/*
 * Covers what the player sees of a hit, and the start of the ragdoll: blood bursts, the health bar
 * with its trailing copy, and the short hold on the boss's root. Each test builds only the objects
 * it needs and runs frames until they have started. Particle and bar values are then compared with
 * worked-out numbers, and the hold is checked before, during and after its time.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Boss;

public sealed class HitEffectsTests : GameFixture
{
    private CollisionBroadcaster Bone(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        // Kinematic and without gravity, so the bone stays exactly at the pose the burst is
        // compared with.
        o.AddComponent(new Rigidbody { UseGravity = false, IsKinematic = true });
        return o.AddComponent<CollisionBroadcaster>();
    }

    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(99f, 2)]
    [InlineData(150f, 3)]
    [InlineData(499f, 6)]
    [InlineData(500f, 7)]
    [InlineData(1e6f, 7)]
    public void Blood_burst_grows_with_the_hit_up_to_the_maximum(float speed, int particles)
    {
        // The system does not play by itself and its particles live 5 s, so the alive count is
        // exactly what the hit emitted.
        var system = new SceneObject("Blood").AddComponent(new ParticleSystem { PlayOnStart = false, LifetimeMin = 5, LifetimeMax = 5 });
        var emitter = system.SceneObject.AddComponent(new BloodEmitter { particles = system });
        var bone = Bone("Head", new Vector3(0, 3, 0));
        Frames(1);
        bone.speed = speed;
        // The listed cases fit two particles plus one for each full 100 of squared speed, up to
        // seven: 150 gives 2 + 1 = 3, 499 gives 2 + 4 = 6, and from 500 on it stays at 7.
        emitter.OnHit(bone);
        Assert.Equal(particles, system.AliveCount);
    }

    [Fact]
    public void Two_hits_in_one_frame_burst_at_each_bone_in_turn()
    {
        // No speed and no gravity keep each particle where it was born, so positions can be
        // compared exactly.
        var system = new SceneObject("Blood").AddComponent(new ParticleSystem { PlayOnStart = false, LifetimeMin = 5, LifetimeMax = 5, SpeedMin = 0, SpeedMax = 0, GravityScale = 0 });
        system.SceneObject.AddComponent<BloodEmitter>().particles = system;
        var head = Bone("Head", new Vector3(0, 3, 0));
        var foot = Bone("Foot", new Vector3(2, 0, 0));
        Frames(1);
        head.speed = 1f;
        foot.speed = 1f;
        NotificationsManager.Instance.PostNotification(head, "OnHit");
        NotificationsManager.Instance.PostNotification(foot, "OnHit");
        // One system serves both hits: it ends at the second bone, while the two particles of the
        // first burst must stay at the head. That holds only if the system is moved and emits
        // within each message, not once at the end of the frame.
        Assert.Equal(foot.Transform.Position, system.Transform.Position);
        Assert.Equal(foot.Transform.Rotation, system.Transform.Rotation);
        var spots = system.Particles.ToArray().Select(p => p.Position).ToArray();
        Assert.Equal(2, spots.Count(p => p == head.Transform.Position));
        Assert.Equal(2, spots.Count(p => p == foot.Transform.Position));
    }

    [Fact]
    public void Health_bar_follows_health_and_the_trailing_bar_closes_the_gap_without_overshoot()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bar = new SceneObject("Bar", canvas.Transform).AddComponent<Image>();
        var slow = new SceneObject("Slow", canvas.Transform).AddComponent<Image>();
        var pawn = new SceneObject("Boss").AddComponent(BossProbe.Dressed(new BossPawn { health = 50f, maxHealth = 100f }));
        new SceneObject("Hud").AddComponent(new HealthBarController { pawn = pawn, bar = bar, SlowEffect = slow, fadeSpeed = 2f });
        Frames(1);
        Assert.Equal(0.5f, bar.FillAmount);
        var k = 2f * Dt;
        // The trailing bar starts full and covers the share k of the remaining gap in each frame.
        // At 64 frames a second k is 2 / 64, so the first step goes from 1 to 0.984375.
        Assert.Equal(1f + (0.5f - 1f) * k, slow.FillAmount, 5);
        Seconds(5f);
        // The gap shrinks by a factor and never changes sign, so the bar closes in from above.
        // After 5 s less than 0.0001 is left.
        Assert.InRange(slow.FillAmount, 0.5f, 0.5001f);

        // Health may fall below zero after a heavy blow; the bar must show empty and not a
        // negative fill.
        pawn.health = -30f;
        Frames(1);
        Assert.Equal(0f, bar.FillAmount);
    }

    [Fact]
    public void The_root_is_held_for_a_frame_and_half_a_second_and_bones_are_stopped_at_both_ends()
    {
        var pelvis = new SceneObject("Pelvis");
        pelvis.Transform.Position = new Vector3(0, 5, 0);
        var root = pelvis.AddComponent(new Rigidbody());
        pelvis.AddComponent(new SphereCollider { Radius = 0.2f });
        var arm = new SceneObject("Arm");
        arm.Transform.Position = new Vector3(3, 5, 0);
        var armBody = arm.AddComponent(new Rigidbody { UseGravity = false });
        arm.AddComponent(new SphereCollider { Radius = 0.1f });
        var holder = new SceneObject("Boss").AddComponent(new BossBonesHolder { parts = new[] { armBody } });
        pelvis.AddComponent(new PawnHolder { holder = holder });
        // Already held when the component has been added, before a frame runs, so gravity gets no
        // chance to move the root first.
        Assert.True(root.IsKinematic);

        Frames(2);
        Assert.Equal(Vector3.Zero, armBody.Velocity);
        // The arm is given a speed during the hold, so that finding it at zero later proves a
        // second stop at the release and not just the one at the start.
        armBody.Velocity = new Vector3(0, 0, 4);
        Seconds(0.4f);
        Assert.True(root.IsKinematic);
        Assert.Equal(5f, pelvis.Transform.Position.Y, 3);
        // The hold ends between the two checks: about 0.43 s have passed at the first and 0.63 s
        // at the second, on either side of one frame plus 0.5 s.
        Seconds(0.2f);
        Assert.False(root.IsKinematic);
        Assert.Equal(Vector3.Zero, armBody.Velocity);
        Seconds(0.5f);
        Assert.True(pelvis.Transform.Position.Y < 4.9f, "free to fall after the hold");
    }
}
