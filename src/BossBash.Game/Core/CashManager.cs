using BossBash.Engine.Core;
using BossBash.Game.Boss;


namespace BossBash.Game.Core;

/// <summary>Pays cash for every hit on the boss and refreshes the cash display.</summary>
public sealed class CashManager : Behaviour
{
    /// <summary>What the last hit paid; the next payment starts from it.</summary>
    public int cashAmount;
    public CashUI? ui;
    public float dmgToCashMulti = 0.1f;
    public int maxCashPerHit = 50;

    protected override void OnStart()
    {
        BossGame.moneyEearn = 0;
        ui?.UpdateValues(BossGame.moneyCount);
        NotificationsManager.Instance.AddListener(this, "OnHit");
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
        BossGame.moneyCount = Saturating.Add(BossGame.moneyCount, payment);
        BossGame.moneyEearn = Saturating.Add(BossGame.moneyEearn, payment);
        ui?.UpdateValues(BossGame.moneyCount);
        return payment;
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
