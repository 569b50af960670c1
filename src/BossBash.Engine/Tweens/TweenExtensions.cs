using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;

namespace BossBash.Engine.Tweens;

/// <summary>Tweens of the properties interface motion, fades and sound fades need. Each dies with its target.</summary>
public static class TweenExtensions
{
    public static Tween TweenAnchorPosX(this RectTransform rect, float to, float duration) =>
        Tween.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, to, duration, rect);

    public static Tween TweenAnchorPosY(this RectTransform rect, float to, float duration) =>
        Tween.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, to, duration, rect);

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration) =>
        Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, duration, rect);

    /// <summary>Tweens <see cref="RectTransform.SizeDelta"/> (the size itself when the anchors meet at a point).</summary>
    public static Tween TweenSize(this RectTransform rect, Vector2 to, float duration) =>
        Tween.To(() => rect.SizeDelta, s => rect.SizeDelta = s, to, duration, rect);

    public static Tween TweenRotation(this RectTransform rect, float toDegrees, float duration) =>
        Tween.To(() => rect.Rotation, r => rect.Rotation = r, toDegrees, duration, rect);

    /// <summary>Uniform scale of the element (its object's scale).</summary>
    public static Tween TweenScale(this RectTransform rect, float to, float duration) =>
        Tween.To(() => rect.LocalScale, s => rect.LocalScale = s, to, duration, rect);

    /// <summary>Uniform local scale; reads the current x scale as the start.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.LocalScale.X, s => transform.LocalScale = new Vector3(s, s, s), to, duration, transform);

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.LocalScale, s => transform.LocalScale = s, to, duration, transform);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.LocalPosition, p => transform.LocalPosition = p, to, duration, transform);

    /// <summary>Opacity of an image or a text label.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float duration) =>
        Tween.To(() => graphic.Opacity, a => graphic.Opacity = a, to, duration, graphic);

    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        Tween.To(() => graphic.Color, c => graphic.Color = c, to, duration, graphic);

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, to, duration, group);

    public static Tween TweenFill(this Image image, float to, float duration) =>
        Tween.To(() => image.FillAmount, f => image.FillAmount = f, to, duration, image);

    public static Tween TweenVolume(this AudioSource source, float to, float duration) =>
        Tween.To(() => source.Volume, v => source.Volume = v, to, duration, source);

    /// <summary>
    /// Fades an exposed mixer parameter from its current value to a value in decibels.
    /// An unknown parameter gives one log line and a tween that is already over.
    /// </summary>
    public static Tween TweenFloat(this AudioMixer mixer, string parameter, float toDb, float duration)
    {
        if (!mixer.GetFloat(parameter, out _))
        {
            return Tween.Dead();
        }
        return Tween.To(
            () => mixer.GetFloat(parameter, out var db) ? db : 0f,
            db => mixer.SetFloat(parameter, db),
            toDb,
            duration,
            mixer);
    }
}
