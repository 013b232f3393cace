/*
 * Builds the choice panel in code and returns its root object. Build lays the card out from back
 * to front, fills a horizontal row through one Slot call per choice, then adds the panel
 * controller and hands it the row, countdown bar, title and icon. Slot stacks the layers of one
 * choice, with a full-size select button and a hidden apply button over its lower part. The class
 * holds no state of its own; what must change later is reached through the controllers.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Battle;

/// <summary>The choice panel as scene data: a card along the bottom with the station, the countdown and four slots.</summary>
internal static class ChoosePanelTemplate
{
    /// <summary>
    /// Four 230-wide slots and three 40-wide gaps take 1040 units, which fits the 1065-wide card; a
    /// fifth would need 1310, so raising this means resizing slots or gaps too.
    /// </summary>
    public const int SlotCount = 4;

    public static GameObject Build()
    {
        var canvas = BattleUi.Root("CanvasChoosePanel", 10);
        var root = canvas.Transform;

        var card = BattleUi.Card("ChoosePanel", root, new Vector2(1065, 600), Vector2.Zero, 56);
        var cardRt = (RectTransform)card.Transform;
        // Clear of the banner advert along the bottom edge.
        BattleUi.Anchor(cardRt, new Vector2(0.5f, 0f), new Vector2(0, 540));
        // Centred at 235 and 130 high, the ribbon ends at 300, half the card's 600, so it sits
        // flush with the top edge and shares its 56 corner.
        var ribbon = UiBuilder.CreateImage("Ribbon", card.Transform, new Vector2(1065, 130), UiSprites.RoundedRect(56), Color.FromHtml("#FFE3EE"),
            new Vector2(0, 235));
        ribbon.RaycastTarget = false;

        var icon = BattleUi.Picture("StationIcon", card.Transform, "UI/Station_Cheek", new Vector2(110, 110), new Vector2(-440, 238));
        var title = BattleUi.Label("StationTitle", card.Transform, new Vector2(420, 80), "Cheek", 56, BattleUi.Ink, new Vector2(-150, 250),
            anchor: TextAnchor.MiddleLeft);
        BattleUi.Label("Hint", card.Transform, new Vector2(420, 50), "Pick your look!", 34, BattleUi.Pink, new Vector2(-150, 200),
            anchor: TextAnchor.MiddleLeft);
        var bar = BattleUi.Bar("Countdown", card.Transform, new Vector2(380, 44), new Vector2(300, 238), BattleUi.Pink);

        var row = UiBuilder.CreateRect("ChooseGroup", card.Transform, new Vector2(1020, 360), new Vector2(0, -65));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 40;
        for (var i = 0; i < SlotCount; i++) Slot(row, i);
        // Slots are created without a position, so the layout has to run once they are all
        // children of the row; before that nothing has spread them out.
        layout.Rebuild();

        var panel = canvas.GameObject.AddComponent<CanvasChoosePanelController>();
        panel.chooseGroup = row;
        panel.timerProgressBar = bar;
        panel.choosePanel = cardRt;
        panel.stationTitle = title;
        panel.stationIcon = icon;
        canvas.GameObject.SetActive(true);
        return canvas.GameObject;
    }

    private static void Slot(RectTransform row, int index)
    {
        var slot = UiBuilder.CreateRect($"Selection{index}", row, new Vector2(230, 350));

        // Created first so it lies behind the card face, and 20 units larger both ways, which
        // leaves a 10-unit rim showing on each side once it is switched on.
        var glow = UiBuilder.CreateImage("SelectBG", slot, new Vector2(250, 370), UiSprites.RoundedRect(44), BattleUi.Pink);
        glow.ShadowSprite = UiSprites.SoftShadow(44, 22);
        glow.ShadowColor = BattleUi.Pink.WithAlpha(0.55f);
        glow.ShadowOffset = Vector2.Zero;
        glow.RaycastTarget = false;
        glow.GameObject.SetActive(false);

        var face = UiBuilder.CreateImage("Card", slot, new Vector2(230, 350), UiSprites.RoundedRect(38), Color.FromHtml("#F8F1FF"));
        face.RaycastTarget = false;
        var well = UiBuilder.CreateImage("Well", face.Transform, new Vector2(200, 200), UiSprites.RoundedRect(34), Color.White, new Vector2(0, 55));
        well.RaycastTarget = false;

        var icon = UiBuilder.CreateImage("TargetIcon", slot, new Vector2(160, 160), null, Color.White, new Vector2(0, 55));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;

        var badge = UiBuilder.CreateImage("Key", slot, new Vector2(58, 58), UiSprites.Circle(), BattleUi.Purple, new Vector2(-88, 148));
        badge.RaycastTarget = false;
        BattleUi.Label("Digit", badge.Transform, new Vector2(58, 58), (index + 1).ToString(), 34, Color.White, Vector2.Zero);

        // Fully transparent but still the raycast target, so a tap anywhere on the slot reaches
        // this button; the decorative images turn raycasts off to keep out of its way.
        var select = UiBuilder.CreateImage("SelectBtn", slot, new Vector2(230, 350), null, new Color(1, 1, 1, 0));
        var selectButton = select.GameObject.AddComponent<Button>();
        selectButton.TargetGraphic = select;
        selectButton.TransitionType = Selectable.Transition.None;
        var tap = UiBuilder.CreateImage("Tap", select.Transform, new Vector2(190, 70), UiSprites.Pill(64), BattleUi.Purple.WithAlpha(0.16f), new Vector2(0, -115));
        tap.RaycastTarget = false;
        var tapLabel = BattleUi.Label("Label", tap.Transform, new Vector2(170, 64), "SELECT", 32, BattleUi.Purple, Vector2.Zero);
        tapLabel.ResizeTextForBestFit = true;
        tapLabel.ResizeTextMaxSize = 32;
        tapLabel.ResizeTextMinSize = 20;

        // Shares the SELECT pill's centre and is larger (210 by 88 against 190 by 70), so it
        // covers the pill when shown. Coming after SelectBtn, it also lies above that button.
        var apply = UiBuilder.CreateButton("ApplyBtn", slot, new Vector2(210, 88), "APPLY", BattleUi.Green, new Vector2(0, -115), 38);
        apply.GameObject.AddComponent<DefaultButton>();
        var video = BattleUi.Picture("VideoIcon", apply.Transform, "UI/VideoMark", new Vector2(62, 46), new Vector2(92, 38));
        video.GameObject.SetActive(false);
        apply.GameObject.SetActive(false);

        // Added once the children exist and given no references here, so check for lookups by
        // child name before renaming any of them.
        slot.GameObject.AddComponent<SingleSelectionController>();
    }
}
