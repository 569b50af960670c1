using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Levels;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Levels;

/// <summary>The mountain's cart: parked until the first throw or its countdown, and a rider it carries and spares.</summary>
public sealed class MountainRideTests : GameFixture
{
    private readonly WeaponShooter _shooter;

    public MountainRideTests()
    {
        Scenes.MainCamera();
        var launcher = new SceneObject("Launcher");
        launcher.Transform.Position = new Vector3(0f, 1f, -4f);
        _shooter = launcher.AddComponent(new WeaponShooter { recte = Scenes.LaunchArea(), delayShoot = 0.5f, ball = Scenes.Weapon("Stone") });
        BossGame.bCanShoot = true;
    }

    private void Throw()
    {
        Tap(960f, 600f);
        Frames(1);
        Assert.Equal(1, _shooter.LaunchCount);
    }

    private static (CarControl Car, WheelCollider[] Wheels) Cart()
    {
        var cart = new SceneObject("Cart");
        cart.AddComponent<Rigidbody>().Mass = 100f;
        var wheels = new WheelCollider[4];
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i] = new SceneObject("W" + i, cart.Transform).AddComponent<WheelCollider>();
        }
        return (cart.AddComponent(new CarControl { wheelColliders = wheels }), wheels);
    }

    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 0.5f)]
    public void The_cart_stays_braked_until_the_first_throw_or_its_countdown_then_rolls_free(bool throwFirst, float setsOffBy)
    {
        var (car, wheels) = Cart();
        var starter = car.SceneObject.AddComponent(new CartStarter { car = car, shooter = _shooter, delay = 2.5f });
        Seconds(0.3f);
        Assert.False(car.bGo);
        Assert.All(wheels, w => Assert.Equal(starter.parkingBrake, w.BrakeTorque));
        if (throwFirst)
        {
            Throw();
        }
        Seconds(setsOffBy - 0.3f + 0.1f);
        Assert.True(car.bGo);
        Assert.All(wheels, w => Assert.Equal(0f, w.BrakeTorque));
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void Without_a_throw_the_cart_waits_out_its_countdown()
    {
        var (car, _) = Cart();
        car.SceneObject.AddComponent(new CartStarter { car = car, shooter = _shooter, delay = 2.5f });
        Seconds(2.3f);
        Assert.False(car.bGo);
    }

    private (RiderHold Hold, Rigidbody Cart, Rigidbody Bone, CollisionBroadcaster Hand) Rider(bool carry)
    {
        var boss = BossProbe.Boss();
        var pelvis = new SceneObject("Pelvis").AddComponent(new Rigidbody { Mass = 10f, UseGravity = false });
        boss.pelvis = pelvis;
        var handBone = new SceneObject("Hand");
        handBone.AddComponent(new Rigidbody { UseGravity = false });
        var hand = handBone.AddComponent(new CollisionBroadcaster { minVelocity = 4f });
        var cart = new SceneObject("Cart").AddComponent(new Rigidbody { Mass = 100f, UseGravity = false });
        var hold = cart.SceneObject.AddComponent(new RiderHold { cart = cart, bones = [pelvis], broadcasters = [hand], shooter = _shooter, carry = carry });
        Frames(1);
        return (hold, cart, pelvis, hand);
    }

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(3f, 25f)]
    [InlineData(8f, 100f)]
    public void While_he_rides_a_bones_hit_threshold_grows_with_the_carts_speed_and_comes_back_when_he_falls(float cartSpeed, float threshold)
    {
        var (_, cart, _, hand) = Rider(carry: false);
        cart.Velocity = new Vector3(0f, 0f, cartSpeed);
        Frames(3);
        // Squared speeds: his own 2 units a second on top of the cart's.
        Assert.Equal(threshold, hand.minVelocity, 3);
        NotificationsManager.Instance.PostNotification(hand, "OnBossFall");
        Assert.Equal(4f, hand.minVelocity);
        cart.Velocity = new Vector3(0f, 0f, cartSpeed + 5f);
        Frames(3);
        Assert.Equal(4f, hand.minVelocity);
    }

    [Fact]
    public void The_carts_changes_of_speed_reach_the_rider_until_the_first_throw()
    {
        var (hold, cart, bone, _) = Rider(carry: true);
        cart.Velocity = new Vector3(0f, 0f, 3f);
        Frames(3);
        Assert.Equal(3f, bone.Velocity.Z, 2);
        Throw();
        cart.Velocity = new Vector3(0f, 0f, 9f);
        Frames(3);
        Assert.True(hold.bReleased);
        Assert.InRange(bone.Velocity.Z, 2.9f, 3.1f);
    }
}
