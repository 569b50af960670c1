using BossBash.Engine.Core;
using BossBash.Engine.UI;

namespace BossBash.Game.Play;

/// <summary>
/// The location choice's switch between matches and free play: the location picked next starts in the mode
/// shown. Its caption says which.
/// </summary>
public sealed class PlayModeToggle : Behaviour
{
    public const string FreeCaption = "FREE PLAY: ON";
    public const string MatchCaption = "FREE PLAY: OFF";

    public Text? caption;

    protected override void OnCreate() => Refresh();

    public void Toggle()
    {
        PlayMode.Free = !PlayMode.Free;
        Refresh();
    }

    private void Refresh() => caption?.Value = PlayMode.Free ? FreeCaption : MatchCaption;
}
