/*
 * Builds the widgets the home screens share on top of UiBuilder, adding anchors, shadows,
 * lettering and picture loading. The larger shapes are composed of the smaller ones: IconButton
 * uses Rect, Picture and Title, and PopupCard uses Dimmer, Card, Title and CloseButton, itself an
 * IconButton. Each method returns the component it made, and callers restyle or move it
 * afterwards. Nothing is remembered between calls, but the order of creation matters, because
 * later children lie over earlier ones.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>The home subsystem's palette and the few widget shapes its screens are made of.</summary>
internal static class HomeUi
{
    public static readonly Color Ink = Color.FromHtml("#4B3670");
    public static readonly Color Soft = Color.FromHtml("#8A7AA8");
    public static readonly Color Pink = Color.FromHtml("#FF5C8A");
    public static readonly Color Purple = Color.FromHtml("#8E6CFF");
    public static readonly Color Gold = Color.FromHtml("#FFC23D");
    public static readonly Color Green = Color.FromHtml("#3FD27A");
    public static readonly Color Track = Color.FromHtml("#EFE6FA");
    public static readonly Color Dim = new(0.12f, 0.05f, 0.2f, 0.55f);

    /// <summary>
    /// Both anchors share one point, so the size stays fixed on every screen and the position is an
    /// offset from that point of the parent. Anchor (0, 1) with position (100, -110) means 100 to
    /// the right of and 110 below the top left corner.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var rt = UiBuilder.CreateRect(name, parent, size);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A catalogue picture; undrawn until it has loaded.</summary>
    public static Image Picture(string name, Transform parent, string key, Vector2 size, Vector2? position = null)
    {
        var img = UiBuilder.CreateImage(name, parent, size, null, Color.White, position);
        // Pictures are decoration: taps pass through to whatever button or panel lies behind them.
        img.RaycastTarget = false;
        SpriteLease.Into(img, key);
        return img;
    }

    /// <summary>
    /// Sets no outline or shadow, which suits text on a card; Title adds both for text over the
    /// scene.
    /// </summary>
    public static Text Label(string name, Transform parent, Vector2 size, string text, int fontSize, Color color, Vector2? position = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = UiBuilder.CreateText(name, parent, size, text, fontSize, color, alignment, position);
        if (bold) t.FontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>White outlined lettering for text over the 3D scene.</summary>
    public static Text Title(string name, Transform parent, Vector2 size, string text, int fontSize, Vector2? position = null)
    {
        // The colour is fixed to white and the text is centred and bold by Label's defaults.
        // Callers with smaller text thin the outline to 3 afterwards.
        var t = Label(name, parent, size, text, fontSize, Color.White, position);
        t.OutlineWidth = 4f;
        t.OutlineColor = Color.FromHtml("#7A2B6B");
        t.ShadowOffset = new Vector2(0, 6);
        t.ShadowColor = new Color(0.3f, 0.1f, 0.3f, 0.4f);
        return t;
    }

    /// <summary>A white card with a soft shadow.</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Vector2? position = null)
    {
        // The corner radius of 48 is given to both the card and its shadow; changing only one
        // would make their corners disagree.
        var card = UiBuilder.CreateImage(name, parent, size, UiSprites.RoundedRect(48), Color.White, position);
        card.ShadowSprite = UiSprites.SoftShadow(48, 24);
        card.ShadowColor = new Color(0.35f, 0.2f, 0.5f, 0.4f);
        card.ShadowOffset = new Vector2(0, 10);
        card.ShadowSpread = 24;
        return card;
    }

    /// <summary>A round icon button with a caption under it, for the side rails over the scene.</summary>
    public static Button IconButton(string name, Transform parent, string iconKey, string caption, Vector2 anchor, Vector2 position, float size = 150)
    {
        var rt = Rect(name, parent, new Vector2(size, size), anchor, position);
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Sprite = UiSprites.Circle();
        // The circle takes the taps, since the icon over it lets them through. Its alpha is just
        // above zero, so it cannot be seen yet is still a tinted graphic and not a fully clear
        // one.
        hit.Color = new Color(1, 1, 1, 0.001f);
        var icon = Picture("Icon", rt, iconKey, new Vector2(size, size));
        icon.ShadowSprite = UiSprites.SoftShadow(64, 18);
        icon.ShadowColor = new Color(0.3f, 0.1f, 0.35f, 0.45f);
        icon.ShadowOffset = new Vector2(0, 8);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        // An empty caption makes no label at all, as for the settings and close buttons.
        if (caption.Length > 0)
        {
            // Placed from the button's size: at 150 the centre is -75 - 26 = -101, and with a
            // height of 56 the label's top, at -73, just touches the icon's lower edge. It is 90
            // wider than the icon to give longer words room.
            var label = Title("Caption", rt, new Vector2(size + 90, 56), caption, 36, new Vector2(0, -size / 2f - 26));
            label.OutlineWidth = 3f;
        }

        rt.GameObject.AddComponent<CustomButtonController>();
        return button;
    }

    /// <summary>A glossy pill button in one of the catalogue's button colours.</summary>
    public static Button PillButton(string name, Transform parent, string colour, string label, Vector2 size, Vector2? position = null, int fontSize = 56)
    {
        // Unlike in IconButton, the visible picture is also the tap area. The position counts from
        // the parent's centre unless the caller sets other anchors.
        var img = UiBuilder.CreateImage(name, parent, size, null, Color.White, position);
        // The colour is the end of a catalogue key, so "Pink" loads UI/Button_Pink; it must name
        // an existing picture, not a colour value.
        SpriteLease.Into(img, "UI/Button_" + colour);
        img.ShadowSprite = UiSprites.SoftShadow(40, 18);
        img.ShadowColor = new Color(0.25f, 0.05f, 0.2f, 0.45f);
        img.ShadowOffset = new Vector2(0, 10);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var text = Title("Label", img.Transform, size - new Vector2(40, 16), label, fontSize, new Vector2(0, 4));
        text.OutlineWidth = 3f;
        text.OutlineColor = new Color(0, 0, 0, 0.25f);
        img.GameObject.AddComponent<CustomButtonController>();
        return button;
    }

    /// <summary>A round close button for the corner of a panel.</summary>
    /// <summary>
    /// A pop-up card over a dimmed screen: a coloured header with the title and a close button wired to
    /// <paramref name="close"/>. Returns the card, for the screen's own content.
    /// </summary>
    public static Image PopupCard(Transform root, Vector2 size, Color headerColor, string title, Action close)
    {
        // Has to come first, so that the dimmer lies under the card and over whatever the root
        // already holds.
        Dimmer(root);
        var card = Card("Panel", root, size, new Vector2(0, 40));
        var header = UiBuilder.CreateImage("Header", card.Transform, new Vector2(size.X, 190), UiSprites.RoundedRect(48), headerColor);
        var hr = (RectTransform)header.Transform;
        hr.AnchorMin = hr.AnchorMax = new Vector2(0.5f, 1);
        // Half the header's height of 190, which sets its top edge flush with the card's.
        hr.AnchoredPosition = new Vector2(0, -95);
        header.RaycastTarget = false;
        Title("Title", header.Transform, new Vector2(700, 110), title, 80, new Vector2(0, 6));
        // Created after the header, which spans the whole width of the card and would otherwise
        // lie over the button.
        CloseButton(card.Transform, new Vector2(-40, -40)).OnClick.AddListener(close);
        return card;
    }

    /// <summary>
    /// Wires no action of its own; the caller adds the listener to the returned button.
    /// </summary>
    public static Button CloseButton(Transform parent, Vector2 position)
    {
        var b = IconButton("BtnClose", parent, "UI/Icon_Close", "", new Vector2(1, 1), position, 110);
        b.GameObject.AddComponent<BackButton>();
        return b;
    }

    /// <summary>A full-screen dimmer that swallows taps behind a panel.</summary>
    public static Image Dimmer(Transform parent)
    {
        // The zero size is only a start: stretching makes it fill the parent. It stays a tap
        // target, which is what keeps the screen behind from being pressed.
        var dim = UiBuilder.CreateImage("Dim", parent, Vector2.Zero, null, Dim);
        ((RectTransform)dim.Transform).Stretch();
        return dim;
    }
}
