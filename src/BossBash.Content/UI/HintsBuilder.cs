using System.Numerics;
using BossBash.Game;

namespace BossBash.Content.UI;

/// <summary>The first-match hints on the game window.</summary>
public static class HintsBuilder
{
    public static FirstMatchHints Build(MatchParts match)
    {
        var window = match.UI.Hud.Window.tran!.Transform;
        var throwHint = Widgets.Label("ThrowHint", window, Widgets.Bottom, new Vector2(0f, -210f), new Vector2(900f, 90f), FirstMatchHints.ThrowHint, 70f, Theme.White);
        var shopHint = Widgets.Label("ShopHint", window, Widgets.Top, new Vector2(0f, 230f), new Vector2(1300f, 70f), FirstMatchHints.ShopHint, 46f, Theme.Gold);
        var hints = match.UI.Hud.Window.SceneObject.AddComponent(new FirstMatchHints { shooter = match.Shooter, throwHint = throwHint, shopHint = shopHint });
        return hints;
    }
}
