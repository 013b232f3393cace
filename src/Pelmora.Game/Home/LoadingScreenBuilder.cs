/*
 * Stacks the loading screen from back to front: a plain colour that fills the canvas, the large
 * picture, the pulsing logo and the label on its pill. The controller is added last and given the
 * label, whose text it owns from then on. The plain colour also shows until the picture has
 * loaded.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Home;

/// <summary>The loading screen's layout: the candy-sky backdrop, the logo, and the dotted label.</summary>
internal static class LoadingScreenBuilder
{
    /// <summary>
    /// Well above the home screen's 10, so the home screen can be built underneath without being
    /// seen.
    /// </summary>
    public const int SortingOrder = 1000;

    public static GameObject Build()
    {
        var canvas = UiBuilder.CreateCanvas("CanvasLoading", SortingOrder);
        var root = canvas.Transform;

        // Swallows every tap while the scene is being prepared.
        var back = UiBuilder.CreateImage("Back", root, Vector2.Zero, null, Color.FromHtml("#F7C6DD"));
        ((RectTransform)back.Transform).Stretch();
        // Taller than any phone so the backdrop covers the screen without stretching.
        var bg = HomeUi.Picture("Bg", root, "UI/LoadingBg", new Vector2(1370, 2436));
        var bgRect = (RectTransform)bg.Transform;
        bgRect.AnchorMin = bgRect.AnchorMax = new Vector2(0.5f, 0.5f);
        // Replaces the size given at creation with one 12 percent larger, about 1534 by 2728. Both
        // sides use the same factor, which keeps the picture's proportions.
        bgRect.SizeDelta = new Vector2(1370 * 1.12f, 2436 * 1.12f);

        var logo = HomeUi.Picture("Logo", root, "UI/Logo", new Vector2(900, 417), new Vector2(0, 380));
        logo.Transform.DOScale(new Vector3(1.04f, 1.04f, 1f), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true)
            .SetTarget(logo.Transform);

        var pill = UiBuilder.CreateImage("LabelBack", root, new Vector2(520, 120), UiSprites.Pill(120), new Color(1, 1, 1, 0.85f));
        var pillRect = (RectTransform)pill.Transform;
        pillRect.AnchorMin = pillRect.AnchorMax = new Vector2(0.5f, 0f);
        pillRect.AnchoredPosition = new Vector2(0, 420);
        pill.ShadowSprite = UiSprites.SoftShadow(60, 20);
        pill.ShadowColor = new Color(0.5f, 0.15f, 0.4f, 0.3f);
        // Left-aligned so that the words stay in place while the number of dots behind them
        // changes; centred text would shift with each dot.
        var label = HomeUi.Label("TextLoading", pill.Transform, new Vector2(440, 100), CanvasLoadingController.LoadingText, 56, HomeUi.Pink,
            new Vector2(40, 0), TextAnchor.MiddleLeft);

        var controller = canvas.GameObject.AddComponent<CanvasLoadingController>();
        controller.textLoading = label;
        controller.initShow = true;
        controller.PointAmount = 0;
        return canvas.GameObject;
    }
}
