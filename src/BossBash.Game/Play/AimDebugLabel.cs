using BossBash.Engine.Core;
using BossBash.Engine.Services;
using BossBash.Engine.UI;

namespace BossBash.Game.Play;

/// <summary>Names the bone under the pointer while the debug overlay is open, and nothing otherwise.</summary>
public sealed class AimDebugLabel : Behaviour
{
    public Text? label;

    private string _shown = "";

    protected override void OnLateUpdate()
    {
        if (label is null)
        {
            return;
        }
        var bone = DebugConsole.IsVisible && AimPreview.Instance is { IsDestroyed: false } aim ? aim.BoneName : "";
        var text = bone.Length == 0 ? "" : "AIM: " + bone;
        if (text != _shown)
        {
            _shown = text;
            label.Value = text;
        }
    }
}
