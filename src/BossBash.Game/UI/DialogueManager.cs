using System.Collections;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;

namespace BossBash.Game.UI;

/// <summary>One line of the boss as a picture: the bubble drawn for its mood and the words in it.</summary>
public sealed record SpeechSprite(string Name, Texture2D Bubble, string Line, Color Ink);

/// <summary>Draws a <see cref="SpeechSprite"/>: the bubble picture and its words.</summary>
public sealed class SpeechBubble : Behaviour
{
    public Image? picture;
    public Text? caption;

    private SpeechSprite? _sprite;

    public SpeechSprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (value is null)
            {
                return;
            }
            picture?.Texture = value.Bubble;
            if (caption is not null)
            {
                caption.Value = value.Line;
                caption.Color = value.Ink;
            }
        }
    }
}

/// <summary>
/// The boss's comic speech bubble: it pops up, stays <see cref="time"/> seconds and shrinks away, one at a time.
/// Scene events call it (the first throw, hard hits, falls, getting up, low health).
/// </summary>
public sealed class DialogueManager : Behaviour
{
    public const float PopSeconds = 0.5f;

    public RectTransform? dialogue;
    public SpeechBubble? sprite;
    public SpeechSprite[] dialogues = Array.Empty<SpeechSprite>();
    public float time = 2f;
    public bool bProcces;

    private Sequence? _showing;

    /// <summary>Bubbles shown since the scene started.</summary>
    public int ShownCount { get; private set; }

    /// <summary>After a bubble has gone by itself (its time ran out); <see cref="Hide"/> does not raise it.</summary>
    public event Action? Ended;

    protected override void OnCreate()
    {
        dialogue?.LocalScale = 0f;
    }

    public void ShowRandomDia()
    {
        if (dialogues.Length == 0)
        {
            return;
        }
        SetPicture(Rand.Range(0, dialogues.Length));
        Show();
    }

    public void ShowFiredDia()
    {
        if (dialogues.Length == 0)
        {
            return;
        }
        SetPicture(0);
        Show();
    }

    /// <summary>A chosen line, for events that call for one mood; an index outside the list does nothing.</summary>
    public void ShowDia(int index)
    {
        if (index < 0 || index >= dialogues.Length)
        {
            return;
        }
        // A bubble that is up keeps its words: a new picture would swap them mid-sentence.
        if (bProcces)
        {
            return;
        }
        SetPicture(index);
        Show();
    }

    public void Show()
    {
        if (!bProcces)
        {
            _showing = StartSequence(show());
        }
    }

    /// <summary>Cuts the bubble on show short: it shrinks away now, and the next line may come at once.</summary>
    public void Hide()
    {
        if (!bProcces)
        {
            return;
        }
        StopSequence(_showing);
        _showing = null;
        bProcces = false;
        // No Ended here: whoever cuts a line short already knows, and telling them it ran out would wipe what
        // they now show in its place.
        ScaleTo(0f, PopSeconds * 0.5f, Ease.InBack);
    }

    // Tweens of one target all write every frame, so a pop still growing would outlast a shorter shrink and bring
    // an ended bubble back to full size: the running one goes first.
    private void ScaleTo(float scale, float seconds, Ease ease)
    {
        if (dialogue is null)
        {
            return;
        }
        Tween.KillAll(dialogue);
        dialogue.TweenScale(scale, seconds).SetEase(ease);
    }

    private void SetPicture(int index)
    {
        sprite?.Sprite = dialogues[index];
    }

    private IEnumerator show()
    {
        bProcces = true;
        ShownCount++;
        ScaleTo(1f, PopSeconds, Ease.OutBack);
        yield return Wait.Seconds(time);
        ScaleTo(0f, PopSeconds, Ease.InBack);
        bProcces = false;
        _showing = null;
        Ended?.Invoke();
    }
}
