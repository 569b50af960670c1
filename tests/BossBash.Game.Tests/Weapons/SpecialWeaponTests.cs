/*
 * Drives the weapons that do more than strike: pistol, knives, pipe, fuel can, spreading box,
 * toilet and music box. A typical test drops or places a weapon, adds its component with small
 * hand-made settings, runs frames so that physics produces the contact, then checks the result.
 * Effects are read from the fixture's shared records of played clips, log lines and posted events,
 * and from the weapon tally, so a count of one also proves that nothing repeated. Contact speeds
 * are chosen on either side of a speedToPlay threshold, which is usually 1.
 */
using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;
using BossBash.Ragdoll.Components;

namespace BossBash.Game.Tests.Weapons;

public sealed class SpecialWeaponTests : ArsenalFixture
{
    /// <summary>
    /// Builds a dropped pistol whose flash starts switched off, so a lit flash can only come from a
    /// shot.
    /// </summary>
    private (SceneObject Pistol, PistolWeapon Weapon, SceneObject Flash) Pistol(float speed)
    {
        var o = Dropped("Pistol", speed);
        var flash = new SceneObject("Flash", o.Transform);
        flash.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        var w = o.AddComponent(new PistolWeapon { source = source, sounds = new[] { Clip("shot") }, speedToPlay = 1f, flash = flash, power = 100f });
        return (o, w, flash);
    }

