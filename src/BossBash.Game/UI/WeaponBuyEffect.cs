using System.Collections;
using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;
using BossBash.Game.Core;

namespace BossBash.Game.UI;

/// <summary>
/// The full-screen celebration of a new weapon or map: a dark backdrop, spinning beams, the item, a caption and OK.
/// It runs on real time, so OK closes it whatever the game's time does; the pause closes it at once rather than
/// lie under it.
/// </summary>
public sealed class WeaponBuyEffect : Behaviour
{
    public const float OpenSize = 350f;
    public const float CaptionOpenY = -80f;
    public const float CaptionClosedY = 80f;
    public const float OkOpenY = 80f;
    public const float OkClosedY = -80f;
    public const float BackdropOpacity = 0.9f;
    private const float TweenSeconds = 1f;

    public Image? blackBG;
    public RectTransform? beams;
    public RectTransform? weaponImg;
    public RectTransform? weaponText;
    public RectTransform? buttonOk;
    public AudioSource? source;
    public AudioClip? beginSound;
    public AudioClip? endSound;

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed;

    private static readonly List<WeaponBuyEffect> Live = new();

    /// <summary>Whether the backdrop is up (from the start of the opening to the end of the closing).</summary>
    public bool IsShowing => blackBG is { SceneObject.ActiveSelf: true };

    /// <summary>Whether any overlay of the scene is up.</summary>
    public static bool AnyShowing => Live.Exists(e => !e.IsDestroyed && e.IsShowing);

    /// <summary>Takes every overlay down at once (the pause does, so nothing covers its panel).</summary>
    public static void CloseAllAtOnce()
    {
        foreach (var effect in Live.ToArray())
        {
            if (!effect.IsDestroyed && effect.IsShowing) effect.CloseAtOnce();
        }
    }

    protected override void OnCreate() => Live.Add(this);

    protected override void OnDestroyed() => Live.Remove(this);

    protected override void OnStart() => blackBG?.SceneObject.SetActive(false);

    protected override void OnUpdate()
    {
        if (beams is not null)
        {
            beams.Rotation += rotateSpeed * Time.UnscaledDeltaTime;
        }
    }

    /// <summary>The closed state without the closing tweens.</summary>
    public void CloseAtOnce()
    {
        StopAllSequences();
        foreach (object? part in new object?[] { blackBG, beams, weaponImg, weaponText, buttonOk })
        {
            if (part is not null) Tween.KillAll(part);
        }
        Sound()?.SetMusicSound(BossGame.musicLevel);
        if (blackBG is not null) blackBG.Opacity = 0f;
        if (beams is not null) beams.SizeDelta = Vector2.Zero;
        if (weaponImg is not null) weaponImg.SizeDelta = Vector2.Zero;
        if (weaponText is not null) weaponText.AnchoredPosition = weaponText.AnchoredPosition with { Y = CaptionClosedY };
        if (buttonOk is not null) buttonOk.AnchoredPosition = buttonOk.AnchoredPosition with { Y = OkClosedY };
        blackBG?.SceneObject.SetActive(false);
    }

    public void ShowNewWeaponEffect() => PlayEffect();

    /// <summary>Starts the opening sequence (what the shops call on a new item).</summary>
    public void PlayEffect() => StartSequence(playEffect());

    public void CloseEffect() => StartSequence(closeEffect());

    private IEnumerator playEffect()
    {
        blackBG?.SceneObject.SetActive(true);
        Sound()?.SetMusicSound(-80f);
        Sound()?.SetOutDoorSound(-80f);
        source?.PlayOneShot(beginSound);
        blackBG?.TweenAlpha(BackdropOpacity, TweenSeconds).SetUnscaled();
        beams?.TweenSize(new Vector2(OpenSize, OpenSize), TweenSeconds).SetUnscaled();
        yield return Wait.RealSeconds(TweenSeconds);

        weaponText?.TweenAnchorPosY(CaptionOpenY, TweenSeconds).SetUnscaled();
        source?.PlayOneShot(endSound);
        weaponImg?.TweenSize(new Vector2(OpenSize, OpenSize), TweenSeconds).SetUnscaled();
        yield return Wait.RealSeconds(TweenSeconds);

        buttonOk?.TweenAnchorPosY(OkOpenY, TweenSeconds).SetUnscaled();
        yield return null;
    }

    private IEnumerator closeEffect()
    {
        // Back to the sound of the window now showing (a map won by a video has switched to the match meanwhile).
        if (GUIManager.Instance is not { IsDestroyed: false } gui || !gui.ReapplyWindowAudio())
        {
            Sound()?.SetMusicSound(BossGame.musicLevel);
        }
        blackBG?.TweenAlpha(0f, TweenSeconds).SetUnscaled();
        beams?.TweenSize(Vector2.Zero, TweenSeconds).SetUnscaled();
        weaponImg?.TweenSize(Vector2.Zero, TweenSeconds).SetUnscaled();
        weaponText?.TweenAnchorPosY(CaptionClosedY, TweenSeconds).SetUnscaled();
        buttonOk?.TweenAnchorPosY(OkClosedY, TweenSeconds).SetUnscaled();
        yield return Wait.RealSeconds(TweenSeconds);

        blackBG?.SceneObject.SetActive(false);
        yield return null;
    }

    private static SoundManager? Sound() => SoundManager.Instance is { IsDestroyed: false } s ? s : null;
}
