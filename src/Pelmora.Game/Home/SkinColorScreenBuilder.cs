/*
 * Assembles the wardrobe popup in code and returns its canvas object. Build hands the controller
 * what it works with: the Content row, a hidden button template, the finishing-move list and an
 * icon array. The tone buttons themselves are not created here, only their template. Last, Build
 * starts one load per skin icon, and each reports back through SetIcon, possibly after Build has
 * returned.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Home;

/// <summary>The wardrobe panel: four skin tones, the finishing-move list beneath them, and confirm.</summary>
internal static class SkinColorScreenBuilder
{
    public const int SortingOrder = 50;

    /// <summary>
    /// The position in this array is the index passed to SetIcon, so reordering the keys moves the
    /// icons to other slots.
    /// </summary>
    public static readonly string[] SkinColorIconKeys = { "UI/SkinColor_0", "UI/SkinColor_1", "UI/SkinColor_2", "UI/SkinColor_3" };

    public static GameObject Build()
    {
        var canvas = UiBuilder.CreateCanvas("CanvasSkinColor", SortingOrder);
        var root = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<CanvasSkinColorController>();
        var card = HomeUi.PopupCard(root, new Vector2(1000, 1360), HomeUi.Purple, "Wardrobe", screen.OnCloseButtonClick);

        HomeUi.Label("SkinTitle", card.Transform, new Vector2(880, 70), "Skin tone", 48, HomeUi.Ink, new Vector2(0, 420), TextAnchor.MiddleLeft);
        var content = UiBuilder.CreateRect("Content", card.Transform, new Vector2(880, 230), new Vector2(0, 255));
        var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Four buttons of the template's width with three gaps fit the row: 4 x 196 + 3 x 24 = 856
        // of 880.
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        screen.content = content;
        // The template hangs under the card, not under Content, so the layout group does not count
        // it as an item.
        screen.selectionTemplate = SelectionTemplate(card.Transform);

        var rule = UiBuilder.CreateImage("Rule", card.Transform, new Vector2(860, 6), UiSprites.Pill(6), HomeUi.Track, new Vector2(0, 100));
        rule.RaycastTarget = false;
        HomeUi.Label("MovesTitle", card.Transform, new Vector2(880, 70), "Finishing moves", 48, HomeUi.Ink, new Vector2(0, 40), TextAnchor.MiddleLeft);
        // The finishing-move list brings its own row of move buttons.
        var list = Battle.FinishTypeListController.Create(card.Transform, new Vector2(0, -160));
        // The cap shrinks an oversized icon evenly: 300x200 gets the factor 0.5 and becomes
        // 150x100. Without a template or an "Icon" child this step is skipped.
        if (list.selectionTemplate?.Transform.Find("Icon") is { } moveIcon) moveIcon.GameObject.AddComponent<UiSizeCap>().max = new Vector2(150, 150);
        screen.finishTypeListController = list;

        var confirm = HomeUi.PillButton("BtnConfirm", card.Transform, "Green", "Confirm", new Vector2(520, 170), new Vector2(0, -520), 64);
        confirm.OnClick.AddListener(screen.OnConfirmButtonClick);
        confirm.GameObject.AddComponent<DefaultButton>();

        // The array is in place before the loads start, since one that completes at once calls
        // SetIcon inside the loop. A failed load never calls it.
        screen.selectionIcons = new Pelmora.Engine.Rendering.Sprite?[SkinColorIconKeys.Length];
        for (var i = 0; i < SkinColorIconKeys.Length; i++)
        {
            // The callback needs its own copy: all of them would share i, which is 4 once the loop
            // has ended.
            var index = i;
            _ = SpriteLease.Load(screen, SkinColorIconKeys[i], s => screen.SetIcon(index, s));
        }

        return canvas.GameObject;
    }

    /// <summary>One colour button: the tone ("Icon"), the look-at highlight ("OnBg") and the in-use mark ("OnMark").</summary>
    private static GameObject SelectionTemplate(Transform parent)
    {
        var item = UiBuilder.CreateImage("SelectionTemplate", parent, new Vector2(196, 196), null, Color.White);
        SpriteLease.Into(item, "UI/OptionSlot");
        var onBg = HomeUi.Picture("OnBg", item.Transform, "UI/OptionHighlight", new Vector2(216, 216));
        var icon = UiBuilder.CreateImage("Icon", item.Transform, new Vector2(128, 128), null, Color.White);
        icon.RaycastTarget = false;
        icon.Enabled = false;
        var mark = HomeUi.Picture("OnMark", item.Transform, "UI/Icon_Check", new Vector2(70, 70), new Vector2(70, 70));
        onBg.GameObject.SetActive(false);
        mark.GameObject.SetActive(false);
        var button = item.GameObject.AddComponent<Button>();
        button.TargetGraphic = item;
        // Copies inherit the inactive state, so each must be activated before it shows.
        item.GameObject.SetActive(false);
        return item.GameObject;
    }
}
