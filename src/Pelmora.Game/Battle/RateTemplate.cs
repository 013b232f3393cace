/*
 * Builds the rating screen's object tree in code and hands its parts to a CanvasRateController.
 * Build makes the row of cards, the total panel and an inactive emoji marker, then stores
 * references to them in the controller together with the line settings for each face part. Card
 * and EmojiTemplate each build one piece. Nothing is scored or animated here: the number texts
 * start at "0".
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Config;

namespace Pelmora.Game.Battle;

/// <summary>The rating screen as scene data: three score cards along the bottom, the total panel off the right edge, the emoji template.</summary>
internal static class RateTemplate
{
    public static GameObject Build()
    {
        var canvas = BattleUi.Root("CanvasRate", 5);
        var root = canvas.Transform;

        var area = UiBuilder.CreateRect("RateArea", root, new Vector2(1065, 420));
        // Clear of the banner advert along the bottom edge.
        BattleUi.Anchor(area, new Vector2(0.5f, 0f), new Vector2(0, 470));
        for (var k = 0; k < 3; k++) Card(area, k);

        // Authored just past the right edge; it slides 400 units in.
        var total = UiBuilder.CreateImage("TotalScoreArea", root, new Vector2(360, 170), UiSprites.RoundedRect(56), BattleUi.Purple);
        total.ShadowSprite = UiSprites.SoftShadow(56, 24);
        total.ShadowColor = new Color(0.25f, 0.1f, 0.45f, 0.45f);
        // Decoration does not take raycasts, so it cannot catch taps meant for something else.
        total.RaycastTarget = false;
        // Measured from the right edge: starting at x 210, the slide of 400 units ends at x -190.
        BattleUi.Anchor(total.RectTransform, new Vector2(1f, 0.5f), new Vector2(210, 860));
        var shine = UiBuilder.CreateImage("Shine", total.Transform, new Vector2(340, 70), UiSprites.RoundedRect(40), new Color(1, 1, 1, 0.14f), new Vector2(0, 40));
        shine.RaycastTarget = false;
        BattleUi.Picture("Heart", total.Transform, "UI/Heart", new Vector2(92, 92), new Vector2(-118, -4));
        BattleUi.Label("Caption", total.Transform, new Vector2(220, 44), "TOTAL", 32, new Color(1, 1, 1, 0.85f), new Vector2(40, 44));
        var number = BattleUi.Headline("TextTotalScore", total.Transform, new Vector2(220, 100), "0", 84, Color.FromHtml("#5B2FC9"), new Vector2(40, -18));

        var emoji = EmojiTemplate(root);

        var screen = canvas.GameObject.AddComponent<CanvasRateController>();
        screen.rateArea = area;
        screen.totalScoreArea = total.RectTransform;
        screen.textTotalScore = number;
        screen.emojiObj = emoji;
        // One entry for each rated face part, with the side and the length of its marker line; the
        // template's line itself starts at width 0.
        screen.emojiRate = new List<StuEmojiRate>
        {
            new() { scorePart = ScorePart.Hair, lineLength = 300, isRight = false },
            new() { scorePart = ScorePart.Eye, lineLength = 330, isRight = true },
            new() { scorePart = ScorePart.Lip, lineLength = 300, isRight = true },
            new() { scorePart = ScorePart.Nose, lineLength = 280, isRight = false },
            new() { scorePart = ScorePart.Earring, lineLength = 260, isRight = false },
        };
        // Comes last, once the controller has all its references.
        canvas.GameObject.SetActive(true);
        return canvas.GameObject;
    }

    private static void Card(RectTransform area, int k)
    {
        // For k 0, 1 and 2 the slots sit at x -340, 0 and 340. At 280 wide they leave gaps of 60
        // and span 960 of the area's 1065 units.
        var slot = UiBuilder.CreateRect($"Rate{k}", area, new Vector2(280, 360), new Vector2((k - 1) * 340, 0));
        var card = UiBuilder.CreateImage("ScoreCard", slot, new Vector2(264, 336), null, Color.White);
        card.ShadowSprite = UiSprites.SoftShadow(40, 22);
        card.ShadowColor = new Color(0.45f, 0.1f, 0.35f, 0.4f);
        card.RaycastTarget = false;
        // The card image was created without a sprite; its picture comes from the catalogue here.
        CatalogSprite.Apply(card, "UI/RateCard");
        BattleUi.Headline("TextScore", card.Transform, new Vector2(240, 170), "0", 150, BattleUi.Pink, new Vector2(0, -30));
    }

    private static GameObject EmojiTemplate(Transform root)
    {
        // The marker has no size of its own, so dot, line and face are placed around a single
        // point.
        var marker = UiBuilder.CreateRect("EmojiTemplate", root, Vector2.Zero);
        var dot = UiBuilder.CreateImage("Dot", marker, new Vector2(26, 26), UiSprites.Circle(), Color.White);
        dot.RaycastTarget = false;
        var line = UiBuilder.CreateImage("Line", marker, new Vector2(0, 12), UiSprites.Pill(12), Color.White);
        // With the pivot at its left end, the line grows only to the right, away from the dot,
        // when it is widened from 0.
        line.RectTransform.Pivot = new Vector2(0f, 0.5f);
        line.ShadowSprite = UiSprites.SoftShadow(6, 8);
        line.ShadowColor = new Color(0.2f, 0.05f, 0.3f, 0.35f);
        line.ShadowOffset = new Vector2(0, 3);
        line.RaycastTarget = false;
        var face = UiBuilder.CreateImage("EmojiImage", marker, new Vector2(160, 160), null, Color.White);
        face.RaycastTarget = false;
        var controller = marker.GameObject.AddComponent<EmojiRateController>();
        controller.line = line;
        controller.emojiImage = face;
        // The template itself stays inactive, and a clone of it starts inactive too, so it has to
        // be switched on.
        marker.GameObject.SetActive(false);
        return marker.GameObject;
    }
}
