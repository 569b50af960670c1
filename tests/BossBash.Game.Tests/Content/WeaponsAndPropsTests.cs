/*
 * Checks the weapon and prop templates by building real objects from them and looking at their
 * parts or running physics on them. Weapons come from WeaponCatalog, whose row ids serve as
 * indices into Templates, and are inspected for mass, collider and sounds, then thrown at a thin
 * capsule to prove that fast bodies do not tunnel through it. The launcher test relies on the
 * static BossGame.currentWeaponID, which must be set before the launcher is built. Props are
 * checked for placement, for being held still and for sounds that suit their material.
 */
using System.Numerics;
using BossBash.Content.Props;
using BossBash.Content.Weapons;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Content;

public sealed class WeaponsAndPropsTests : GameFixture
{
    [Fact]
    public void Every_weapon_has_a_model_a_body_a_collider_and_impact_sounds()
    {
        Assert.True(WeaponCatalog.Templates.Length >= 3);
        var masses = new HashSet<float>();
        foreach (var template in WeaponCatalog.Templates)
        {
            var w = template!.Instantiate(new Vector3(0f, 5f, 0f), Quaternion.Identity);
            Assert.NotNull(w.GetComponent<MeshRenderer>()?.Mesh);
            var body = w.GetComponent<Rigidbody>()!;
            Assert.True(body.Mass > 0f);
            masses.Add(body.Mass);
            Assert.NotNull(w.GetComponent<Collider>());
            var clips = ImpactClips(w);
            Assert.NotEmpty(clips);
            Assert.All(clips, c => Assert.False(c.IsEmpty));
        }
        // A set drops duplicates, so equal counts mean that no two weapons share a mass. Giving a
        // new weapon an existing mass fails here.
        Assert.Equal(WeaponCatalog.Templates.Length, masses.Count);
    }

    /// <summary>The clips a weapon plays when it strikes: its sound emitter's, or its own behaviour's.</summary>
    private static AudioClip[] ImpactClips(SceneObject w)
    {
        // The first matching component decides. These branches also check that the component plays
        // through the weapon's own AudioSource, not one left over from another object.
        if (w.GetComponent<SoundEmitter>() is { } emitter)
        {
            Assert.Same(w.GetComponent<AudioSource>(), emitter.source);
            return emitter.packSound!.sounds;
        }
        if (w.GetComponent<PistolWeapon>() is { } pistol)
        {
            Assert.Same(w.GetComponent<AudioSource>(), pistol.source);
            return pistol.sounds;
        }
        if (w.GetComponent<SpreadWeapon>() is { } spread)
        {
            Assert.Same(w.GetComponent<AudioSource>(), spread.source);
            return spread.packSound!.sounds;
        }
        if (w.GetComponent<ToiletWeapon>() is { } toilet)
        {
            Assert.Same(w.GetComponent<AudioSource>(), toilet.source);
            return toilet.packSound!.sounds;
        }
        // These behaviours get no source check. A weapon with none of the known components ends
        // with an empty array, which fails the caller's NotEmpty check, so a new kind of weapon
        // has to be added here.
        return w.GetComponent<PipeWeapon>()?.sounds
            ?? w.GetComponent<FuelCanWeapon>()?.explosionSounds
            ?? w.GetComponent<MusicBoxWeapon>()?.sounds?.sounds
            ?? Array.Empty<AudioClip>();
    }

    /// <summary>
    /// Sits on the bone, so it counts contacts reported to the struck side.
    /// </summary>
    private sealed class Hits : Behaviour
    {
        public int Count;

        protected override void OnContactBegin(Contact contact) => Count++;
    }

    // Every weapon at launch speed, and the small fast ones at twice that.
    public static TheoryData<int, float> ThrowsAtABone()
    {
        var data = new TheoryData<int, float>();
        foreach (var row in WeaponCatalog.Rows.OrderBy(r => r.Id))
        {
            data.Add(row.Id, 1f);
        }
        // Adds second cases beside the normal-speed ones above: a small body at double speed
        // covers more ground per step and could skip the bone most easily.
        data.Add(WeaponCatalog.Brick, 2f);
        data.Add(WeaponCatalog.Baseball, 2f);
        return data;
    }

    [Theory]
    [MemberData(nameof(ThrowsAtABone))]
    public void A_weapon_thrown_at_launch_speed_or_faster_hits_the_thinnest_bone_instead_of_passing_through(int weapon, float speedFactor)
    {
        // The thinnest limb a boss has: radius 0.1, crossing the throw.
        var bone = new SceneObject("Forearm");
        // A quarter turn about Z lays the capsule's upright axis along X, so a throw along Z meets
        // it side on.
        bone.Transform.SetPositionAndRotation(new Vector3(0f, 5f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        var capsule = bone.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.1f;
        capsule.Height = 0.5f;
        var boneBody = bone.AddComponent(new Rigidbody { Mass = 2f, UseGravity = false });
        var hits = bone.AddComponent<Hits>();

        // Starts three units short of the bone at the same height, and 0.03 off its centre.
        var w = WeaponCatalog.Templates[weapon]!.Instantiate(new Vector3(0.03f, 5f, 0f), Quaternion.Identity);
        var body = w.GetComponent<Rigidbody>()!;
        // Gravity is off for both bodies, so neither drops below the other before they meet.
        body.UseGravity = false;
        var speed = WeaponCatalog.LaunchVelocity.Length() * speedFactor;
        body.Velocity = new Vector3(0f, 0f, speed);
        Frames(20);

        // A reported contact alone could come without any push. The next two checks therefore
        // require momentum to pass over: the bone moves along the throw, and the weapon loses more
        // than a tenth of its speed.
        Assert.True(hits.Count >= 1, "the bone felt the hit");
        Assert.True(boneBody.Velocity.Z > 0.1f, $"the bone was knocked along the throw (v = {boneBody.Velocity})");
        Assert.True(body.Velocity.Z < speed * 0.9f, $"the weapon lost speed in the hit (v = {body.Velocity})");
    }

    [Fact]
    public void The_launcher_loads_the_weapon_the_player_chose_before()
    {
        BossGame.currentWeaponID = WeaponCatalog.BowlingBall;
        var area = Scenes.LaunchArea();
        var shooter = WeaponCatalog.BuildLauncher(Vector3.Zero, Quaternion.Identity, area);
        // Compares by reference: the launcher must hold the catalogue's own template, not an equal
        // one.
        Assert.Same(WeaponCatalog.Templates[WeaponCatalog.BowlingBall], shooter.ball);
        Assert.Same(area, shooter.recte);
        Assert.True(shooter.delayShoot > 0f);
    }

    [Fact]
    public void Props_stand_on_the_floor_point_given_held_in_place_and_sound_like_their_material()
    {
        var crate = PropTemplates.Crate(new Vector3(1f, 2f, 3f));
        var bin = PropTemplates.Bin(new Vector3(-1f, 2f, 3f));
        Frames(1);
        // The given point is the floor under the crate, so its centre lies half its height above Y
        // = 2. The frame run before this would reveal a crate that starts to fall.
        Assert.Equal(2f + PropTemplates.CrateSize.Y / 2f, crate.Transform.Position.Y, 4);
        foreach (var (prop, family) in new[] { (crate, "impact_wood"), (bin, "impact_metal") })
        {
            Assert.True(prop.GetComponent<Rigidbody>()!.IsKinematic);
            var d = prop.GetComponent<DynamicObject>()!;
            Assert.StartsWith(family, d.packSound!.sounds[0].Name);
            Assert.Equal(1f, prop.GetComponent<AudioSource>()!.SpatialBlend);
        }
    }
}
