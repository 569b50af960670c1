using BossBash.Engine.Core;


namespace BossBash.Game.UI;

/// <summary>Goes back to the first scene of the build at once: no fade, no save, no advertisement.</summary>
public sealed class RestartButton : Behaviour
{
    public void RestartLevel() => SceneObject.Engine.Scenes.LoadScene(0);
}
