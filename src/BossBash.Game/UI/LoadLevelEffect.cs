using BossBash.Engine.Core;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;


namespace BossBash.Game.UI;

/// <summary>Fades a loading screen in on request (bound to a button); it loads nothing itself.</summary>
public sealed class LoadLevelEffect : Behaviour
{
    public Image? backGround;
    public Text? loading;
    public float animSpeed;

    public void StartTransition()
    {
        backGround?.SceneObject.SetActive(true);
        loading?.SceneObject.SetActive(true);
        backGround?.TweenAlpha(1f, animSpeed);
        loading?.TweenAlpha(1f, animSpeed);
    }
}
