using BossBash.Engine.Core;
using BossBash.Engine.UI;

namespace BossBash.Game.Play;

/// <summary>The settings window's switch for the throw's arc preview; its value label says ON or OFF.</summary>
public sealed class AimArcToggle : Behaviour
{
    public Text? value;

    protected override void OnCreate()
    {
        AimSettings.Load();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    public void Toggle()
    {
        AimSettings.SetArcPreview(!AimSettings.ArcPreview);
        Refresh();
    }

    private void Refresh() => value?.Value = AimSettings.ArcPreview ? "ON" : "OFF";
}
