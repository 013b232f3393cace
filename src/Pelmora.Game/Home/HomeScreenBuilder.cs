/*
 * Assembles the home canvas in code and returns its root object, handing each controller the
 * widgets it drives by plain field assignment. Build makes the canvas and its
 * CanvasHomeController, then two groups stretched over the safe area, one per mode; LevelStrip
 * fills the normal group and XmasPath the Christmas one, while widgets parented straight to the
 * safe area belong to neither. Pictures load on their own time, so sizes and positions are given
 * as numbers and never read from a sprite. The wardrobe button has to exist before XmasPath runs,
 * because the bags take it as their fly target.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>
/// The home screen's layout over the 3D scene: diamonds and settings along the top, the level strip (or the
/// Christmas path with its bags) under them, side rails with the wardrobe, rank and Christmas entries, and the
/// big start button at the bottom.
/// </summary>
internal static class HomeScreenBuilder
{
    /// <summary>
    /// Far below the loading screen's 1000, so that screen covers this one while both are up.
    /// </summary>
    public const int SortingOrder = 10;
    /// <summary>
    /// Also the size of a level group: LevelProgressController divides the current level by the
    /// number of cells, so level 7 falls in group 7 / 5 = 1 and the cells read 6 to 10. The spacing
    /// in LevelStrip is worked out for five and has to change with this number.
    /// </summary>
    public const int Cells = 5;

    /// <summary>The station icons handed to the run, in station order.</summary>
    public static readonly string[] BordIconKeys = { "UI/Station_Cheek", "UI/Station_Lip", "UI/Station_Earring", "UI/Station_Hair" };

    /// <summary>What each bag of the Christmas path gives.</summary>
    private static readonly (string Key, string Caption)[] BagRewards =
    {
        ("UI/Diamond", "+500"),
        ("UI/Icon_Music", "Music"),
        ("FinishType/Kiss", "Kiss"),
        ("UI/Heart", "Glam"),
        ("UI/Icon_Xmas", "Joy"),
    };

    public static GameObject Build()
    {
        var canvas = UiBuilder.CreateCanvas("CanvasHome", SortingOrder);
        var root = canvas.Transform;
        var safe = UiBuilder.CreateStretched("SafeArea", root);
        safe.GameObject.AddComponent<SafeArea>();

        var home = canvas.GameObject.AddComponent<CanvasHomeController>();
        home.initShow = true;

        // Top bar, both modes.
        var settings = HomeUi.IconButton("BtnSetting", safe, "UI/Icon_Settings", "", new Vector2(0, 1), new Vector2(100, -110), 130);
        settings.OnClick.AddListener(home.OnSettingBtnClick);
        CoinArea(safe);

        // Both groups cover the same area, so widgets of the two modes may share a place: BtnXmas
        // and BtnLeaveXmas both sit at (-110, 120) from the right edge and rely on only one group
        // being shown. A widget meant for both modes goes under the safe area instead.
        var common = UiBuilder.CreateStretched("CommonObjects", safe);
        var christmas = UiBuilder.CreateStretched("ChristmasObjects", safe);
        home.commonObjects = new[] { common.GameObject };
        home.christmasObjects = new[] { christmas.GameObject };

        home.levelProgressArea = LevelStrip(common);

        // Left rail: the wardrobe and the rank view.
        var skin = HomeUi.IconButton("BtnSkin", safe, "UI/Icon_Skin", "Wardrobe", new Vector2(0, 0.5f), new Vector2(110, 120));
        skin.OnClick.AddListener(home.OnSkinColorBtnClick);
        // Has to be set before XmasPath is called: each bag copies this reference once, and a
        // later assignment would leave the bags without a target.
        home.skinBtn = skin.Transform;
        var rank = HomeUi.IconButton("BtnRank", safe, "UI/Icon_Rank", "Rank", new Vector2(0, 0.5f), new Vector2(110, -140));
        rank.OnClick.AddListener(home.OnRankBtnClick);

        // Right rail: into Christmas mode (normal) or back out of it (Christmas).
        var xmas = HomeUi.IconButton("BtnXmas", common, "UI/Icon_Xmas", "Christmas", new Vector2(1, 0.5f), new Vector2(-110, 120));
        xmas.OnClick.AddListener(() => home.ChangeScene(true));
        home.xmasBtn = xmas.GameObject;
        var mark = HomeUi.Picture("XmasMark", xmas.Transform, "UI/NoticeDot", new Vector2(54, 54), new Vector2(52, 52));
        // Pulses without end: 0.6 seconds up to 1.18 and the same back, so 1.2 seconds a beat.
        // Naming the mark as target ties the tween to the object it moves.
        mark.Transform.DOScale(new Vector3(1.18f, 1.18f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(mark.Transform);
        home.xmasMark = mark.GameObject;
        var leave = HomeUi.IconButton("BtnLeaveXmas", christmas, "UI/Icon_Play", "Normal", new Vector2(1, 0.5f), new Vector2(-110, 120));
        leave.OnClick.AddListener(() => home.ChangeScene(false));

        XmasPath(christmas, home);

        // Start, with the debug skip beside it.
        var start = HomeUi.PillButton("BtnStart", safe, "Pink", "START", new Vector2(620, 200), null, 86);
        // PillButton takes no anchor, so the button is moved to the bottom centre here. The
        // position is measured from the anchor and is therefore set after it: the centre lies 580
        // above the lower edge of the safe area, which puts the 200-high button between 480 and
        // 680.
        var startRect = (RectTransform)start.Transform;
        startRect.AnchorMin = startRect.AnchorMax = new Vector2(0.5f, 0);
        startRect.AnchoredPosition = new Vector2(0, 580);
        start.GameObject.AddComponent<ButtonMotion>();
        start.GameObject.AddComponent<DefaultButton>();
        start.OnClick.AddListener(home.OnStartBtnClick);
        home.startBtn = start.Transform;
        // A child of the button, so it follows the button's motion. The button reaches 100 below
        // its centre, which leaves the hint's centre 50 under the lower edge.
        HomeUi.Title("TapHint", start.Transform, new Vector2(600, 60), "tap to battle", 40, new Vector2(0, -150));

        // The like and diamond upgrades over the start button, clear of the banner (normal mode only).
        foreach (var (type, x) in new[] { (Battle.UpgradeType.Like, -250f), (Battle.UpgradeType.Prize, 250f) })
        {
            // The zero position only fills the parameter; the real one is set below, once the
            // anchor is at the bottom centre. At 810 the pair sits 230 above the centre of the
            // start button, 250 to either side.
            var widget = Progression.Templates.UpgradeWidget.Build(common, type, Vector2.Zero);
            var wr = (RectTransform)widget.Transform;
            wr.AnchorMin = wr.AnchorMax = new Vector2(0.5f, 0);
            wr.AnchoredPosition = new Vector2(x, 810);
            wr.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        }

        var skip = HomeUi.IconButton("BtnSkip", safe, "UI/Icon_Skip", "Skip", new Vector2(1, 0), new Vector2(-120, 610), 120);
        skip.OnClick.AddListener(home.OnSkipButtonClick);
        home.btnSkip = skip.GameObject;

        // Pictures arrive in any order; the run needs them in station order.
        var icons = new Sprite?[BordIconKeys.Length];
        // Each callback fills its own slot, and the one that completes the set hands over the
        // list. If the pictures come in the order 2, 0, 3, 1, nothing is assigned until 1 arrives,
        // and the list still reads cheek, lip, earring, hair. Until then bordIcons is left as it
        // was, so a reader has to cope with icons that are not there yet.
        for (var i = 0; i < BordIconKeys.Length; i++)
        {
            // A copy for the callback to capture. The loop variable is shared by all the callbacks
            // and stands at 4 once the loop has ended, which is outside the array.
            var slot = i;
            _ = SpriteLease.Load(home, BordIconKeys[i], s =>
            {
                icons[slot] = s;
                if (icons.All(x => x is not null)) home.bordIcons = icons.Select(x => x!).ToList();
            });
        }
        return canvas.GameObject;
    }

    /// <summary>
    /// Sits on the same line as the settings button, 110 below the top. With half its width being
    /// 165, a centre 205 from the right leaves a margin of 40. The "0" is only a starting text;
    /// CoinAreaController is given the label to fill.
    /// </summary>
    private static void CoinArea(RectTransform parent)
    {
        var area = HomeUi.Picture("CoinArea", parent, "UI/CoinArea", new Vector2(330, 106));
        var rt = (RectTransform)area.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        rt.AnchoredPosition = new Vector2(-205, -110);
        var text = HomeUi.Label("TextCoinAmount", area.Transform, new Vector2(200, 80), "0", 48, Color.White, new Vector2(45, 2), TextAnchor.MiddleRight);
        text.ShadowOffset = new Vector2(0, 3);
        text.ShadowColor = new Color(0.2f, 0.05f, 0.3f, 0.45f);
        area.GameObject.AddComponent<CoinAreaController>().textCoinAmount = text;
    }

    /// <summary>The surroundings ahead and five level cells joined by a track.</summary>
    private static GameObject LevelStrip(RectTransform parent)
    {
        var card = HomeUi.Card("LevelProgress", parent, new Vector2(1010, 300));
        var rt = (RectTransform)card.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        // The card is 300 high, so it spans 220 to 520 below the top edge and clears the settings
        // button, which ends at 175.
        rt.AnchoredPosition = new Vector2(0, -370);
        card.Color = new Color(1, 1, 1, 0.92f);

        var strip = card.GameObject.AddComponent<LevelProgressController>();
        var badge = UiBuilder.CreateImage("SceneBadge", card.Transform, new Vector2(150, 150), UiSprites.Circle(), Color.FromHtml("#FFE3EF"), new Vector2(-405, 30));
        badge.RaycastTarget = false;
        // Starts without a sprite: LevelProgressController.Refresh loads the picture of the
        // surroundings ahead, and the aspect is preserved because those pictures need not be
        // square.
        var icon = UiBuilder.CreateImage("SceneImage", badge.Transform, new Vector2(126, 126), null, Color.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        strip.sceneImage = icon;
        HomeUi.Label("NextLabel", card.Transform, new Vector2(190, 44), "next", 30, HomeUi.Soft, new Vector2(-405, -75), bold: false);
        var name = HomeUi.Label("SceneText", card.Transform, new Vector2(700, 70), "", 46, HomeUi.Ink, new Vector2(90, 92), TextAnchor.MiddleLeft);
        ((RectTransform)name.Transform).AnchoredPosition = new Vector2(95, 92);
        strip.sceneText = name;

        // Created before the cells so that they lie over it. Its width is four steps of 160, and
        // centred on 95 it runs from -225 to 415, exactly from the centre of the first cell to
        // that of the last.
        var track = UiBuilder.CreateImage("Track", card.Transform, new Vector2(640, 14), UiSprites.Pill(14), HomeUi.Track, new Vector2(95, -25));
        track.RaycastTarget = false;
        var cells = new SingleLevelProgressController[Cells];
        // Centres fall at -225, -65, 95, 255 and 415. The array has to run from left to right,
        // since Refresh gives element i the i-th level of the group.
        for (var i = 0; i < Cells; i++) cells[i] = Cell(card.Transform, i, new Vector2(-225 + i * 160, -25));
        strip.singleLevelProgressControllers = cells;
        return card.GameObject;
    }

    /// <summary>
    /// The children are stacked in the order they are created: plain cell, reached cell, glow with
    /// the current marker, then the number, which has to come last to stay readable. The "1" is
    /// replaced when the strip calls SetContent.
    /// </summary>
    private static SingleLevelProgressController Cell(Transform parent, int i, Vector2 position)
    {
        var cell = UiBuilder.CreateRect("Cell" + i, parent, new Vector2(130, 130), position);
        var off = HomeUi.Picture("AreaOff", cell, "UI/LevelCell_Off", new Vector2(110, 110));
        var on = HomeUi.Picture("AreaOn", cell, "UI/LevelCell_On", new Vector2(110, 110));
        // The level to play glows over its plain cell.
        var effect = UiBuilder.CreateRect("Effect", cell, new Vector2(130, 130));
        var glow = HomeUi.Picture("Glow", effect, "UI/BagLight", new Vector2(200, 200));
        glow.Transform.DOScale(new Vector3(1.12f, 1.12f, 1f), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(glow.Transform);
        HomeUi.Picture("Current", effect, "UI/LevelCell_Current", new Vector2(124, 124));
        var text = HomeUi.Title("TextLevel", cell, new Vector2(120, 70), "1", 46);
        text.OutlineWidth = 3f;
        var c = cell.GameObject.AddComponent<SingleLevelProgressController>();
        c.areaOn = on.GameObject;
        c.areaOff = off.GameObject;
        c.effect = effect.GameObject;
        c.textLevel = text;
        return c;
    }

    /// <summary>The Christmas calendar: a gold bar with one bag per Christmas level.</summary>
    private static void XmasPath(RectTransform parent, CanvasHomeController home)
    {
        var card = HomeUi.Card("XmasPath", parent, new Vector2(1010, 420));
        var rt = (RectTransform)card.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -400);
        card.Color = new Color(1, 1, 1, 0.94f);
        HomeUi.Label("Title", card.Transform, new Vector2(900, 70), "Christmas Calendar", 50, Color.FromHtml("#C2185B"), new Vector2(0, 160));

        var back = UiBuilder.CreateImage("BarBack", card.Transform, new Vector2(800, 44), null, Color.White, new Vector2(0, -50));
        SpriteLease.Into(back, "UI/ProgressBar_Bg");
        // A child of the bar's back with the same size, so a full fill covers the back exactly and
        // the two move together.
        var fill = UiBuilder.CreateImage("BarFill", back.Transform, new Vector2(800, 44), null, Color.White);
        fill.ImageType = Image.Type.Filled;
        fill.FillMethodType = Image.FillMethod.Horizontal;
        // Filled, not sliced: the fill amount trims the picture from the right.
        _ = SpriteLease.Load(fill, "UI/ProgressBar_FillGold", s => fill.Sprite = s);
        card.GameObject.AddComponent<XmasProgressController>().progressBar = fill;

        // Centres fall at -400, -200, 0, 200 and 400, so the first and last bag stand on the two
        // ends of the 800-wide bar and each step is a quarter of it. A sixth reward would land at
        // 600, outside the 1010-wide card, so the step has to shrink when the table grows.
        for (var i = 0; i < BagRewards.Length; i++) Bag(card.Transform, home, i, new Vector2(-400 + i * 200, -50));
    }

    /// <summary>
    /// The index counts from zero and serves three purposes: it picks the picture (UI/Bag_0 to
    /// UI/Bag_4), the entry in BagRewards, which it must not exceed, and the day shown, which is
    /// one higher.
    /// </summary>
    private static void Bag(Transform parent, CanvasHomeController home, int index, Vector2 position)
    {
        var bag = UiBuilder.CreateRect("Bag" + index, parent, new Vector2(150, 150), position);
        var light = HomeUi.Picture("LightBg", bag, "UI/BagLight", new Vector2(230, 230));
        // One full turn in 6 seconds, restarted without end. Linear easing keeps the speed even,
        // and because 360 degrees looks the same as 0 the restart cannot be seen.
        Tweens.Float(0f, 360f, 6f, a => light.Transform.LocalEulerAngles = new Vector3(0, 0, -a)).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true)
            .SetTarget(light.Transform);
        var current = UiBuilder.CreateImage("CurrentBg", bag, new Vector2(180, 180), UiSprites.Ring(128, 0.12f), HomeUi.Gold);
        ((RectTransform)current.Transform).SizeDelta = new Vector2(160, 160);
        current.RaycastTarget = false;
        var icon = HomeUi.Picture("Icon", bag, "UI/Bag_" + index, new Vector2(136, 136));
        // Has the size and place of the icon and is created after it, so it covers the icon
        // whenever it is shown.
        var shadow = HomeUi.Picture("Shadow", bag, "UI/BagShadow", new Vector2(136, 136));
        var day = HomeUi.Title("Day", bag, new Vector2(200, 50), "Day " + (index + 1), 34, new Vector2(0, -105));
        day.OutlineWidth = 3f;

        // The reward bubble stands 108 above the bag's centre, mirroring the day label 105 below
        // it. The picture and caption are its children, so hiding the bubble hides both.
        var rewardArea = UiBuilder.CreateImage("RewardArea", bag, new Vector2(150, 80), UiSprites.Pill(80), new Color(1, 1, 1, 0.95f), new Vector2(0, 108));
        rewardArea.RaycastTarget = false;
        rewardArea.ShadowSprite = UiSprites.SoftShadow(40, 14);
        rewardArea.ShadowColor = new Color(0.4f, 0.1f, 0.3f, 0.35f);
        var (key, caption) = BagRewards[index];
        var reward = HomeUi.Picture("RewardObject", rewardArea.Transform, key, new Vector2(62, 62), new Vector2(-38, 0));
        HomeUi.Label("Caption", rewardArea.Transform, new Vector2(90, 50), caption, 28, HomeUi.Ink, new Vector2(28, 0));

        // The controller gets whole objects for the parts it can show or hide, but the Image
        // itself for the icon.
        var c = bag.GameObject.AddComponent<SingleBagController>();
        c.index = index;
        c.lightBg = light.GameObject;
        c.currentBg = current.GameObject;
        c.shadow = shadow.GameObject;
        c.icon = icon;
        c.rewardArea = rewardArea.GameObject;
        c.rewardObject = reward.GameObject;
        c.flyTarget = home.skinBtn;
    }
}
