using System.Collections;
using BossBash.Engine.Core;
using BossBash.Game.Weapons;

namespace BossBash.Game.Levels;

/// <summary>Sets the cart off on the first throw, or after <see cref="delay"/> seconds.</summary>
public sealed class CartStarter : Behaviour
{
    public CarControl? car;
    public WeaponShooter? shooter;
    public float delay = 2.5f;

    /// <summary>Brake torque that holds the parked cart on the slope until it sets off.</summary>
    public float parkingBrake = 2000f;

    private bool _released;

    protected override void OnStart()
    {
        SetBrakes(parkingBrake);
        StartSequence(Countdown());
    }

    protected override void OnUpdate()
    {
        if (car is { bGo: false } && shooter is { LaunchCount: > 0 })
        {
            Go();
        }
    }

    private IEnumerator Countdown()
    {
        yield return Wait.Seconds(delay);
        Go();
    }

    private void Go()
    {
        if (car is null || _released)
        {
            return;
        }
        _released = true;
        SetBrakes(0f);
        car.StartForward();
    }

    private void SetBrakes(float torque)
    {
        if (car is null)
        {
            return;
        }
        foreach (var wheel in car.wheelColliders)
        {
            wheel?.BrakeTorque = torque;
        }
    }
}
