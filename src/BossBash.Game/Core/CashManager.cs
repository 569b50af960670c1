using BossBash.Engine.Core;
using BossBash.Game.Boss;


namespace BossBash.Game.Core;

/// <summary>
/// Pays cash for every hit on the boss and refreshes the cash display. Besides the hit's own payment, the damage
/// a hit deals pays its share of <see cref="cashForHealth"/>, so a kill earns the whole of it however few hits it
/// took, and an outright kill (the knife's) pays the share still owed.
/// </summary>
public sealed class CashManager : Behaviour
{
    /// <summary>What the last hit paid; the next payment starts from it.</summary>
    public int cashAmount;
    public CashUI? ui;
    public float dmgToCashMulti = 0.1f;
    public int maxCashPerHit = 50;

    /// <summary>What the boss's whole health is worth, paid out as damage is dealt; 0 pays nothing for damage.</summary>
    public int cashForHealth;

    /// <summary>The boss's health that <see cref="cashForHealth"/> is spread over, in impact units.</summary>
    public float healthWorth;

    private float _damagePaidFor;
    private int _healthPaid;

    protected override void OnStart()
    {
        BossGame.moneyEearn = 0;
        ui?.UpdateValues(BossGame.moneyCount);
        var bus = NotificationsManager.Instance;
        bus.AddListener(this, "OnHit");
        bus.AddListener(this, "KillPawn");
    }

    /// <summary>Handler of "KillPawn": an outright kill takes all the health that is left, and pays for it.</summary>
    public void KillPawn()
    {
        var owed = HealthPayment(float.PositiveInfinity);
        if (owed != 0)
        {
            Credit(owed);
        }
    }

    /// <summary>Handler of "OnHit": the sender is the struck bone, whose speed is the hit's impact value.</summary>
    public void OnHit(CollisionBroadcaster comp)
    {
        if (comp is null)
        {
            return;
        }
        Pay(comp.speed);
    }

    /// <summary>One payment for a hit of this impact value (the bone's squared speed).</summary>
    public int Pay(float impact)
    {
        var product = impact * dmgToCashMulti;
        var rounded = RoundToInt(product);
        var payment = Saturating.Add(cashAmount, rounded);
        if (payment > maxCashPerHit)
        {
            payment = maxCashPerHit;
        }
        cashAmount = payment;
        payment = Saturating.Add(payment, HealthPayment(impact));
        Credit(payment);
        return payment;
    }

    // The share of the health's worth that this much more damage earns; the running sum is rounded, not each
    // share, so the shares of a kill add up to exactly cashForHealth.
    private int HealthPayment(float impact)
    {
        if (cashForHealth == 0 || !(healthWorth > 0f) || !(impact > 0f) || _damagePaidFor >= healthWorth)
        {
            return 0;
        }
        _damagePaidFor = MathF.Min(healthWorth, _damagePaidFor + impact);
        var due = RoundToInt(_damagePaidFor / healthWorth * cashForHealth);
        var share = due - _healthPaid;
        _healthPaid = due;
        return share;
    }

    private void Credit(int payment)
    {
        BossGame.moneyCount = Saturating.Add(BossGame.moneyCount, payment);
        BossGame.moneyEearn = Saturating.Add(BossGame.moneyEearn, payment);
        ui?.UpdateValues(BossGame.moneyCount);
    }

    // Ties go to even; a product outside the integer range stops at its end, and NaN pays nothing.
    private static int RoundToInt(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }
        var r = MathF.Round(value, MidpointRounding.ToEven);
        if (r >= int.MaxValue)
        {
            return int.MaxValue;
        }
        return r <= int.MinValue ? int.MinValue : (int)r;
    }
}
