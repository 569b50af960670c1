using BossBash.Engine.Core;
using BossBash.Engine.UI;


namespace BossBash.Game.Core;

/// <summary>The cash display: the player's cash followed by "$", refreshed every frame.</summary>
public sealed class CashUI : Behaviour
{
    public Text? cashAmount;

    // The label is rebuilt only when the amount changes, so an idle frame allocates nothing.
    private int _shown;
    private bool _hasShown;

    public void UpdateValues(int cash) => Show(cash, force: true);

    protected override void OnUpdate() => Show(BossGame.moneyCount, force: false);

    private void Show(int cash, bool force)
    {
        if (cashAmount is null || (!force && _hasShown && cash == _shown))
        {
            return;
        }
        _shown = cash;
        _hasShown = true;
        cashAmount.Value = cash.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";
    }
}
