using System.Numerics;
using BossBash.Content.Props;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Weapons;

public sealed class HazardAndBreakableTests : ArsenalFixture
{
    private static ObjectTemplate Pieces(int count) => new("Pieces", () =>
    {
        var root = new SceneObject("Pieces");
        var holder = new SceneObject("fragments", root.Transform);
        for (var i = 0; i < count; i++)
        {
            var p = new SceneObject("Piece", holder.Transform);
            p.Transform.LocalPosition = new Vector3((i % 10) * 0.12f, (i / 100) * 0.12f, (i / 10 % 10) * 0.12f);
            p.AddComponent<Rigidbody>().Mass = 0.2f;
            p.AddComponent<BoxCollider>().Size = new Vector3(0.08f);
        }
        return root;
    });

    private BreakableObject Breakable(ObjectTemplate fragments, float waitForDestroy = 2f, float force = 20f)
    {
        var o = new SceneObject("Vase");
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        o.AddComponent(new Rigidbody { IsKinematic = true });
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        new SceneObject("object", o.Transform);
        o.AddComponent<AudioSource>();
        return o.AddComponent(new BreakableObject { fragments = fragments, breakSounds = new[] { Clip("shatter") }, waitForDestroy = waitForDestroy, explosiveForce = force });
    }

    [Fact]
    public void Two_breaks_in_one_frame_make_one_set_of_pieces_and_one_sound_and_the_pieces_go_on_their_timers()
    {
        var b = Breakable(Pieces(4));
        Frames(1);
        b.triggerBreak();
        b.triggerBreak();
        Assert.Single(Scenes.Named("Pieces"));
        Assert.Equal(4, b.Pieces.Count);
        Frames(1);
        Assert.Equal(1, PlayedCount("shatter"));
        Assert.Null(b.SceneObject.GetComponent<Rigidbody>());
        Assert.Null(b.Transform.Find("object"));
        Seconds(1.1f);
        Assert.All(b.Pieces, p => Assert.False(p.SceneObject.GetComponent<Collider>()!.Enabled));
        Seconds(1f);
        Assert.True(b.IsDestroyed);
        Assert.Empty(Scenes.Named("Pieces"));
    }

    [Fact]
    public void With_no_destroy_time_the_prop_goes_after_a_second_and_its_pieces_stay()
    {
        var b = Breakable(Pieces(3), waitForDestroy: 0f);
        Frames(1);
        b.triggerBreak();
        Seconds(1.1f);
        Assert.True(b.IsDestroyed);
        Assert.Single(Scenes.Named("Pieces"));
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(9f, true)]
    public void A_breakable_shatters_only_when_struck_faster_than_its_durability(float speed, bool breaks)
    {
        var o = new SceneObject("Pane");
        o.Transform.Position = new Vector3(0f, 0.3f, 0f);
        o.AddComponent(new Rigidbody { IsKinematic = true });
        o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        var b = o.AddComponent(new BreakableObject { fragments = Pieces(2), durability = 5f });
        Dropped("Brick", speed, new Vector3(0f, 0.7f, 0f)).GetComponent<Rigidbody>()!.UseGravity = false;
        Seconds(0.5f);
        Assert.Equal(breaks, b.IsBroken);
    }

    [Fact]
    public void A_thousand_fragments_at_once_fly_apart_without_faults_or_runaway_speeds()
    {
        var b = Breakable(Pieces(1000), force: 350f);
        Frames(1);
        b.triggerBreak();
        for (var i = 0; i < 20; i++)
        {
            Frames(1);
            foreach (var p in b.Pieces)
            {
                Assert.True(MathUtil.IsFinite(p.Velocity) && MathUtil.IsFinite(p.Position));
                Assert.True(p.Velocity.Length() <= p.MaxLinearSpeed + 0.01f);
            }
        }
        Assert.Equal(0, Log.ExceptionCount);
    }

    public static TheoryData<string> Props => new() { "Bottle", "Vase", "GlassPane", "WoodBox" };

    /// <summary>
    /// A shard's small inertia turns the break's random torque into thousands of turns a second; held to the spin cap
    /// only after a step, the shards met each other at that spin for one step and flew off at 20 to 60 units a second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Props))]
    public void A_real_prop_breaks_into_pieces_that_part_at_the_speed_its_force_aims_for(string prop)
    {
        var o = prop switch
        {
            "Bottle" => Breakables.Bottle(Vector3.Zero),
            "Vase" => Breakables.Vase(Vector3.Zero),
            "GlassPane" => Breakables.GlassPane(Vector3.Zero),
            _ => Breakables.WoodBox(Vector3.Zero),
        };
        Frames(2);
        var b = o.GetComponent<BreakableObject>()!;
        b.triggerBreak();
        var fastest = 0f;
        var spin = 0f;
        for (var i = 0; i < 30; i++)
        {
            Frames(1);
            foreach (var p in b.Pieces)
            {
                fastest = MathF.Max(fastest, p.Velocity.Length());
                spin = MathF.Max(spin, p.AngularVelocity.Length() / p.MaxAngularSpeed);
            }
        }
        Assert.NotEmpty(b.Pieces);
        // At most 3 units a second of push, and a quarter of a second's fall.
        Assert.True(fastest < 6f, $"{prop}: a piece reached {fastest:F1} units per second");
        Assert.True(spin <= 1.001f, $"{prop}: a piece spun at {spin:F2} times its cap");
    }

