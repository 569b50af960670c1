using System.Collections;
using BossBash.Engine.Core;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;

namespace BossBash.Game.UI;

/// <summary>
/// A full-screen window that slides in (anchored y 0) and out (anchored y 1000). A canvas group on the sliding
/// panel, if there is one, fades along and takes no input while the window is out, so the part of a hidden
/// window that still overlaps the screen neither shows nor catches taps. Windows move on real time, so they
/// still slide while the match is paused or in slow motion.
/// </summary>
public class GameWindow : Behaviour
{
    public const float ShownY = 0f;
    public const float HiddenY = 1000f;

    public bool bProcess;
    public float animSpeed;
    public RectTransform? tran;

    public virtual void ShowWindow()
    {
        if (!bProcess)
        {
            StartSequence(showWindow());
        }
    }

    public virtual void HideWindow()
    {
        if (!bProcess)
        {
            StartSequence(hideWindow());
        }
    }

    private IEnumerator showWindow() => slide(ShownY);

    private IEnumerator hideWindow() => slide(HiddenY);

    private IEnumerator slide(float y)
    {
        bProcess = true;
        var move = tran?.TweenAnchorPosY(y, animSpeed).SetUnscaled();
        Tween? fade = null;
        var group = tran?.SceneObject.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            var showing = y == ShownY;
            group.Interactable = showing;
            group.BlocksPointer = showing;
            fade = group.TweenAlpha(showing ? 1f : 0f, animSpeed).SetUnscaled();
        }
        yield return Wait.RealSeconds(animSpeed);
        // The wait and the tween can end a frame apart; finish the motion so the window rests exactly there.
        if (move is { IsActive: true })
        {
            move.Complete();
        }
        if (fade is { IsActive: true })
        {
            fade.Complete();
        }
        bProcess = false;
        yield return null;
    }
}
