using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Weapons;

public sealed class ImpactSoundTests : GameFixture
{
    private static readonly AudioClip Clack = new("clack", new float[2205], 1, 22050);
    private static readonly AudioClip Thud = new("thud", new float[2205], 1, 22050);

    private int Played(string clip)
    {
        var n = 0;
        foreach (var v in Audio.Played)
        {
            if (v.ClipName == clip)
            {
                n++;
            }
        }
        return n;
    }

    private static SoundEmitter Emitter(Vector3 velocity, float speedToPlay = 0f)
    {
        var o = new SceneObject("Weapon");
        var body = o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        body.Velocity = velocity;
        var source = o.AddComponent<AudioSource>();
        return o.AddComponent(new SoundEmitter { source = source, packSound = new SoundPack(Clack), speedToPlay = speedToPlay });
    }

    private static void Touch(SoundEmitter e) => HookDispatch.ContactBegin(e.SceneObject, new Contact());

    [Fact]
    public void A_pack_of_one_always_gives_that_clip_and_an_empty_pack_gives_none()
    {
        var one = new SoundPack(Thud);
        for (var i = 0; i < 20; i++)
        {
            Assert.Same(Thud, one.GetSound());
        }
        Assert.Null(new SoundPack().GetSound());
    }

    [Fact]
    public void A_pack_draws_every_clip_sooner_or_later()
    {
        var pack = new SoundPack(Clack, Thud);
        var seen = new HashSet<AudioClip>();
        for (var i = 0; i < 64; i++)
        {
            seen.Add(pack.GetSound()!);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Three_contacts_within_the_lock_out_make_one_sound_and_the_next_after_it_makes_another()
    {
        var e = Emitter(new Vector3(3f, 0f, 0f));
        Frames(1);
        Touch(e);
        Frames(4);
        Touch(e);
        Frames(4);
        Touch(e);
        Frames(1);
        Assert.Equal(1, Played("clack"));
        Seconds(0.5f);
        Touch(e);
        Frames(1);
        Assert.Equal(2, Played("clack"));
    }

    [Theory]
    [InlineData(4f, 0)]
    [InlineData(4.01f, 1)]
    public void Only_a_squared_speed_strictly_above_the_threshold_sounds(float squared, int sounds)
    {
        var e = Emitter(new Vector3(0f, MathF.Sqrt(squared), 0f), speedToPlay: 4f);
        Frames(1);
        Touch(e);
        Frames(1);
        Assert.Equal(sounds, Played("clack"));
    }

    [Fact]
    public void The_emitter_makes_its_source_a_positional_effect_of_the_outdoor_group()
    {
        var rig = new WindowRig();
        var e = Emitter(Vector3.Zero);
        var s = e.source!;
        Assert.Equal(1f, s.SpatialBlend);
        Assert.Equal(AudioRolloff.Linear, s.Rolloff);
        Assert.Equal(20f, s.MaxDistance);
        Assert.False(s.PlayOnStart);
        Assert.Same(rig.Sound.outdoor, s.OutputGroup);
    }

    /// <summary>A kinematic crate on a floor and a projectile to throw at it.</summary>
    private (DynamicObject Prop, Rigidbody Body) Crate(bool withSource = true)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var o = new SceneObject("Crate");
        o.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = o.AddComponent(new Rigidbody { Mass = 10f });
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        if (withSource)
        {
            o.AddComponent<AudioSource>();
        }
        var prop = o.AddComponent(new DynamicObject { packSound = new SoundPack(Thud) });
        return (prop, body);
    }

    private static Rigidbody Throw(Vector3 from, Vector3 velocity, bool bodyOnParent = false)
    {
        var root = new SceneObject("Projectile");
        root.Transform.Position = from;
        var body = root.AddComponent(new Rigidbody { Mass = 4f, UseGravity = false, ContinuousCollision = true });
        var shapeHolder = bodyOnParent ? new SceneObject("ProjectileShape", root.Transform) : root;
        shapeHolder.AddComponent<SphereCollider>().Radius = 0.2f;
        body.Velocity = velocity;
        return body;
    }

    [Fact]
    public void A_prop_stays_put_until_a_fast_body_strikes_it_then_falls_and_sounds_as_it_lands()
    {
        var (prop, body) = Crate();
        Frames(1);
        Assert.True(body.IsKinematic);
        Seconds(0.5f);
        Assert.Equal(0.5f, prop.Transform.Position.Y, 3);

        Throw(new Vector3(-3f, 0.6f, 0f), new Vector3(12f, 0f, 0f));
        Seconds(1.5f);
        Assert.True(prop.isBroken);
        Assert.False(body.IsKinematic);
        Assert.NotEqual(0f, prop.Transform.Position.X);
        Assert.True(Played("thud") >= 1);
    }

    [Fact]
    public void A_slow_body_does_not_knock_a_prop_loose()
    {
        var (prop, body) = Crate();
        Frames(1);
        Throw(new Vector3(-1.5f, 0.6f, 0f), new Vector3(2f, 0f, 0f));
        Seconds(1.5f);
        Assert.False(prop.isBroken);
        Assert.True(body.IsKinematic);
        Assert.Equal(0, Played("thud"));
    }

    [Fact]
    public void A_striker_whose_body_sits_on_a_parent_of_its_collider_never_knocks_a_prop_loose()
    {
        var (prop, body) = Crate();
        Frames(1);
        Throw(new Vector3(-3f, 0.6f, 0f), new Vector3(15f, 0f, 0f), bodyOnParent: true);
        Seconds(1.5f);
        Assert.False(prop.isBroken);
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void A_prop_without_a_source_is_held_and_knocked_loose_as_usual_but_is_silent()
    {
        var (prop, body) = Crate(withSource: false);
        Frames(1);
        Throw(new Vector3(-3f, 0.6f, 0f), new Vector3(12f, 0f, 0f));
        Seconds(2f);
        Assert.True(prop.isBroken);
        Assert.False(body.IsKinematic);
        Assert.Empty(Audio.Played);
    }
}
