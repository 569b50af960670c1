using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;

namespace BossBash.Content.UI;

/// <summary>
/// A short message at the bottom of the screen ("Screenshot saved to …", "Sound muted"), above every window and
/// across scene loads. It fades in, stays a moment and fades out on real time, so it works while paused.
/// </summary>
public sealed class Toast : Behaviour
{
    public const float ShowSeconds = 2.6f;
    public const float FadeSeconds = 0.25f;

    private static Toast? _instance { get => LoopSingleton.Get<Toast>(); set => LoopSingleton.Set(value); }

    private CanvasGroup? _group;
    private Text? _text;
    private float _left;

    /// <summary>The message shown last, or null when none is up.</summary>
    public static string? Current => _instance is { IsDestroyed: false, _left: > 0f } t ? t._text?.Value : null;

    public static void Show(string message)
    {
        if (EngineLoop.Current is null)
        {
            return;
        }
        var toast = _instance is { IsDestroyed: false } t ? t : Create();
        toast._text!.Value = message;
        toast._left = ShowSeconds;
        Tween.KillAll(toast._group!);
        toast._group!.TweenAlpha(1f, FadeSeconds).SetUnscaled();
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f)
        {
            return;
        }
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f && _group is not null)
        {
            _group.TweenAlpha(0f, FadeSeconds).SetUnscaled();
        }
    }

    private static Toast Create()
    {
        var root = new SceneObject("Toast");
        root.KeepAcrossLoads();
        var canvas = root.AddComponent<Canvas>();
        // Above the level's windows, below an advertisement.
        canvas.SortOrder = 500;
        var panel = Widgets.Node("ToastPanel", root.Transform, Widgets.Bottom, new Vector2(0f, -230f), new Vector2(1300f, 96f));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksPointer = false;
        Widgets.Image(panel, Theme.Ink.WithAlpha(0.88f), 48f);
        var box = Widgets.Node("ToastBox", panel.Transform);
        box.Stretch(36f, 8f, 36f, 8f);
        var text = Widgets.Label("ToastText", box.Transform, "", 38f, Theme.White);
        var toast = root.AddComponent<Toast>();
        toast._group = group;
        toast._text = text;
        _instance = toast;
        return toast;
    }
}
