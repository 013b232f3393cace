/*
 * Builds one upgrade card in code and returns the controller that drives it. Build makes the card
 * and its button first, hangs the icon, texts and two price strips under it, then adds the
 * controller, hands it the parts it needs and has it fill them in. The click is wired last, to
 * that controller.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression.Templates;

/// <summary>
/// An upgrade button for the home screen: icon, name and level, and either the diamond price or the video offer.
/// </summary>
public static class UpgradeWidget
{
    public static LikeAndPrizeUIController Build(Transform parent, UpgradeType type, Vector2 position)
    {
        // Only Like gets the pink heart look; any other type falls to the diamond one.
        var isLike = type == UpgradeType.Like;
        var accent = isLike ? ScreenKit.Pink : ScreenKit.Teal;
        var card = UiBuilder.CreateImage(isLike ? "LikeUpgrade" : "PrizeUpgrade", parent, new Vector2(470, 250), UiSprites.RoundedRect(44), Color.White, position);
        card.ShadowSprite = UiSprites.SoftShadow(44, 20);
        card.ShadowColor = new Color(0.35f, 0.2f, 0.5f, 0.35f);
        card.ShadowOffset = new Vector2(0, 8);
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        card.GameObject.AddComponent<CustomButtonController>();

        // Taking offsets as centre to centre, the 130-wide disc at -150 ends at -85 and the
        // 280-wide texts at 70 begin at -70, so 15 units stay free between them.
        var iconBack = UiBuilder.CreateImage("IconBack", card.Transform, new Vector2(130, 130), UiSprites.Circle(), accent.WithAlpha(0.18f), new Vector2(-150, 35));
        // With raycasts off, a press on the picture reaches the card, which is the button's target
        // graphic.
        iconBack.RaycastTarget = false;
        var icon = UiBuilder.CreateImage("Icon", iconBack.Transform, new Vector2(100, 100), null, accent);
        icon.RaycastTarget = false;
        ScreenKit.Picture(icon, isLike ? "UI/Heart" : "UI/Diamond");
        ScreenKit.Title("Name", card.Transform, new Vector2(280, 60), isLike ? "LIKES" : "DIAMONDS", 40, ScreenKit.Ink, new Vector2(70, 65));
        var level = ScreenKit.Title("Level", card.Transform, new Vector2(280, 50), "LEVEL 1", 34, ScreenKit.Soft, new Vector2(70, 15));

        var diamondArea = UiBuilder.CreateImage("DiamondArea", card.Transform, new Vector2(420, 84), UiSprites.Pill(84), accent, new Vector2(0, -70));
        diamondArea.RaycastTarget = false;
        var gem = UiBuilder.CreateImage("Gem", diamondArea.Transform, new Vector2(62, 62), null, Color.White, new Vector2(-70, 0));
        gem.RaycastTarget = false;
        ScreenKit.Picture(gem, "UI/Diamond");
        var price = ScreenKit.Headline("Price", diamondArea.Transform, new Vector2(200, 76), "20", 48, new Color(0, 0, 0, 0.25f), new Vector2(40, 0));

        // Same size and place as the diamond strip, so the two overlap if both are active; the
        // controller receives both objects.
        var freeArea = UiBuilder.CreateImage("FreeArea", card.Transform, new Vector2(420, 84), UiSprites.Pill(84), ScreenKit.Purple, new Vector2(0, -70));
        freeArea.RaycastTarget = false;
        var video = UiBuilder.CreateImage("Video", freeArea.Transform, new Vector2(72, 54), null, Color.White, new Vector2(-80, 0));
        video.RaycastTarget = false;
        ScreenKit.Picture(video, "UI/VideoMark");
        ScreenKit.Headline("Free", freeArea.Transform, new Vector2(200, 76), "FREE", 48, new Color(0, 0, 0, 0.25f), new Vector2(40, 0));

        var widget = card.GameObject.AddComponent<LikeAndPrizeUIController>();
        // These are set after AddComponent returns, so code that runs while the controller is
        // being added can't rely on them; UpdateContent has to follow them.
        widget.upgradeType = type;
        widget.textLevel = level;
        widget.textDiamondAmount = price;
        widget.diamondArea = diamondArea.GameObject;
        widget.freeArea = freeArea.GameObject;
        widget.UpdateContent();
        button.OnClick.AddListener(widget.OnUpgradeClick);
        return widget;
    }
}
