using System.Numerics;
using Pelmora.Engine.Tweens;

namespace Pelmora.Engine.UI;

/// <summary>Fade, colour, fill and placement tweens for UI elements, each targeted at what it changes.</summary>
public static class UiTweenExtensions
{
    /// <summary>Fades the graphic's own colour alpha.</summary>
    public static ValueTween<float> DOFade(this Graphic g, float endValue, float duration) =>
        Tweens.Tweens.To(() => g.color.A, a => g.color = g.color with { A = a }, endValue, duration).SetTarget(g);

    public static ValueTween<float> DOFade(this CanvasGroup group, float endValue, float duration) =>
        Tweens.Tweens.To(() => group.alpha, a => group.alpha = a, endValue, duration).SetTarget(group);

    public static ValueTween<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        Tweens.Tweens.To(() => g.color, c => g.color = c, endValue, duration).SetTarget(g);

    public static ValueTween<float> DOFillAmount(this Image image, float endValue, float duration) =>
        Tweens.Tweens.To(() => image.fillAmount, f => image.fillAmount = f, Mathf.Clamp01(endValue), duration).SetTarget(image);

    public static ValueTween<Vector2> DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        Tweens.Tweens.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, endValue, duration).SetTarget(rt);

    public static ValueTween<float> DOAnchorPosX(this RectTransform rt, float endValue, float duration) =>
        Tweens.Tweens.To(() => rt.anchoredPosition.X, x => rt.anchoredPosition = rt.anchoredPosition with { X = x }, endValue, duration).SetTarget(rt);

    public static ValueTween<float> DOAnchorPosY(this RectTransform rt, float endValue, float duration) =>
        Tweens.Tweens.To(() => rt.anchoredPosition.Y, y => rt.anchoredPosition = rt.anchoredPosition with { Y = y }, endValue, duration).SetTarget(rt);

    public static ValueTween<Vector2> DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration) =>
        Tweens.Tweens.To(() => rt.sizeDelta, s => rt.sizeDelta = s, endValue, duration).SetTarget(rt);
}
