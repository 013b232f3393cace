/*
 * Builds the dan screen's object tree in code and returns its root. Build lays down the card with
 * its five tier rows, then the new-tier panel, the new-battle button and the heart launcher, so
 * later pieces are drawn over earlier ones. Pictures arrive asynchronously through
 * ScreenKit.Picture, so the tree is returned without waiting for art and shows plain colours until
 * then. Some object names are lookup paths for the screen, so renaming one can break it. The
 * controller goes on last, when the children exist.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression.Templates;

/// <summary>
/// The dan screen as the scene lays it out: the five tier bars on a card at the top, the new-tier panel in the
/// middle, the new-battle button at the bottom, and the heart burst point.
/// </summary>
internal static class DanScheduleScreen
{
    public const string Key = "Screens/CanvasDanSchedule";

    /// <summary>
    /// Words and Goals are read by row number in Build, which also picks the DanBar_Fill and Badge
    /// pictures 0 to 4. A new tier needs an entry in both arrays, a higher loop bound and its own
    /// two pictures.
    /// </summary>
    private static readonly string[] Words = { "STYLIST", "ICON", "IDOL", "STAR", "QUEEN" };
    private static readonly int[] Goals = { 500, 2000, 10000, 50000, 300000 };

    public static GameObject Build()
    {
        // Order 20 places this canvas over the theme caption (5) and under the subject (30),
        // unlock (40) and diamond (50) screens.
        var root = ScreenKit.Root("CanvasDanSchedule", 20);

        var card = ScreenKit.Card("DanCard", root, new Vector2(1045, 640), Vector2.Zero);
        ScreenKit.Pin((RectTransform)card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -470));
        var ribbon = UiBuilder.CreateImage("Ribbon", card.Transform, new Vector2(560, 110), UiSprites.Pill(108), ScreenKit.Purple, new Vector2(0, 318));
        ribbon.RaycastTarget = false;
        ScreenKit.Headline("Title", ribbon.Transform, new Vector2(520, 100), "DAN LEVEL", 58, Color.FromHtml("#4A2C8F"), Vector2.Zero);

        var slots = UiBuilder.CreateRect("Slots", card.Transform, new Vector2(1000, 520), new Vector2(0, -20));
        var panel = UiBuilder.CreateRect("DanPanel", card.Transform, new Vector2(1000, 520), new Vector2(0, -20));
        for (var i = 0; i < 5; i++)
        {
            // Rows step down by 100 from 200: i = 0 gives 200, i = 2 gives 0, i = 4 gives -200.
            // Slots and DanPanel have the same size and position, so one y lines up the parts in
            // both.
            var y = 200 - i * 100;
            var slot = UiBuilder.CreateImage($"Slot{i}", slots, new Vector2(92, 92), UiSprites.Circle(), ScreenKit.Track, new Vector2(-405, y));
            slot.RaycastTarget = false;
            UiBuilder.CreateText("Word", slots, new Vector2(220, 50), Words[i], 34, ScreenKit.Ink, TextAnchor.MiddleLeft, new Vector2(-225, y)).FontStyle = FontStyle.Bold;
            UiBuilder.CreateText("Goal", slots, new Vector2(190, 50), RankManager.GetThousandCount(Goals[i]).Replace(".00", ""), 30, ScreenKit.Soft,
                TextAnchor.MiddleRight, new Vector2(395, y));

            // The group's own image is the empty track; its two children are the ones the screen collects.
            var group = UiBuilder.CreateImage($"Dan{i}", panel, new Vector2(470, 50), null, ScreenKit.Track, new Vector2(65, y));
            group.RaycastTarget = false;
            ScreenKit.Picture(group, "UI/DanBar_Bg");
            var bar = UiBuilder.CreateImage("Schedule", group.Transform, new Vector2(470, 50), null, ScreenKit.Pink);
            // Picture turns only Simple images into Sliced ones, so a bar marked Filled keeps its
            // horizontal fill even when its sprite has a border.
            bar.ImageType = Image.Type.Filled;
            bar.FillMethodType = Image.FillMethod.Horizontal;
            bar.RaycastTarget = false;
            ScreenKit.Picture(bar, $"UI/DanBar_Fill_{i}");
            // The badge is placed relative to its bar: 65 - 470 = -405, the x of the slot circle.
            // At 104 units it covers the 92-unit circle beneath it.
            var sign = UiBuilder.CreateImage("Sign", group.Transform, new Vector2(104, 104), null, ScreenKit.Gold, new Vector2(-470, 0));
            sign.RaycastTarget = false;
            ScreenKit.Picture(sign, $"UI/Badge_{i}");
        }

        var up = UiBuilder.CreateRect("UpDanPanel", root, new Vector2(900, 560), new Vector2(0, 40));
        var glow = UiBuilder.CreateImage("Glow", up, new Vector2(900, 900), UiSprites.Circle(), new Color(1f, 0.85f, 0.4f, 0.35f));
        glow.RaycastTarget = false;
        var popup = ScreenKit.Card("Card", up, new Vector2(820, 460), Vector2.Zero);
        ScreenKit.Headline("Banner", popup.Transform, new Vector2(760, 120), "NEW DAN!", 92, Color.FromHtml("#C2185B"), new Vector2(0, 130));
        UiBuilder.CreateText("Note", popup.Transform, new Vector2(760, 60), "You reached a new dan tier", 36, ScreenKit.Soft, TextAnchor.MiddleCenter, new Vector2(0, -170));
        // Directly under the panel: the screen finds the tier word at "TextPanel/Text".
        var textPanel = UiBuilder.CreateImage("TextPanel", up, new Vector2(640, 150), UiSprites.Pill(148), ScreenKit.Gold, new Vector2(0, -40));
        textPanel.RaycastTarget = false;
        ScreenKit.Headline("Text", textPanel.Transform, new Vector2(600, 140), "", 84, Color.FromHtml("#B36B00"), Vector2.Zero);

        var button = UiBuilder.CreateButton("NewBattalBtn", root, new Vector2(660, 190), "NEW BATTLE", ScreenKit.Pink, null, 68);
        ScreenKit.Pin((RectTransform)button.Transform, new Vector2(0.5f, 0f), new Vector2(0, 300));
        button.GameObject.AddComponent<CustomButtonController>();
        button.GameObject.AddComponent<ButtonMotion>();
        var sheen = (Image)button.TargetGraphic!;
        ScreenKit.Picture(sheen, "UI/Button_Pink");

        // Hearts burst from just under the dan card and fly into the player's counter in the scene.
        var fly = UiBuilder.CreateRect("FlyCoin", root, new Vector2(10, 10), new Vector2(0, 300));
        var heart = UiBuilder.CreateImage("Heart", fly, new Vector2(96, 96), null, ScreenKit.Pink);
        heart.RaycastTarget = false;
        ScreenKit.Picture(heart, "UI/Heart");
        // The heart is only a template for FlyHeart, so it stays inactive and is not drawn at the
        // launch point itself.
        heart.GameObject.SetActive(false);
        var flyHeart = fly.GameObject.AddComponent<FlyHeart>();
        flyHeart.diamondTemplate = heart.GameObject;

        root.GameObject.AddComponent<CanvasDanScheduleController>();
        return root.GameObject;
    }
}