    [Fact]
    public void A_pistol_striking_hard_fires_one_shot_with_a_tenth_of_a_second_flash_then_is_ready_after_the_lock_out()
    {
        var (_, w, flash) = Pistol(8f);
        var frames = 0;
        // Stops on the first frame in which the pistol has fired, so the times below are measured
        // from the shot. The limit of 60 frames turns a pistol that stays silent into a failed
        // assertion instead of an endless loop.
        while (!w.bPlay && frames++ < 60)
        {
            Frames(1);
        }
        Assert.True(w.bPlay, "the pistol fired on striking the floor");
        Assert.True(flash.ActiveSelf);
        Assert.Equal(1, PlayedCount("shot"));
        Assert.Equal(1, WeaponTally.Get(WeaponTally.Shot));
        // Just past the tenth of a second the flash lasts, yet still inside the lock-out, which
        // shows that the two run on separate times.
        Seconds(0.125f);
        Assert.False(flash.ActiveSelf);
        Assert.True(w.bPlay, "still locked out");
        // Now 0.625 s after the shot: the lock-out has ended, and the count below shows that lying
        // on the floor did not fire a second shot.
        Seconds(0.5f);
        Assert.False(w.bPlay);
        Assert.Equal(1, PlayedCount("shot"));
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-45f)]
    public void A_firing_pistol_kicks_back_against_its_barrel_whichever_way_it_faces(float yawDegrees)
    {
        // Floating, struck from straight below: the blow only lifts it, so any sideways motion is the kick.
        var o = new SceneObject("Pistol");
        // The box's underside is at 2.85 and the ball's top at 2.6, so at speed 8 the ball crosses
        // the gap of 0.25 in about 0.03 s.
        o.Transform.SetPositionAndRotation(new Vector3(0f, 3f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var body = o.AddComponent(new Rigidbody { UseGravity = false });
        o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var w = o.AddComponent(new PistolWeapon { source = o.AddComponent<AudioSource>(), sounds = new[] { Clip("shot") }, speedToPlay = 1f, power = 100f });
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 2.5f, 0f);
        ball.AddComponent(new Rigidbody { UseGravity = false, Mass = 2f }).Velocity = new Vector3(0f, 8f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        // Taken before the blow, since the hit may turn the pistol. A yaw of 90 degrees gives a
        // barrel along +X and so an expected kick along -X; 180 gives -Z and a kick along +Z.
        var barrel = o.Transform.Forward;
        for (var frames = 0; !w.bPlay && frames < 60; frames++)
        {
            Frames(1);
        }
        Assert.True(w.bPlay);
        Frames(2);
        var flat = new Vector3(body.Velocity.X, 0f, body.Velocity.Z);
        Assert.True(flat.Length() > 0.5f, $"no kick: {body.Velocity}");
        // Both vectors have unit length, so a dot product above 0.95 means the kick lies within
        // about 18 degrees of straight back.
        Assert.True(Vector3.Dot(Vector3.Normalize(flat), -barrel) > 0.95f, $"kick {flat} for a barrel facing {barrel}");
    }

    [Fact]
    public void A_knife_touching_a_bone_too_slowly_for_the_bone_still_stabs_once_for_its_impact()
    {
        var bone = new SceneObject("Bone");
        bone.Transform.Position = new Vector3(0f, 3f, 0f);
        bone.AddComponent(new Rigidbody { UseGravity = false, Mass = 8f });
        bone.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        // A threshold far above the knife's speed of 3 keeps the bone from reporting the contact
        // itself, so the single OnHit post must come from the stab.
        var broadcaster = bone.AddComponent(new CollisionBroadcaster { minVelocity = 1000f });
        var knife = new SceneObject("Knife");
        knife.Transform.Position = new Vector3(0f, 3f, -0.8f);
        var body = knife.AddComponent(new Rigidbody { UseGravity = false, Mass = 0.9f });
        knife.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.05f, 0.4f);
        var stab = knife.AddComponent(new KnifeStab { stabImpact = 60f });
        body.Velocity = new Vector3(0f, 0f, 3f);
        // The knife's tip is 0.4 from the bone and arrives after about 0.13 s. The rest of the
        // second gives a repeated stab time to show up in the counts.
        Seconds(1f);
        Assert.True(stab.bStabbed);
        Assert.Equal(1, Posts("OnHit"));
        // The bone is given the knife's stabImpact, not the real contact speed of about 3.
        Assert.Equal(60f, broadcaster.speed);
        Assert.Equal(1, WeaponTally.Get(WeaponTally.Stab));
    }

    [Fact]
    public void A_pistol_landing_softly_stays_silent()
    {
        // Half the speedToPlay of 1, so the landing makes contact without passing the threshold.
        var (_, w, flash) = Pistol(0.5f);
        Seconds(1f);
        Assert.False(w.bPlay);
        Assert.False(flash.ActiveSelf);
        Assert.Equal(0, PlayedCount("shot"));
    }

    /// <summary>
    /// The pelvis has no gravity, so it stays where the test puts it relative to the knife. Adding
    /// the pawn also makes it BossPawn.Instance, which the knife depends on.
    /// </summary>
    private (BossPawn Boss, Rigidbody Pelvis) Boss(Vector3 pelvisAt)
    {
        var pelvis = new SceneObject("Pelvis");
        pelvis.Transform.Position = pelvisAt;
        var body = pelvis.AddComponent(new Rigidbody { UseGravity = false });
        var boss = new SceneObject("Boss").AddComponent(BossProbe.Dressed(new BossPawn { health = 100f, maxHealth = 100f, pelvis = body }));
        return (boss, body);
    }

    private static TriggerKnife Knife(Vector3 at, Vector3 size)
    {
        var o = new SceneObject("Knife");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return o.AddComponent(new TriggerKnife { blood = new AudioClip("blood", new float[2205], 1, 22050) });
    }

    [Fact]
    public void A_knife_kills_once_pins_the_pelvis_and_logs_one_line_however_long_the_pelvis_stays()
    {
        var (boss, pelvis) = Boss(new Vector3(0f, 5f, 0f));
        var knife = Knife(new Vector3(0.1f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        // The knife's box spans x from -0.15 to 0.35 and the pelvis sits at 0, so it is inside for
        // all ten frames while each count below must stay at one.
        Frames(10);
        Assert.True(knife.called);
        Assert.True(pelvis.IsKinematic);
        Assert.Equal(BOSS_STATE.DEATH, boss.currentState);
        // Health is untouched: the kill goes through the KillPawn post and the DEATH state, not
        // through damage.
        Assert.Equal(100f, boss.health);
        Assert.Equal(1, Posts("KillPawn"));
        Assert.Equal(1, Logs.Count("TRIGGER KNIFE"));
        Assert.Equal(1, PlayedCount("blood"));
        Assert.Equal(1, WeaponTally.Get(WeaponTally.KnifeKill));
    }

    [Fact]
    public void A_knife_away_from_the_pelvis_or_without_a_boss_does_nothing()
    {
        Boss(new Vector3(0f, 5f, 0f));
        var far = Knife(new Vector3(3f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        Frames(5);
        Assert.False(far.called);
        // The pelvis object is still in the scene, and the next knife is placed right over it, so
        // only the missing instance can explain why that knife stays uncalled.
        BossPawn.Instance = null;
        var alone = Knife(new Vector3(0f, 5f, 0f), Vector3.One);
        Frames(5);
        Assert.False(alone.called);
        Assert.Equal(0, Logs.Count("TRIGGER KNIFE"));
        Assert.Equal(0, Log.ExceptionCount);
    }

    /// <summary>
    /// Both weapons are tried at 8 and at 0.5, above and below the speedToPlay of 1 set in the
    /// body.
    /// </summary>
    [Theory]
    [InlineData(true, 8f, true)]
    [InlineData(true, 0.5f, false)]
    [InlineData(false, 8f, true)]
    [InlineData(false, 0.5f, false)]
    public void A_pipe_or_fuel_can_bursts_on_its_first_hard_contact_and_removes_itself_but_stays_whole_below_the_threshold(bool pipe, float speed, bool bursts)
    {
        var effect = new Marker("Effect");
        var o = Dropped(pipe ? "Pipe" : "FuelCan", speed);
        if (pipe)
        {
            o.AddComponent(new PipeWeapon { sounds = new[] { Clip("burst") }, loughtSounds = new[] { Clip("hiss") }, speedToPlay = 1f, particleEffect = effect.Template });
        }
        else
        {
            o.AddComponent(new FuelCanWeapon { explosionSounds = new[] { Clip("burst") }, speedToPlay = 1f, particleEffect = effect.Template });
        }
        Seconds(1f);
        Assert.Equal(bursts, o.IsDestroyed);
        Assert.Equal(bursts ? 1 : 0, effect.Made);
        Assert.Equal(bursts ? 1 : 0, PlayedCount("burst"));
        // The pipe hisses once even in the case where it does not burst, so loughtSounds does not
        // depend on a hard contact. The fuel can is given no such clip.
        Assert.Equal(pipe ? 1 : 0, PlayedCount("hiss"));
    }

    [Fact]
    public void Two_fuel_cans_exploding_in_one_step_each_explode_once_and_push_what_is_near_without_faults()
    {
        var blast = new ObjectTemplate("Blast", () =>
        {
            var b = new SceneObject("Blast");
            b.AddComponent(new BlastWave { radius = 3f, speed = 8f, upwardBias = 0.5f });
            return b;
        });
        var target = new SceneObject("Target");
        // About 1.56 from each can's starting point, well inside the blast radius of 3, so both
        // blasts reach it.
        target.Transform.Position = new Vector3(0f, 0.5f, 1.5f);
        var targetBody = target.AddComponent<Rigidbody>();
        target.AddComponent<SphereCollider>().Radius = 0.2f;
        for (var i = 0; i < 2; i++)
        {
            // The cans start at x = -0.3 and 0.3 with equal height and speed, so they meet the
            // floor in the same step and one explodes while the other is exploding too.
            var can = Dropped("FuelCan", 9f, new Vector3(i * 0.6f - 0.3f, 0.2f, 0f));
            can.AddComponent(new FuelCanWeapon { explosionSounds = new[] { Clip("boom") }, speedToPlay = 1f, particleEffect = blast });
        }
        Seconds(0.5f);
        Assert.Equal(2, WeaponTally.Get(WeaponTally.Explosion));
        Assert.Equal(2, PlayedCount("boom"));
        // The target started at height 0.5. Either a rising speed or a raised position is
        // accepted, because after half a second it may already be past the top of its flight.
        Assert.True(targetBody.Velocity.Y > 0.5f || targetBody.Position.Y > 0.6f, $"the blasts threw the target up ({targetBody.Velocity}, {targetBody.Position})");
        Assert.True(MathUtil.IsFinite(targetBody.Velocity));
        // Two blasts add their pushes to one body, and the sum must still respect the body's speed
        // limit; 0.01 allows for rounding.
        Assert.True(targetBody.Velocity.Length() <= targetBody.MaxLinearSpeed + 0.01f);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void A_spread_weapon_throws_out_one_of_each_sub_object_per_sounding_contact_up_to_its_count()
    {
        var sub = new Marker("Sub", body: true);
        var o = Dropped("Box", 8f);
        var w = o.AddComponent(new SpreadWeapon
        {
            source = o.AddComponent<AudioSource>(),
            packSound = new SoundPack(Clip("clang")),
            speedToPlay = 1f,
            countsToSpread = 2,
            spreadObj = new[] { sub.Template, sub.Template, sub.Template },
            powerForceToObjects = 3f,
            forceTor = 2f,
        });
        Seconds(0.5f);
        // One sounding contact uses up one of the two counts and makes one object per entry in
        // spreadObj, so three entries give three objects even though the template is the same.
        Assert.Equal(1, w.counter);
        Assert.Equal(3, sub.Made);
        // A later spread, called as the gate would; its sub-objects are checked before physics touches them.
        var before = new HashSet<SceneObject>(Scenes.Named("Sub"));
        w.SpreadObjects();
        // SpreadObjects leaves the counter alone; raising it is the caller's part, so the test
        // does it here.
        w.counter++;
        Assert.Equal(6, sub.Made);
        foreach (var s in Scenes.Named("Sub").Where(s => !before.Contains(s)))
        {
            var spin = s.GetComponent<Rigidbody>()!.AngularVelocity;
            foreach (var c in new[] { spin.X, spin.Y, spin.Z })
            {
                // Each torque component is -1 or 0 and is scaled by forceTor, here 2, so a spin
                // component must be close to 0 or to -2. A spin of +2 would fail.
                Assert.True(MathF.Abs(c) < 1e-3f || MathF.Abs(c + 2f) < 0.05f, $"spin component {c} is 0 or -forceTor");
            }
        }
    }

    [Fact]
    public void Random_torque_components_are_minus_one_or_zero_never_plus_one()
    {
        var seen = new HashSet<float>();
        for (var i = 0; i < 300; i++)
        {
            var t = SpreadWeapon.RandomTorque();
            seen.Add(t.X);
            seen.Add(t.Y);
            seen.Add(t.Z);
        }
        // Comparing sets fails on a stray +1 and also if either -1 or 0 never turned up among the
        // 900 components drawn.
        Assert.Equal(new HashSet<float> { -1f, 0f }, seen);
    }

    [Fact]
    public void A_spread_weapon_with_no_count_only_sounds()
    {
        var sub = new Marker("Sub", body: true);
        var o = Dropped("Box", 8f);
        // countsToSpread is left at its default, which allows no spread, although a sub-object is
        // supplied and the contact is hard enough to sound.
        o.AddComponent(new SpreadWeapon { source = o.AddComponent<AudioSource>(), packSound = new SoundPack(Clip("clang")), spreadObj = new[] { sub.Template } });
        Seconds(0.5f);
        Assert.Equal(0, sub.Made);
        Assert.Equal(1, PlayedCount("clang"));
    }

    [Fact]
    public void A_toilet_flushes_as_it_leaves_and_a_soft_landing_makes_no_impact_sound()
    {
        var o = Dropped("Toilet", 1f);
        // The flush needs no hard contact, while the clonk stays below the default threshold at a
        // drop speed of 1.
        o.AddComponent(new ToiletWeapon { source = o.AddComponent<AudioSource>(), packSound = new SoundPack(Clip("clonk")), toiletStartSound = Clip("flush") });
        Seconds(1f);
        Assert.Equal(1, PlayedCount("flush"));
        Assert.Equal(0, PlayedCount("clonk"));
    }

    [Fact]
    public void Every_music_box_plays_a_tune_and_one_landing_near_the_boss_draws_him_a_dance_anew()
    {
        var animator = new SceneObject("Rig").AddComponent<PoseAnimator>();
        // Kinematic, so the pelvis stays at one point and the distance to each box depends only on
        // where the box is dropped.
        var pelvis = new SceneObject("Pelvis").AddComponent(new Rigidbody { IsKinematic = true });
        pelvis.Transform.Position = new Vector3(0f, 1f, 0f);
        new SceneObject("Boss").AddComponent(BossProbe.Dressed(new BossPawn { health = 10f, maxHealth = 10f, _animator = animator, pelvis = pelvis }));
        var dances = new HashSet<float>();
        for (var i = 0; i < 12; i++)
        {
            // About 1.28 from the pelvis, near enough to make him dance; the later box at x = 6 is
            // about 6 away and is not.
            var box = Dropped("MusicBox", 3f, new Vector3(1f, 0.2f, 0f));
            box.AddComponent(new MusicBoxWeapon { sounds = new SoundPack(Clip("knock")), music = new[] { Clip("tune") } });
            Seconds(0.25f);
            dances.Add(animator.GetFloat("DanceID"));
            // Removed, with a frame to let it go, before the next box is dropped on the same spot,
            // so the boxes do not pile up or strike each other.
            SceneObject.Destroy(box);
            Frames(1);
        }
        // Both dance numbers must come up within the twelve boxes, so a choice that sticks to one
        // of them fails.
        Assert.Equal(new HashSet<float> { 1f, 2f }, dances);
        Assert.Equal(12, WeaponTally.Get(WeaponTally.Dance));

        // Landing far off, the tune plays to nobody.
        var far = Dropped("MusicBox", 3f, new Vector3(6f, 0.2f, 0f));
        far.AddComponent(new MusicBoxWeapon { sounds = new SoundPack(Clip("knock")), music = new[] { Clip("tune") } });
        Seconds(0.5f);
        // Twelve near boxes and the far one make 13 tunes, while the dance tally stays at 12.
        Assert.Equal(13, PlayedCount("tune"));
        Assert.Equal(12, WeaponTally.Get(WeaponTally.Dance));
    }

    [Fact]
    public void Weapons_without_clips_say_so_once_at_creation_and_then_work_silently()
    {
        var effect = new Marker("Effect");
        var pipe = Dropped("Pipe", 8f);
        // The clips are missing in different ways: the pipe's arrays are left at their defaults,
        // the pistol gets an empty array, and the toilet gets an empty pack and no start sound.
        // Each gap must be logged under its own field name.
        pipe.AddComponent(new PipeWeapon { particleEffect = effect.Template, speedToPlay = 1f });
        var pistol = Dropped("Pistol", 8f, new Vector3(2f, 0.2f, 0f));
        pistol.AddComponent(new PistolWeapon { source = pistol.AddComponent<AudioSource>(), speedToPlay = 1f, sounds = Array.Empty<AudioClip>() });
        var toilet = Dropped("Toilet", 8f, new Vector3(-2f, 0.2f, 0f));
        toilet.AddComponent(new ToiletWeapon { source = toilet.AddComponent<AudioSource>(), packSound = new SoundPack() });
        Seconds(1f);
        Assert.Equal(1, Logs.Count("PipeWeapon on 'Pipe': sounds holds no clips; it plays silently"));
        Assert.Equal(1, Logs.Count("PipeWeapon on 'Pipe': loughtSounds holds no clips; it plays silently"));
        Assert.Equal(1, Logs.Count("PistolWeapon on 'Pistol': sounds holds no clips; it plays silently"));
        Assert.Equal(1, Logs.Count("ToiletWeapon on 'Toilet': packSound holds no clips; it plays silently"));
        Assert.Equal(1, Logs.Count("ToiletWeapon on 'Toilet': toiletStartSound is not set; it plays silently"));
        Assert.True(pipe.IsDestroyed, "the pipe still burst");
        Assert.Equal(1, effect.Made);
        // At least one, not exactly one: the full second outlasts the lock-out, so a pistol that
        // bounces may fire again.
        Assert.True(WeaponTally.Get(WeaponTally.Shot) >= 1, "the pistol still fired");
        Assert.Empty(Audio.Played);
        Assert.Equal(0, Log.ExceptionCount);
    }
}
