/*
 * Gives UI components one-call tweens of alpha, colour, fill, position, size and slider value.
 * Every method hands Tweens a getter and a setter closed over the component, so the tween reads
 * and writes the live property towards endValue. Each then tags the tween with that component
 * through SetTarget and returns it, so a caller can chain further settings; a later
 * SetUpdate(false) replaces the SetUpdate(true) made here.
 */
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Tweens of UI properties. They run in unscaled time unless told otherwise (SetUpdate(false)),
/// so screens keep fading while a full-screen ad holds the time scale at 0.
/// </summary>
public static class UITweenExtensions
{
    public static Tween DOFade(this CanvasGroup group, float endValue, float duration) =>
        Tweens.To(() => group.alpha, a => group.alpha = a, endValue, duration).SetTarget(group).SetUpdate(true);

    /// <summary>
    /// Goes through ToAlpha because the accessors carry a whole Color while endValue is a single
    /// float; the CanvasGroup overload can use To, its alpha being a float already.
    /// </summary>
    public static Tween DOFade(this Graphic graphic, float endValue, float duration) =>
        Tweens.ToAlpha(() => graphic.color, c => graphic.color = c, endValue, duration).SetTarget(graphic).SetUpdate(true);

    public static Tween DOColor(this Graphic graphic, Color endValue, float duration) =>
        Tweens.To(() => graphic.color, c => graphic.color = c, endValue, duration).SetTarget(graphic).SetUpdate(true);

    public static Tween DOFillAmount(this Image image, float endValue, float duration) =>
        Tweens.To(() => image.fillAmount, v => image.fillAmount = v, endValue, duration).SetTarget(image).SetUpdate(true);

    public static Tween DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, endValue, duration).SetTarget(rect).SetUpdate(true);

    public static Tween DOSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(() => rect.sizeDelta, v => rect.sizeDelta = v, endValue, duration).SetTarget(rect).SetUpdate(true);

    public static Tween DOValue(this Slider slider, float endValue, float duration) =>
        Tweens.To(() => slider.value, v => slider.value = v, endValue, duration).SetTarget(slider).SetUpdate(true);
}
