/*
 * Builds the whole end screen in code, for a win and a loss alike, and returns its root object.
 * Build creates the celebration, both titles, the reward card and the button area as separate
 * groups, each switched off, since several of them occupy the same space. The controller added at
 * the end receives those groups and the texts, pointer and buttons inside them, and so has what it
 * needs to choose what is shown. No state is kept in this class.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Battle;

/// <summary>
/// The end screen as scene data: the title, a celebration behind it, the multiplier bar whose bands match the
/// pointer's (×2 ×3 ×4 ×5 ×4 ×3 ×2 over −320…320), claim and multiply, and the next / try-again buttons.
/// </summary>
internal static class EndTemplate
{
    public static GameObject Build()
    {
        var canvas = BattleUi.Root("CanvasEnd", 30);
        var root = canvas.Transform;
        BattleUi.Dim(root);

        // Comes before the titles and cards so that it lies behind them; the rays and stars are
        // its children and appear or vanish with it.
        var effect = UiBuilder.CreateRect("EndEffect", root, new Vector2(1000, 1000), new Vector2(0, 560));
        var rays = BattleUi.Picture("Rays", effect, "UI/BagLight", new Vector2(1100, 1100), Vector2.Zero);
        rays.Color = new Color(1f, 0.88f, 0.55f, 0.85f);
        rays.GameObject.AddComponent<UiSpin>();
        // Each entry is x, y and size, measured from the centre of the effect rather than the
        // screen.
        foreach (var (x, y, s) in new[] { (-380f, 170f, 90f), (400f, 120f, 70f), (-300f, -210f, 60f), (330f, -190f, 96f) })
            BattleUi.Picture("Star", effect, "FX/Star", new Vector2(s, s), new Vector2(x, y)).Color = BattleUi.Gold;
        effect.GameObject.SetActive(false);

        var win = UiBuilder.CreateRect("TitleWin", root, new Vector2(1000, 360), new Vector2(0, 600));
        BattleUi.Picture("StarLeft", win, "FX/Star", new Vector2(120, 120), new Vector2(-150, 110)).Color = BattleUi.Gold;
        BattleUi.Picture("Star", win, "FX/Star", new Vector2(170, 170), new Vector2(0, 140)).Color = BattleUi.Gold;
        BattleUi.Picture("StarRight", win, "FX/Star", new Vector2(120, 120), new Vector2(150, 110)).Color = BattleUi.Gold;
        BattleUi.Headline("Text", win, new Vector2(1000, 200), "YOU WIN!", 150, Color.FromHtml("#E0522D"), new Vector2(0, -40)).Color = BattleUi.Gold;
        var lost = UiBuilder.CreateRect("TitleLost", root, new Vector2(1000, 420), new Vector2(0, 600));
        BattleUi.Picture("Face", lost, "UI/Emoji_0", new Vector2(200, 200), new Vector2(0, 130));
        BattleUi.Headline("Text", lost, new Vector2(1000, 200), "YOU LOST", 140, Color.FromHtml("#3B4FA8"), new Vector2(0, -60));
        // A child of the lost title, so the score comparison shows only with it. Its centre is at
        // 600 - 380 = 220 on the screen.
        var versus = BattleUi.Card("Versus", lost, new Vector2(820, 300), new Vector2(0, -380), 56);
        BattleUi.Picture("PlayerHead", versus.Transform, "UI/PlayerHead", new Vector2(150, 150), new Vector2(-300, 10));
        BattleUi.Picture("RivalHead", versus.Transform, "UI/RivalHead_2", new Vector2(150, 150), new Vector2(300, 10));
        var selfTotal = BattleUi.Headline("SelfTotal", versus.Transform, new Vector2(200, 130), "0", 100, BattleUi.Purple, new Vector2(-120, 10));
        var rivalTotal = BattleUi.Headline("RivalTotal", versus.Transform, new Vector2(200, 130), "0", 100, BattleUi.Pink, new Vector2(120, 10));
        BattleUi.Label("Colon", versus.Transform, new Vector2(60, 100), ":", 80, BattleUi.Soft, new Vector2(0, 14));
        BattleUi.Label("Hint", versus.Transform, new Vector2(760, 50), "So close! Try another look.", 34, BattleUi.Soft, new Vector2(0, -110), bold: false);
        win.GameObject.SetActive(false);
        lost.GameObject.SetActive(false);

        // Spans y -620 to 260, across the button area (-570 to -370) and the lower part of the
        // versus card (70 to 370), so it is not laid out to be shown together with either.
        var multi = BattleUi.Card("MultiArea", root, new Vector2(1000, 880), new Vector2(0, -180), 64);
        BattleUi.Label("Caption", multi.Transform, new Vector2(900, 60), "Stop the pointer on ×5!", 44, BattleUi.Soft, new Vector2(0, 330), bold: false);
        // Bar and pointer are siblings under this root. The bar is centred at x 0, so a pointer x
        // of -320 is also -320 on the bar; shifting the bar alone would break that match.
        var barRoot = UiBuilder.CreateRect("MultiplierBar", multi.Transform, new Vector2(680, 240), new Vector2(0, 200));
        var bar = BattleUi.Picture("Bar", barRoot, "UI/MultiplierBar", new Vector2(680, 120), new Vector2(0, -60));
        // Lets the art fill the full 680 by 120 whatever its own proportions, which keeps the
        // drawn bands at fixed places under the pointer.
        bar.PreserveAspect = false;
        // The bar's own art carries the band labels, drawn to the same edges as the bands below.
        var pointer = UiBuilder.CreateImage("Indicator", barRoot, new Vector2(64, 84), null, Color.White, new Vector2(CanvasEndController.PointerLeft, CanvasEndController.PointerY));
        pointer.RaycastTarget = false;
        // Without nativeSize the pointer keeps its 64 by 84 size. The picture is taken up once its
        // load has completed, which may be in a later frame.
        CatalogSprite.Apply(pointer, "UI/MultiplierPointer");

        var multiple = UiBuilder.CreateButton("MultipleBtn", multi.Transform, new Vector2(640, 190), "", BattleUi.Green, new Vector2(0, -70));
        multiple.GameObject.AddComponent<DefaultButton>();
        multiple.GameObject.AddComponent<Core.ButtonMotion>();
        BattleUi.Picture("VideoIcon", multiple.Transform, "UI/VideoMark", new Vector2(100, 76), new Vector2(-215, 6));
        BattleUi.Picture("Diamond", multiple.Transform, "UI/Diamond", new Vector2(96, 96), new Vector2(-90, 6));
        var multipleAmount = BattleUi.Headline("TextMultipleCoinAmount", multiple.Transform, new Vector2(300, 130), "0", 92, Color.FromHtml("#1E7F45"),
            new Vector2(110, 6));
        // Digits start at the label's left edge, 110 - 150 = -40, just past the diamond's right
        // edge at -90 + 48 = -42, and longer amounts grow away from it.
        multipleAmount.Alignment = TextAnchor.MiddleLeft;

        var claimImage = UiBuilder.CreateImage("ClaimBtn", multi.Transform, new Vector2(440, 110), UiSprites.Pill(96), new Color(0.55f, 0.45f, 0.7f, 0.16f),
            new Vector2(0, -285));
        var claim = claimImage.GameObject.AddComponent<Button>();
        claim.TargetGraphic = claimImage;
        BattleUi.Label("Label", claimImage.Transform, new Vector2(170, 90), "Claim", 42, BattleUi.Soft, new Vector2(-110, 0));
        BattleUi.Picture("Diamond", claimImage.Transform, "UI/Diamond", new Vector2(60, 60), new Vector2(10, 0));
        // The left edge, 125 - 85 = 40, meets the diamond's right edge at 10 + 30 = 40, so the
        // number follows the icon at any length.
        var coinAmount = BattleUi.Label("TextCoinAmount", claimImage.Transform, new Vector2(170, 90), "0", 46, BattleUi.Ink, new Vector2(125, 0),
            anchor: TextAnchor.MiddleLeft);
        multi.GameObject.SetActive(false);

        var buttons = UiBuilder.CreateRect("ButtonArea", root, new Vector2(800, 200), new Vector2(0, -470));
        // Next and try-again have the same size and position, so only one should be active while
        // the area shows; the controller gets each object separately.
        var next = UiBuilder.CreateButton("NextButton", buttons, new Vector2(600, 170), "NEXT", BattleUi.Pink, Vector2.Zero, 76);
        next.GameObject.AddComponent<DefaultButton>();
        var again = UiBuilder.CreateButton("TryAgainButton", buttons, new Vector2(600, 170), "TRY AGAIN", BattleUi.Orange, Vector2.Zero, 76);
        again.GameObject.AddComponent<DefaultButton>();
        again.GameObject.AddComponent<Core.ButtonMotion>();
        buttons.GameObject.SetActive(false);

        var screen = canvas.GameObject.AddComponent<CanvasEndController>();
        screen.textCoinAmount = coinAmount;
        screen.textMultipleCoinAmount = multipleAmount;
        screen.indicator = pointer.RectTransform;
        screen.endEffect = effect.GameObject;
        screen.titleWin = win.GameObject;
        screen.titleLost = lost.GameObject;
        screen.multiArea = multi.RectTransform;
        screen.buttonArea = buttons;
        screen.nextButton = next.GameObject;
        screen.tryAgainButton = again.GameObject;
        screen.claimBtn = claim;
        screen.textSelfTotal = selfTotal;
        screen.textRivalTotal = rivalTotal;
        screen.multipleBtn = multiple;
        // Activation comes after the fields above are set, so code that runs when the screen turns
        // on finds them filled.
        canvas.GameObject.SetActive(true);
        return canvas.GameObject;
    }
}