    private SceneObject Hydrant(ObjectTemplate hazard, bool plate = false)
    {
        var o = new SceneObject("Hydrant");
        o.Transform.Position = new Vector3(0f, 0.4f, 0f);
        o.AddComponent(new Rigidbody { IsKinematic = true, Mass = 50f });
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.8f, 0.4f);
        var source = o.AddComponent<AudioSource>();
        if (plate)
        {
            o.AddComponent(new FirePlate { speedToBreak = 9f, breakSounds = new[] { Clip("clank") }, plateFire = hazard, source = source });
        }
        else
        {
            o.AddComponent(new FireHydrant { speedToBreak = 9f, breakSounds = new[] { Clip("clank") }, hydrantWater = hazard, source = source });
        }
        return o;
    }

    private static ObjectTemplate Jet(bool water) => new("Jet", () =>
    {
        var o = new SceneObject("Jet");
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 4f, 2f);
        box.Center = new Vector3(0f, 2f, 0f);
        var source = o.AddComponent<AudioSource>();
        if (water)
        {
            o.AddComponent(new HydrantWater { hoverForce = 0.4f, source = source, waterClip = new AudioClip("jet", new float[22050 * 8], 1, 22050) });
        }
        else
        {
            o.AddComponent(new FireExplosion { hoverForce = 0.4f, source = source, explosionSound = new AudioClip("roar", new float[22050 * 8], 1, 22050) });
        }
        return o;
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_struck_hazard_releases_a_volume_that_lifts_bodies_for_seven_seconds_and_then_is_gone(bool water)
    {
        var prop = Hydrant(Jet(water), plate: !water);
        var striker = Dropped("Brick", 0f, new Vector3(-1f, 0.4f, 0f));
        striker.GetComponent<Rigidbody>()!.UseGravity = false;
        striker.GetComponent<Rigidbody>()!.Velocity = new Vector3(8f, 0f, 0f);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0.5f, 2f, 0.5f);
        var ballBody = ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        Seconds(0.5f);
        Assert.True(Scenes.Named("Jet").Count == 1, $"striker at {striker.Transform.Position} v {striker.GetComponent<Rigidbody>()!.Velocity}");
        Assert.Equal(1, PlayedCount("clank"));
        Assert.Equal(1, PlayedCount(water ? "jet" : "roar"));
        Assert.True(ballBody.Velocity.Y > 0f, $"the ball rises in the volume ({ballBody.Velocity})");
        Seconds(2f);
        Assert.True(prop.IsDestroyed, "the prop is gone two seconds after the break");
        Seconds(5f);
        Assert.Empty(Scenes.Named("Jet"));
        Assert.True(MathUtil.IsFinite(ballBody.Position));
    }

    [Fact]
    public void A_hazard_stays_whole_when_the_striker_is_slow_or_its_body_sits_on_a_parent()
    {
        var jet = Jet(true);
        Hydrant(jet);
        var slow = Dropped("Slow", 0f, new Vector3(-1f, 0.4f, 0f));
        slow.GetComponent<Rigidbody>()!.UseGravity = false;
        slow.GetComponent<Rigidbody>()!.Velocity = new Vector3(2f, 0f, 0f);
        var parent = new SceneObject("Cart");
        parent.Transform.Position = new Vector3(1f, 0.4f, 0f);
        var cart = parent.AddComponent<Rigidbody>();
        cart.UseGravity = false;
        var child = new SceneObject("Bumper", parent.Transform);
        child.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        cart.Velocity = new Vector3(-8f, 0f, 0f);
        Seconds(0.6f);
        Assert.Empty(Scenes.Named("Jet"));
    }

    [Fact]
    public void A_radial_push_falls_off_with_distance_and_leaves_held_bodies_and_bad_input_alone()
    {
        Rigidbody At(Vector3 p, bool kinematic = false)
        {
            var o = new SceneObject("Body");
            o.Transform.Position = p;
            var b = o.AddComponent(new Rigidbody { UseGravity = false, IsKinematic = kinematic });
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            return b;
        }
        var near = At(new Vector3(1f, 5f, 0f));
        var far = At(new Vector3(0f, 5f, 3f));
        var outside = At(new Vector3(0f, 5f, -5f));
        var held = At(new Vector3(-1f, 5f, 0f), kinematic: true);
        Frames(1);
        var world = PhysicsWorld.Current!;
        Assert.Equal(0, world.AddRadialVelocity(new Vector3(float.NaN, 0f, 0f), 4f, 10f));
        Assert.Equal(2, world.AddRadialVelocity(new Vector3(0f, 5f, 0f), 4f, 10f));
        Assert.Equal(7.5f, near.Velocity.X, 2);
        Assert.Equal(2.5f, far.Velocity.Z, 2);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.Equal(Vector3.Zero, held.Velocity);
    }
}
