/*
 * Checks that a shot component attached to a pistol's flash object fires when that object is
 * switched on, and that the fired slug removes itself. The helpers build a kinematic pistol with
 * the flash as its child and hand the shot a template from which it makes slugs. The tests then
 * toggle the flash, find slugs by name in the scene and step the simulation to watch their speed
 * and lifetime.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Weapons;

/// <summary>The pistol's slug: one per lit flash, out of the muzzle along the barrel, never stopped by the pistol.</summary>
public sealed class MuzzleShotTests : GameFixture
{
    /// <summary>
    /// Gravity is off so that a slug's vertical speed stays at zero and its flight depends on the
    /// muzzle velocity alone.
    /// </summary>
    private static ObjectTemplate Slug() => new("Slug", () =>
    {
        var o = new SceneObject("Slug");
        o.AddComponent(new Rigidbody { Mass = 3f, UseGravity = false });
        o.AddComponent<SphereCollider>().Radius = 0.03f;
        o.AddComponent<BulletLife>();
        return o;
    });

    /// <summary>A pistol-sized box facing +X, its flash (with the shot) at the muzzle inside the box.</summary>
    private static (SceneObject Flash, MuzzleShot Shot) Pistol()
    {
        var pistol = new SceneObject("Pistol");
        pistol.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        pistol.AddComponent(new Rigidbody { IsKinematic = true });
        var box = pistol.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 0.2f, 0.4f);
        var flash = new SceneObject("Flash", pistol.Transform);
        // Switched off before the shot is added, because a shot added to an active object fires at
        // once.
        flash.SetActive(false);
        var shot = flash.AddComponent(new MuzzleShot { bullet = Slug(), speed = 40f, owner = pistol.GetComponents<Collider>() });
        return (flash, shot);
    }

    [Fact]
    public void Each_flash_fires_one_slug_along_the_barrel_at_muzzle_speed_straight_through_the_pistol()
    {
        var (flash, shot) = Pistol();
        Frames(2);
        Assert.Equal(0, shot.Fired);
        Assert.Empty(Scenes.Named("Slug"));

        flash.SetActive(true);
        var slug = Assert.Single(Scenes.Named("Slug"));
        Assert.Equal(1, shot.Fired);
        var body = slug.GetComponent<Rigidbody>()!;
        // Read before a frame runs, so this is the velocity given at firing. The quarter turn
        // about Y takes forward from +Z to +X, hence 40 on X alone.
        Assert.Equal(40f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
        // Born inside the pistol's own box: it must leave it at full speed.
        Frames(2);
        Assert.True(body.Velocity.X > 39f, $"the slug left at {body.Velocity}");

        // Off and on with no frame between still gives a second slug: activations count, not
        // frames.
        flash.SetActive(false);
        flash.SetActive(true);
        Assert.Equal(2, shot.Fired);
        Assert.Equal(2, Scenes.Named("Slug").Count(s => !s.IsDestroyed));
    }

    [Fact]
    public void A_slug_is_gone_just_after_its_first_hit_or_after_a_second_and_a_half_in_the_air()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(2f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2f, 2f);
        var (flash, _) = Pistol();
        flash.SetActive(true);
        var toWall = Assert.Single(Scenes.Named("Slug"));
        // The wall's near face is at x = 1.9, about 0.05 s away at speed 40. A quarter second is
        // well short of the 1.5 s lifetime, so only the hit can have removed the slug.
        Seconds(0.25f);
        Assert.True(toWall.IsDestroyed, "the slug that hit the wall is gone");

        var far = new SceneObject("Far").AddComponent(new MuzzleShot { bullet = Slug(), speed = 1f });
        far.Transform.Position = new Vector3(0f, 20f, 0f);
        far.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var free = Scenes.Named("Slug").Single(s => !s.IsDestroyed);
        // Alive at 1.3 s and gone by 1.7 s brackets the 1.5 s lifetime without depending on the
        // exact frame.
        Seconds(1.3f);
        Assert.False(free.IsDestroyed);
        Seconds(0.4f);
        Assert.True(free.IsDestroyed);
    }
}
