namespace BossBash.Game.UI;

/// <summary>The map shop's window: like the weapon shop's, its preview camera draws only while it shows.</summary>
public sealed class MapShopMenu : GameWindow
{
    public MapShop? shop;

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
