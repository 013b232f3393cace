/*
 * Builds tweens for UI elements by handing the tween library a getter, a setter, an end value and
 * a duration. Each setter writes straight to the live element, and SetTarget ties the tween to
 * that same element. Tweens that write the same property at the same time overwrite one another.
 */
using System.Numerics;
using Pelmora.Engine.Tweens;

namespace Pelmora.Engine.UI;

/// <summary>Fade, colour, fill and placement tweens for UI elements, each targeted at what it changes.</summary>
public static class UiTweenExtensions
{
    /// <summary>Fades the graphic's own colour alpha.</summary>
    public static ValueTween<float> DOFade(this Graphic g, float endValue, float duration) =>
        Tweens.Tweens.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, endValue, duration).SetTarget(g);

    public static ValueTween<float> DOFade(this CanvasGroup group, float endValue, float duration) =>
        Tweens.Tweens.To(() => group.Alpha, a => group.Alpha = a, endValue, duration).SetTarget(group);

    /// <summary>
    /// Writes all four channels, alpha included, so it competes with a DOFade running on the same
    /// graphic.
    /// </summary>
    public static ValueTween<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        Tweens.Tweens.To(() => g.Color, c => g.Color = c, endValue, duration).SetTarget(g);

    /// <summary>
    /// The end value is clamped to 0..1 before the tween is built, so asking for 1.4 ends at 1.
    /// </summary>
    public static ValueTween<float> DOFillAmount(this Image image, float endValue, float duration) =>
        Tweens.Tweens.To(() => image.FillAmount, f => image.FillAmount = f, Mathf.Clamp01(endValue), duration).SetTarget(image);

    public static ValueTween<Vector2> DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        Tweens.Tweens.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, endValue, duration).SetTarget(rt);

    /// <summary>
    /// Re-reads the position at every write and replaces X alone, so a DOAnchorPosY can run on the
    /// same rect alongside it.
    /// </summary>
    public static ValueTween<float> DOAnchorPosX(this RectTransform rt, float endValue, float duration) =>
        Tweens.Tweens.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, endValue, duration).SetTarget(rt);

    public static ValueTween<float> DOAnchorPosY(this RectTransform rt, float endValue, float duration) =>
        Tweens.Tweens.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, endValue, duration).SetTarget(rt);

    public static ValueTween<Vector2> DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration) =>
        Tweens.Tweens.To(() => rt.SizeDelta, s => rt.SizeDelta = s, endValue, duration).SetTarget(rt);
}
