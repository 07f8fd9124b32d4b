/*
 * Each animation hands Tween.To a getter, a setter, an end value and a duration, and returns the
 * tween so the caller can chain on it. The target is the component itself, so killing by component
 * reaches its fades, colour changes and moves together.
 */
using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>Value animations of UI properties; each is aimed at its component, so <c>Tween.Kill(component)</c> stops it.</summary>
public static class UITweens
{
    /// <summary>
    /// The end is clamped to 0..1, so asking for 1.2 animates to 1.
    /// </summary>
    public static Tween DOFillAmount(this Image image, float end, float duration) =>
        Tween.To(() => image.fillAmount, v => image.fillAmount = v, Math.Clamp(end, 0f, 1f), duration).SetTarget(image);

    public static Tween DOFade(this CanvasGroup group, float end, float duration) =>
        Tween.To(() => group.alpha, v => group.alpha = v, end, duration).SetTarget(group);

    /// <summary>
    /// The setter rereads the colour at each step and replaces only alpha, so a change made to red,
    /// green or blue meanwhile is kept.
    /// </summary>
    public static Tween DOFade(this Graphic graphic, float end, float duration) =>
        Tween.To(() => graphic.color.a, v => graphic.color = graphic.color with { a = v }, end, duration).SetTarget(graphic);

    public static Tween DOColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(() => graphic.color, v => graphic.color = v, end, duration).SetTarget(graphic);

    public static Tween DOColor(this SpriteRenderer renderer, Color end, float duration) =>
        Tween.To(() => renderer.color, v => renderer.color = v, end, duration).SetTarget(renderer);

    public static Tween DOFade(this SpriteRenderer renderer, float end, float duration) =>
        Tween.To(() => renderer.color.a, v => renderer.color = renderer.color with { a = v }, end, duration).SetTarget(renderer);

    public static Tween DOSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.sizeDelta, v => rect.sizeDelta = v, end, duration).SetTarget(rect);

    /// <summary>
    /// The end is an offset from the anchor, so (0, 0) brings the pivot onto it.
    /// </summary>
    public static Tween DOAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, end, duration).SetTarget(rect);

    /// <summary>
    /// Writes through the value property, not SetValueWithoutNotify, so the setter's effects occur
    /// at each step.
    /// </summary>
    public static Tween DOValue(this Slider slider, float end, float duration) =>
        Tween.To(() => slider.value, v => slider.value = v, end, duration).SetTarget(slider);

    /// <summary>Stops every animation of this component without completing it.</summary>
    public static int DOKill(this Component c, bool complete = false) => Tween.Kill(c, complete);
}
