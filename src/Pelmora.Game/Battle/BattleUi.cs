using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Battle;

/// <summary>The battle screens' shared look: palette, cards, bars and labels built from the UI toolkit.</summary>
internal static class BattleUi
{
    public static readonly Color Ink = Color.FromHtml("#4B3670");
    public static readonly Color Soft = Color.FromHtml("#8A7AA8");
    public static readonly Color Pink = Color.FromHtml("#FF5C8A");
    public static readonly Color Purple = Color.FromHtml("#8E6CFF");
    public static readonly Color Teal = Color.FromHtml("#2EC4B6");
    public static readonly Color Green = Color.FromHtml("#35C76B");
    public static readonly Color Gold = Color.FromHtml("#FFC23D");
    public static readonly Color Orange = Color.FromHtml("#FF8A3D");
    public static readonly Color Track = Color.FromHtml("#EFE6FA");
    public static readonly Color Shade = new(0.12f, 0.06f, 0.2f, 0.62f);

    /// <summary>A screen root: a canvas on the design, built inactive so scene data can be set before it wakes.</summary>
    public static Canvas Root(string name, int sortingOrder)
    {
        var canvas = UiBuilder.CreateCanvas(name, sortingOrder);
        canvas.GameObject.SetActive(false);
        return canvas;
    }

    /// <summary>A full-screen dim that also swallows taps meant for what lies underneath.</summary>
    public static Image Dim(Transform parent)
    {
        var dim = UiBuilder.CreateImage("Dim", parent, Vector2.Zero, null, Shade);
        ((RectTransform)dim.Transform).Stretch();
        return dim;
    }

    /// <summary>A white rounded card with a soft purple drop shadow.</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Vector2 position, int radius = 48)
    {
        var card = UiBuilder.CreateImage(name, parent, size, UiSprites.RoundedRect(radius), Color.White, position);
        card.ShadowSprite = UiSprites.SoftShadow(radius, 24);
        card.ShadowColor = new Color(0.3f, 0.12f, 0.45f, 0.42f);
        card.ShadowOffset = new Vector2(0, 12);
        card.ShadowSpread = 24;
        card.RaycastTarget = true;
        return card;
    }

    public static Text Label(string name, Transform parent, Vector2 size, string text, int fontSize, Color color, Vector2 position,
        bool bold = true, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var t = UiBuilder.CreateText(name, parent, size, text, fontSize, color, anchor, position);
        if (bold) t.FontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>Big white numbers and titles with a coloured outline and a drop, as on the score cards.</summary>
    public static Text Headline(string name, Transform parent, Vector2 size, string text, int fontSize, Color outline, Vector2 position)
    {
        var t = Label(name, parent, size, text, fontSize, Color.White, position);
        t.OutlineWidth = MathF.Max(3f, fontSize / 18f);
        t.OutlineColor = outline;
        t.ShadowOffset = new Vector2(0, fontSize / 14f);
        t.ShadowColor = new Color(0.25f, 0.08f, 0.3f, 0.45f);
        return t;
    }

    /// <summary>A pill track with a horizontally filled pill inside; returns the fill, whose amount runs 1 to 0.</summary>
    public static Image Bar(string name, Transform parent, Vector2 size, Vector2 position, Color fillColor)
    {
        var track = UiBuilder.CreateImage(name, parent, size, UiSprites.Pill(64), Track, position);
        track.RaycastTarget = false;
        var fill = UiBuilder.CreateImage("Fill", track.Transform, size - new Vector2(12, 12), UiSprites.Pill(64), fillColor);
        fill.ImageType = Image.Type.Filled;
        fill.FillMethodType = Image.FillMethod.Horizontal;
        fill.FillOrigin = (int)Image.OriginHorizontal.Left;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A picture from the catalogue at the given size.</summary>
    public static Image Picture(string name, Transform parent, string key, Vector2 size, Vector2 position)
    {
        var img = UiBuilder.CreateImage(name, parent, size, null, Color.White, position);
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        CatalogSprite.Apply(img, key);
        return img;
    }

    public static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }
}
