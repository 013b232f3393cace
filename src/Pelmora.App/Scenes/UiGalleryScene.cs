/*
 * Builds a showcase of the engine's UI widgets in one pass; the button presses only write to the
 * log. Build sets up the canvas, the backdrop and the safe area, then calls one method per section
 * from top to bottom. Each card section except the last takes the y of its top edge and returns
 * the y of its bottom edge, so the running value in Build places the next card. Card draws the
 * shared white panel, and the sections fill it with fixed sample values. Positions are in canvas
 * units with y growing upwards, so lower cards have more negative values.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.App.Scenes;

/// <summary>Every UI widget on one screen, in the game's palette: the place to judge how screens will look.</summary>
internal static class UiGalleryScene
{
    /// <summary>
    /// Ink is the main text colour, Soft is for the captions under the image samples, and Track is
    /// the empty part behind fills. The other four are accents that tell samples apart.
    /// </summary>
    private static readonly Color Ink = Color.FromHtml("#4B3670");
    private static readonly Color Soft = Color.FromHtml("#8A7AA8");
    private static readonly Color Pink = Color.FromHtml("#FF5C8A");
    private static readonly Color Purple = Color.FromHtml("#8E6CFF");
    private static readonly Color Teal = Color.FromHtml("#2EC4B6");
    private static readonly Color Gold = Color.FromHtml("#FFC23D");
    private static readonly Color Track = Color.FromHtml("#EFE6FA");

    public static void Build(Scene scene)
    {
        // Nothing else in this scene creates an EventSystem, so it brings its own for the buttons
        // and toggles.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiBuilder.CreateCanvas("CanvasGallery");
        var root = canvas.Transform;

        // The lavender base covers the whole canvas. The wash created after it lies on top and
        // lets it show through as its alpha falls.
        var bg = UiBuilder.CreateImage("Background", root, Vector2.Zero, null, Color.FromHtml("#D9CCFF"));
        ((RectTransform)bg.Transform).Stretch();
        // A backdrop this large must not take pointer hits, so it is left out of raycasts, as is
        // the wash.
        bg.RaycastTarget = false;
        // Pink at the top melting into the lavender below.
        var wash = UiBuilder.CreateImage("Wash", root, Vector2.Zero, FadingWash(), Color.FromHtml("#FFD6E7"));
        ((RectTransform)wash.Transform).Stretch();
        wash.RaycastTarget = false;

        var safe = UiBuilder.CreateStretched("SafeArea", root);
        safe.GameObject.AddComponent<SafeArea>();

        // The bar moves itself clear of a notch; everything else sits inside the safe area.
        TopBar((RectTransform)root);
        // Top edge of the first card. The bar is 130 high and centred at -85, so it ends at -150
        // and leaves 40 units before the card when the safe area fills the canvas.
        var y = -190f;
        // Each step subtracts the card's height and a 28 unit gap: Buttons starts at -190, is 250
        // high and returns -440, so the next card starts at -468. A card whose height changes
        // moves all those below it.
        y = Buttons(safe, y) - 28;
        y = TogglesAndPulse(safe, y) - 28;
        y = Images(safe, y) - 28;
        y = Progress(safe, y) - 28;
        y = Texts(safe, y) - 28;
        // Starts at -1910 with the present heights and ends at -2330; nothing follows, so no
        // bottom edge is returned.
        LayoutAndGroup(safe, y);
    }

    /// <summary>White fading to transparent from top to bottom.</summary>
    private static Sprite FadingWash()
    {
        // The fade runs only vertically, so four columns are enough; stretching the sprite over
        // the canvas widens them.
        var tex = new Texture2D(4, 128, "gallery-wash");
        var px = tex.Pixels;
        for (var y = 0; y < 128; y++)
        {
            // Dividing by 127, the last row's index, makes both ends exact: row 0 gets alpha 255,
            // row 64 gets 126 and row 127 gets 0.
            var a = (byte)MathF.Round(255f * (1f - y / 127f));
            for (var x = 0; x < 4; x++) px[y * 4 + x] = new Color32(255, 255, 255, a);
        }

        // The pixels are written straight into the array, so Apply comes after the loop and before
        // the sprite is made from the texture.
        tex.Apply();
        return Sprite.Create(tex, "gallery-wash");
    }

    /// <summary>
    /// Makes a titled white panel whose top edge lies at the given y, and returns its transform as
    /// the parent for the section's widgets. The title serves both as object name and as heading.
    /// </summary>
    private static RectTransform Card(RectTransform parent, string title, float top, float height)
    {
        var card = UiBuilder.CreateImage(title, parent, new Vector2(1065, height), UiSprites.RoundedRect(40), Color.White);
        // The height passed to CreateImage is set again here, together with the anchors that make
        // the position count from the parent's top.
        PinTop((RectTransform)card.Transform, top, height);
        card.RaycastTarget = false;
        card.ShadowSprite = UiSprites.SoftShadow(40, 20);
        card.ShadowColor = new Color(0.35f, 0.2f, 0.5f, 0.35f);
        card.ShadowOffset = new Vector2(0, 8);
        card.ShadowSpread = 20;
        var heading = UiBuilder.CreateText("Title", card.Transform, new Vector2(1000, 60), title, 40, Ink, TextAnchor.MiddleLeft);
        heading.FontStyle = FontStyle.Bold;
        var hr = (RectTransform)heading.Transform;
        // The heading hangs from the card's top edge, 48 units down to its centre, so it keeps its
        // place whether the card is 250 or 430 high.
        hr.AnchorMin = hr.AnchorMax = new Vector2(0.5f, 1f);
        hr.AnchoredPosition = new Vector2(0, -48);
        return (RectTransform)card.Transform;
    }

    /// <summary>
    /// Anchors a rect to the top centre of its parent and keeps its width. With a centred pivot the
    /// position is the middle of the rect, hence the half height: top -190 and height 250 give y
    /// -315, which puts the upper edge at -190.
    /// </summary>
    private static void PinTop(RectTransform rt, float top, float height)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
        rt.AnchoredPosition = new Vector2(0, top - height / 2f);
    }

    /// <summary>
    /// Takes the canvas root rather than the safe area, because the bar carries its own UIAdapter;
    /// inside the safe area it would be moved twice.
    /// </summary>
    private static void TopBar(RectTransform parent)
    {
        // The last two hex digits are the alpha: E6 is 230 of 255, about 90 % opaque, so a little
        // of the backdrop shows through.
        var bar = UiBuilder.CreateImage("TopBar", parent, new Vector2(1065, 130), UiSprites.Pill(128), Color.FromHtml("#FFFFFFE6"));
        var rt = (RectTransform)bar.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0, -85);
        bar.GameObject.AddComponent<UIAdapter>().positionType = UIPositionType.Top;
        bar.RaycastTarget = false;

        var back = UiBuilder.CreateButton("Back", bar.Transform, new Vector2(100, 100), "<", Purple, new Vector2(-470, 0), 56);
        back.GameObject.AddComponent<BackButton>();
        back.OnClick.AddListener(() => Log.Info("gallery: back pressed"));
        var title = UiBuilder.CreateText("Title", bar.Transform, new Vector2(560, 100), "UI Gallery", 56, Ink, TextAnchor.MiddleLeft, new Vector2(-110, 0));
        title.FontStyle = FontStyle.Bold;

        // The gem and the count are children of this pill and the shine is a child of the gem, so
        // moving the pill moves the whole group.
        var coins = UiBuilder.CreateImage("Diamonds", bar.Transform, new Vector2(300, 90), UiSprites.Pill(96), Color.FromHtml("#3B2A5C"), new Vector2(360, 0));
        var gem = UiBuilder.CreateImage("Gem", coins.Transform, new Vector2(70, 70), UiSprites.Circle(), Teal, new Vector2(-105, 0));
        gem.RaycastTarget = false;
        var shine = UiBuilder.CreateImage("Shine", gem.Transform, new Vector2(26, 26), UiSprites.Circle(), new Color(1, 1, 1, 0.7f), new Vector2(-12, 14));
        shine.RaycastTarget = false;
        // A fixed sample amount, not read from any player data.
        var count = UiBuilder.CreateText("Count", coins.Transform, new Vector2(190, 80), "12,580", 44, Color.White, TextAnchor.MiddleRight, new Vector2(30, 0));
        count.FontStyle = FontStyle.Bold;
    }

    /// <summary>
    /// Shows one button per selection state. Normal stays live, Disabled uses the real switch, and
    /// the two states that normally need a pointer are painted by hand.
    /// </summary>
    private static float Buttons(RectTransform parent, float top)
    {
        const float h = 250;
        var card = Card(parent, "Buttons", top, h);
        var states = new (string Label, Color Color, Selectable.SelectionState State)[]
        {
            ("Normal", Pink, Selectable.SelectionState.Normal),
            ("Hover", Purple, Selectable.SelectionState.Highlighted),
            ("Pressed", Teal, Selectable.SelectionState.Pressed),
            ("Disabled", Gold, Selectable.SelectionState.Disabled),
        };
        for (var i = 0; i < states.Length; i++)
        {
            var (label, color, state) = states[i];
            // Centres lie at -372, -124, 124 and 372, symmetric about the card's middle. A step of
            // 248 with a width of 230 leaves 18 units between buttons; a fifth entry would run off
            // the card.
            var b = UiBuilder.CreateButton(label, card, new Vector2(230, 118), label, color, new Vector2(-372 + i * 248, -30), 44);
            b.GameObject.AddComponent<CustomButtonController>();
            // The label is declared inside the loop body, so each listener keeps its own button's
            // name.
            b.OnClick.AddListener(() => Log.Info($"gallery: {label} pressed"));
            if (state == Selectable.SelectionState.Disabled)
            {
                // Going through Interactable shows the button's own disabled look, so no colour is
                // set by hand.
                b.Interactable = false;
            }
            else if (state != Selectable.SelectionState.Normal)
            {
                // Shown frozen in its state so all four tints can be compared side by side.
                b.TransitionType = Selectable.Transition.None;
                // The tint comes from the button's own colour set, so the sample follows if those
                // defaults change.
                var c = state == Selectable.SelectionState.Pressed ? b.Colors.PressedColor : b.Colors.HighlightedColor;
                // The transition has to be off first, or the button could repaint over this
                // colour. The label is a separate graphic and needs the same tint.
                b.TargetGraphic!.CanvasRenderer.SetColor(c);
                b.GetComponentInChildren<Text>()!.CanvasRenderer.SetColor(c);
            }
        }

        return top - h;
    }

    private static float TogglesAndPulse(RectTransform parent, float top)
    {
        const float h = 250;
        var card = Card(parent, "Toggles and a pulsing button", top, h);
        // One toggle starts on and the other off, so both looks are visible without a click.
        UiBuilder.CreateToggle("Music", card, "Music", true, Pink, new Vector2(-290, -30));
        UiBuilder.CreateToggle("Vibrate", card, "Vibrate", false, Pink, new Vector2(40, -30));
        var play = UiBuilder.CreateButton("Play", card, new Vector2(250, 120), "PLAY", Pink, new Vector2(370, -30), 52);
        play.GameObject.AddComponent<ButtonMotion>();
        play.GameObject.AddComponent<DefaultButton>();
        play.OnClick.AddListener(() => Log.Info("gallery: play pressed"));
        return top - h;
    }

    /// <summary>
    /// Compares the image types. Filled samples lay a fill of the same size over a track, so
    /// FillAmount alone decides how much of the track stays visible.
    /// </summary>
    private static float Images(RectTransform parent, float top)
    {
        const float h = 400;
        var card = Card(parent, "Images: simple, sliced, filled", top, h);
        var avatar = UiBuilder.CreateImage("Simple", card, new Vector2(150, 150), UiSprites.Circle(), Pink, new Vector2(-430, -20));
        UiBuilder.CreateImage("Face", avatar.Transform, new Vector2(100, 100), UiSprites.Circle(), Color.FromHtml("#FFE1D0"), new Vector2(0, -5));
        Caption(card, "simple", -430);

        var sliced = UiBuilder.CreateImage("Sliced", card, new Vector2(200, 150), UiSprites.GlossyButton(), Purple, new Vector2(-245, -20));
        // The type is set explicitly because the sprite is drawn larger than one uniform scale
        // would suit: slicing stretches the middle and keeps the corners in shape.
        sliced.ImageType = Image.Type.Sliced;
        Caption(card, "sliced", -245);

        var hTrack = UiBuilder.CreateImage("HTrack", card, new Vector2(130, 56), null, Track, new Vector2(-65, -20));
        var hFill = UiBuilder.CreateImage("HFill", hTrack.Transform, new Vector2(130, 56), null, Teal);
        hFill.ImageType = Image.Type.Filled;
        hFill.FillMethodType = Image.FillMethod.Horizontal;
        // Covers 78 of the 130 units of width; the vertical sample below covers 75 of its 150
        // units of height.
        hFill.FillAmount = 0.6f;
        var vTrack = UiBuilder.CreateImage("VTrack", card, new Vector2(56, 150), null, Track, new Vector2(40, -20));
        var vFill = UiBuilder.CreateImage("VFill", vTrack.Transform, new Vector2(56, 150), null, Gold);
        vFill.ImageType = Image.Type.Filled;
        vFill.FillMethodType = Image.FillMethod.Vertical;
        vFill.FillAmount = 0.5f;
        Caption(card, "filled h / v", -25);

        var amounts = new[] { 0.25f, 0.5f, 0.75f };
        for (var i = 0; i < amounts.Length; i++)
        {
            // Ring centres fall at 160, 302 and 444, so the shared caption at 302 sits under the
            // middle one.
            var x = 160 + i * 142;
            var ring = UiBuilder.CreateImage($"Ring{i}", card, new Vector2(130, 130), UiSprites.Ring(), Track, new Vector2(x, -20));
            var fill = UiBuilder.CreateImage("Fill", ring.Transform, new Vector2(130, 130), UiSprites.Ring(), i == 1 ? Purple : Pink);
            fill.ImageType = Image.Type.Filled;
            fill.FillMethodType = Image.FillMethod.Radial360;
            // FillOrigin is a plain int, so the enum value for the radial method has to be cast.
            fill.FillOrigin = (int)Image.Origin360.Top;
            fill.FillAmount = amounts[i];
            var pct = UiBuilder.CreateText("Pct", ring.Transform, new Vector2(120, 60), $"{amounts[i] * 100:0}%", 32, Ink);
            pct.FontStyle = FontStyle.Bold;
        }

        Caption(card, "radial 25 / 50 / 75", 302);
        return top - h;
    }

    /// <summary>
    /// Only x varies. The fixed y of -150 suits the 400 high image card and would fall outside a
    /// 250 high one.
    /// </summary>
    private static void Caption(RectTransform card, string text, float x) =>
        UiBuilder.CreateText("Caption", card, new Vector2(420, 50), text, 30, Soft, TextAnchor.MiddleCenter, new Vector2(x, -150));

    /// <summary>
    /// Draws a bar whose fill is resized rather than clipped, so its rounded right end stays
    /// visible at any width.
    /// </summary>
    private static float Progress(RectTransform parent, float top)
    {
        const float h = 250;
        var card = Card(parent, "Progress bar", top, h);
        var track = UiBuilder.CreateImage("Track", card, new Vector2(900, 70), UiSprites.Pill(64), Track, new Vector2(0, -62));
        var fill = UiBuilder.CreateImage("Fill", track.Transform, new Vector2(900, 70), UiSprites.GlossyButton(32), Pink);
        var frt = (RectTransform)fill.Transform;
        // Anchors and pivot all sit at the left middle of the track, so a change of width moves
        // only the right end. With a centred pivot the bar would grow both ways.
        frt.AnchorMin = new Vector2(0, 0.5f);
        frt.AnchorMax = new Vector2(0, 0.5f);
        frt.Pivot = new Vector2(0, 0.5f);
        // 65 % of 900 is 585 units, matching the text until the tween below takes over both.
        frt.SizeDelta = new Vector2(900 * 0.65f, 70);
        frt.AnchoredPosition = Vector2.Zero;
        var label = UiBuilder.CreateText("Label", card, new Vector2(900, 50), "<b>Rank 128</b>   next tier: <color=#FF5C8A><b>IDOL</b></color>", 34, Ink,
            TextAnchor.MiddleLeft, new Vector2(0, 12));
        // Parented to the track and not to the fill, so the number stays still while the fill
        // changes width.
        var pct = UiBuilder.CreateText("Percent", track.Transform, new Vector2(880, 70), "65%", 36, Color.White, TextAnchor.MiddleLeft, new Vector2(0, 0));
        pct.FontStyle = FontStyle.Bold;
        pct.OutlineWidth = 2.5f;
        pct.OutlineColor = new Color(0.45f, 0.1f, 0.3f, 0.5f);
        ((RectTransform)pct.Transform).AnchoredPosition = new Vector2(20, 0);
        // The bar breathes between 35 % and 95 % so the live look can be judged too.
        frt.DOSizeDelta(new Vector2(900 * 0.95f, 70), 2.4f).From(new Vector2(900 * 0.35f, 70)).SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo).SetUpdate(true)
            .OnUpdate(() => pct.Content = $"{frt.SizeDelta.X / 9f:0}%");
        // The tween loops without end and its callback keeps hold of the fill and the text. It
        // divides the width by 9 because 900 units are 100 %: 585 gives 65.
        return top - h;
    }

    /// <summary>
    /// Exercises rich text: nested bold, colour and size tags, wrapping at the box width, and a
    /// large line with outline and shadow.
    /// </summary>
    private static float Texts(RectTransform parent, float top)
    {
        const float h = 430;
        var card = Card(parent, "Text", top, h);
        var small = UiBuilder.CreateText("Text36", card, new Vector2(980, 150),
            "36 units: <b>bold</b>, <color=#FF5C8A>pink</color>, <color=#8E6CFF><b>purple bold</b></color> and <size=48>bigger</size> words wrap onto a second line when they run out of room.",
            36, Ink, TextAnchor.UpperLeft, new Vector2(0, 40));
        small.LineSpacing = 1.05f;
        // The size tag replaces the base size of 90 for its own words only, so +250 is set at 60
        // beside the larger text.
        var big = UiBuilder.CreateText("Text90", card, new Vector2(980, 130), "<b>WIN</b> <color=#FFC23D>×3</color> <size=60>+250</size>", 90,
            Color.White, TextAnchor.MiddleCenter, new Vector2(0, -110));
        big.OutlineWidth = 5f;
        big.OutlineColor = Color.FromHtml("#7A2B6B");
        big.ShadowOffset = new Vector2(0, 8);
        big.ShadowColor = new Color(0.3f, 0.1f, 0.3f, 0.45f);
        return top - h;
    }

    /// <summary>
    /// Two samples in one card: a row placed by a layout group and, below it, a group faded as a
    /// whole.
    /// </summary>
    private static void LayoutAndGroup(RectTransform parent, float top)
    {
        const float h = 420;
        var card = Card(parent, "Horizontal layout and a half-alpha group", top, h);
        var row = UiBuilder.CreateRect("Row", card, new Vector2(1000, 150), new Vector2(0, 10));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var names = new[] { ("Cheek", Pink), ("Lip", Purple), ("Earring", Teal), ("Hair", Gold) };
        foreach (var (name, color) in names) Cell(row, name, color);
        // Runs after the last cell is added, so all four are placed at once. At 220 wide with gaps
        // of 24 they take 952 of the row's 1000 units.
        layout.Rebuild();

        var faded = UiBuilder.CreateRect("Faded", card, new Vector2(1000, 120), new Vector2(0, -140));
        var group = faded.GameObject.AddComponent<CanvasGroup>();
        // Set once on the parent, so the button and the note fade together without changes to
        // their own colours.
        group.Alpha = 0.5f;
        group.Interactable = false;
        var b1 = UiBuilder.CreateButton("Locked", faded, new Vector2(420, 110), "Locked (50%)", Purple, new Vector2(-240, 0), 40);
        // The button itself stays interactable and only the group holds it back; a press that got
        // through would show in the log.
        b1.OnClick.AddListener(() => Log.Info("gallery: locked pressed"));
        var note = UiBuilder.CreateText("Note", faded, new Vector2(460, 110), "CanvasGroup alpha 0.5", 34, Ink, TextAnchor.MiddleLeft, new Vector2(250, 0));
        note.FontStyle = FontStyle.Bold;
    }

    /// <summary>
    /// Gives no position for the cell, since the row's layout group decides it. The dot and the
    /// name are placed relative to the cell.
    /// </summary>
    private static void Cell(RectTransform row, string name, Color color)
    {
        // The panel is the accent at 18 % alpha, so the full-strength dot of the same colour
        // stands out on it.
        var cell = UiBuilder.CreateImage(name, row, new Vector2(220, 150), UiSprites.RoundedRect(32), color.WithAlpha(0.18f));
        var dot = UiBuilder.CreateImage("Dot", cell.Transform, new Vector2(64, 64), UiSprites.Circle(), color, new Vector2(0, 22));
        dot.RaycastTarget = false;
        var t = UiBuilder.CreateText("Name", cell.Transform, new Vector2(210, 50), name, 34, Ink, TextAnchor.MiddleCenter, new Vector2(0, -42));
        t.FontStyle = FontStyle.Bold;
    }
}
