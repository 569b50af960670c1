using System.Collections;
using System.Numerics;

namespace BossBash.Game.UI;

/// <summary>The full-screen celebration of a new weapon or map: a dark backdrop, spinning beams, the item, a caption and OK.</summary>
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

    /// <summary>Whether the backdrop is up (from the start of the opening to the end of the closing).</summary>
    public bool IsShowing => blackBG is { SceneObject.ActiveSelf: true };

    protected override void OnStart() => blackBG?.SceneObject.SetActive(false);

    protected override void OnUpdate()
    {
        if (beams is not null)
        {
            beams.Rotation += rotateSpeed * Time.DeltaTime;
        }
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
        blackBG?.TweenAlpha(BackdropOpacity, TweenSeconds);
        beams?.TweenSize(new Vector2(OpenSize, OpenSize), TweenSeconds);
        yield return Wait.Seconds(TweenSeconds);

        weaponText?.TweenAnchorPosY(CaptionOpenY, TweenSeconds);
        source?.PlayOneShot(endSound);
        weaponImg?.TweenSize(new Vector2(OpenSize, OpenSize), TweenSeconds);
        yield return Wait.Seconds(TweenSeconds);

        buttonOk?.TweenAnchorPosY(OkOpenY, TweenSeconds);
        yield return null;
    }

    private IEnumerator closeEffect()
    {
        // Back to the sound of the window now showing (a map won by a video has switched to the match meanwhile).
        if (GUIManager.Instance is not { IsDestroyed: false } gui || !gui.ReapplyWindowAudio())
        {
            Sound()?.SetMusicSound(BossGame.musicLevel);
        }
        blackBG?.TweenAlpha(0f, TweenSeconds);
        beams?.TweenSize(Vector2.Zero, TweenSeconds);
        weaponImg?.TweenSize(Vector2.Zero, TweenSeconds);
        weaponText?.TweenAnchorPosY(CaptionClosedY, TweenSeconds);
        buttonOk?.TweenAnchorPosY(OkClosedY, TweenSeconds);
        yield return Wait.Seconds(TweenSeconds);

        blackBG?.SceneObject.SetActive(false);
        yield return null;
    }

    private static SoundManager? Sound() => SoundManager.Instance is { IsDestroyed: false } s ? s : null;
}
