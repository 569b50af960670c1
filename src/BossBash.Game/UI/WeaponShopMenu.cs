namespace BossBash.Game.UI;

/// <summary>The weapon shop's window: its preview camera draws from the start of the slide-in until the slide-out starts.</summary>
public sealed class WeaponShopMenu : GameWindow
{
    public WeaponShop? shop;

    public override void ShowWindow()
    {
        base.ShowWindow();
        shop?.EnableRender();
    }

    public override void HideWindow()
    {
        base.HideWindow();
        shop?.DisableRender();
    }
}
