/*
 * Builds the finishing-move offer in code as a tree of UI objects: a dimming layer, then a card
 * holding the picture, name, countdown bar and two buttons. Build creates the parts from the top
 * down, adds CanvasSelectEndTypeController to the canvas and hands it the parts it works with. It
 * wires no click handlers itself.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Battle;

/// <summary>The finishing-move offer as scene data: a card over a dimmed game with the move, its countdown, unlock and skip.</summary>
internal static class SelectEndTypeTemplate
{
    public static GameObject Build()
    {
        var canvas = BattleUi.Root("CanvasSelectEndType", 20);
        var root = canvas.Transform;
        BattleUi.Dim(root);

        var card = BattleUi.Card("ShowPanel", root, new Vector2(920, 1240), new Vector2(0, 40), 64);
        // Half the header's height above its centre is 520 + 100 = 620, half the card's 1240, so
        // it sits flush with the card's top edge. It ignores raycasts, being decoration only.
        var header = UiBuilder.CreateImage("Header", card.Transform, new Vector2(920, 200), UiSprites.RoundedRect(64), Color.FromHtml("#FFE3EE"),
            new Vector2(0, 520));
        header.RaycastTarget = false;
        BattleUi.Headline("Title", card.Transform, new Vector2(860, 110), "NEW FINISHING MOVE!", 64, BattleUi.Pink, new Vector2(0, 540));

        // The glow shares its centre with TypeImage but is a sibling, not its parent, so UiSpin
        // turns the glow while the picture stays upright.
        var glow = BattleUi.Picture("Glow", card.Transform, "UI/BagLight", new Vector2(600, 600), new Vector2(0, 170));
        glow.Color = new Color(1f, 0.85f, 0.95f, 0.9f);
        glow.GameObject.AddComponent<UiSpin>();
        var image = BattleUi.Picture("TypeImage", card.Transform, "FinishType/Blow", new Vector2(360, 360), new Vector2(0, 170));
        var name = BattleUi.Label("TypeName", card.Transform, new Vector2(800, 100), "Blow", 84, BattleUi.Ink, new Vector2(0, -95));
        BattleUi.Label("Subtitle", card.Transform, new Vector2(800, 60), "Unlock it and finish your rival in style!", 36, BattleUi.Soft,
            new Vector2(0, -170), bold: false);
        var bar = BattleUi.Bar("Countdown", card.Transform, new Vector2(700, 46), new Vector2(0, -255), BattleUi.Gold);

        var video = UiBuilder.CreateButton("VideoBtn", card.Transform, new Vector2(600, 150), "   UNLOCK", BattleUi.Green, new Vector2(0, -400), 64);
        video.GameObject.AddComponent<DefaultButton>();
        // As a child of the button the icon moves with it; the leading spaces in the button text
        // make room for it on the left.
        BattleUi.Picture("VideoIcon", video.Transform, "UI/VideoMark", new Vector2(96, 72), new Vector2(-170, 4));
        video.GameObject.AddComponent<Core.ButtonMotion>();

        var skipImage = UiBuilder.CreateImage("SkipBtn", card.Transform, new Vector2(360, 90), UiSprites.Pill(64), new Color(0.55f, 0.48f, 0.66f, 0.14f),
            new Vector2(0, -545));
        var skip = skipImage.GameObject.AddComponent<Button>();
        skip.TargetGraphic = skipImage;
        skip.GameObject.AddComponent<BackButton>();
        BattleUi.Label("Label", skipImage.Transform, new Vector2(360, 90), "No thanks", 40, BattleUi.Soft, Vector2.Zero);

        // The controller is added once the parts exist, and the canvas is activated only after all
        // six references are assigned, so whatever runs on activation can rely on them.
        var screen = canvas.GameObject.AddComponent<CanvasSelectEndTypeController>();
        screen.showPanel = card.RectTransform;
        screen.typeImage = image;
        screen.typeName = name;
        screen.videoBtn = video;
        screen.progressBar = bar;
        screen.skipBtn = skip;
        canvas.GameObject.SetActive(true);
        return canvas.GameObject;
    }
}
