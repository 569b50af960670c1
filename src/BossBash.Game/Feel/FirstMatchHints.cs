using BossBash.Engine.Core;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Weapons;

namespace BossBash.Game.Feel;

/// <summary>
/// The first match teaches itself: "Click to throw" until the first throw of a player who has never finished a
/// match, and once, the first time the cash covers something in a shop, a pointer to the shop.
/// </summary>
public sealed class FirstMatchHints : Behaviour
{
    public const string ThrowHint = "Click to throw";
    public const string ShopHint = "You can afford something new! Press Q for the shop";

    /// <summary>Kept once the shop hint has shown, so it shows once per player.</summary>
    public const string ShopHintKey = "ShopHintSeen";

    /// <summary>The shops say here what their cheapest item the player does not own costs (0 or less: nothing to buy).</summary>
    // Class-wide values belong to the current loop: a new loop (a new game, a test) starts from these.
    private sealed class LoopShared
    {
        public Func<int>? CheapestShopPrice;
    }

    private static LoopShared Shared => EngineState.Current.Local<LoopShared>();

    public static Func<int>? CheapestShopPrice { get => Shared.CheapestShopPrice; set => Shared.CheapestShopPrice = value; }

    public WeaponShooter? shooter;
    public Text? throwHint;
    public Text? shopHint;

    /// <summary>Real seconds the shop hint stays.</summary>
    public float shopHintSeconds = 5f;

    private bool _teachThrow;
    private float _clock;
    private float _shopShown = -1f;

    public bool ThrowHintShowing => throwHint is not null && throwHint.Opacity > 0f;

    public bool ShopHintShowing => shopHint is not null && shopHint.Opacity > 0f;

    protected override void OnStart()
    {
        _teachThrow = BossGame.falls == 0 && (shooter?.LaunchCount ?? 0) == 0;
        if (throwHint is not null)
        {
            throwHint.Opacity = 0f;
        }
        if (shopHint is not null)
        {
            shopHint.Opacity = 0f;
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        _clock += dt;
        if (throwHint is not null)
        {
            if (_teachThrow && (shooter?.LaunchCount ?? 0) > 0)
            {
                _teachThrow = false;
            }
            // A gentle pulse, only while a click would throw.
            throwHint.Opacity = _teachThrow && BossGame.bCanShoot ? 0.7f + 0.3f * MathF.Sin(_clock * 4f) : 0f;
        }
        if (shopHint is null)
        {
            return;
        }
        if (_shopShown < 0f)
        {
            if (CheapestShopPrice is { } price && BossGame.bCanShoot && Prefs.GetInt(ShopHintKey) != 1)
            {
                var p = price();
                if (p > 0 && BossGame.moneyCount >= p)
                {
                    _shopShown = 0f;
                    Prefs.SetInt(ShopHintKey, 1);
                }
            }
            return;
        }
        _shopShown += dt;
        shopHint.Opacity = _shopShown < shopHintSeconds ? MathF.Min(1f, _shopShown / 0.3f) : MathF.Max(0f, 1f - (_shopShown - shopHintSeconds) / 0.5f);
    }
}
