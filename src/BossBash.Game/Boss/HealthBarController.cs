/*
 * Sets the main bar to the health fraction each frame and moves the optional second bar part of
 * the way towards it.
 */
using BossBash.Engine.Core;
using BossBash.Engine.UI;


namespace BossBash.Game.Boss;

/// <summary>Shows the boss's health as a bar, with a second bar trailing it slowly.</summary>
public sealed class HealthBarController : Behaviour
{
    public BossPawn? pawn;
    public Image? bar;
    public Image? SlowEffect;
    public float fadeSpeed = 2f;

    protected override void OnUpdate()
    {
        if (pawn is null || bar is null || pawn.maxHealth == 0f)
        {
            return;
        }
        bar.FillAmount = pawn.health / pawn.maxHealth;
        if (SlowEffect is null)
        {
            return;
        }
        var a = SlowEffect.FillAmount;
        // At fadeSpeed 2 and a 0.02 s frame, k is 0.04, so 4% of the gap closes; the clamp
        // prevents overshoot on long frames.
        var k = MathUtil.Clamp01(fadeSpeed * Time.DeltaTime);
        SlowEffect.FillAmount = a + (bar.FillAmount - a) * k;
    }
}
