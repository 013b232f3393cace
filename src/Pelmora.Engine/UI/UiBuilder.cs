/*
 * Each helper creates an object, parents it, adds its component and returns that component for
 * further setup. CreateRect is the base of the rest except CreateCanvas, and the button and toggle
 * are composed from CreateImage and CreateText. Sizes and offsets are in the canvas's design
 * units.
 */
using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>Short ways to assemble screens in code: a canvas, rect objects, images, labels, buttons.</summary>
public static class UiBuilder
{
    /// <summary>A root canvas on the 1125-unit design with the given sorting order.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        // The scaler and the sorting order are in place before PrepareRoot runs.
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.AddComponent<CanvasScaler>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.PrepareRoot();
        return canvas;
    }

    /// <summary>An empty UI object, centred in its parent, of the given size.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 size, Vector2? anchoredPosition = null)
    {
        // Asking for a RectTransform at creation is what makes the cast on the next line hold.
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return rt;
    }

    /// <summary>An object stretched over its whole parent (with insets).</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var rt = CreateRect(name, parent, Vector2.Zero);
        rt.Stretch(left, right, top, bottom);
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 size, Sprite? sprite, Color color, Vector2? anchoredPosition = null)
    {
        var rt = CreateRect(name, parent, size, anchoredPosition);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        // A sprite with a border is sliced, so its corners keep their shape when the image is
        // larger than the sprite.
        if (sprite is not null && sprite.HasBorder) img.ImageType = Image.Type.Sliced;
        return img;
    }

    public static Text CreateText(string name, Transform parent, Vector2 size, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchoredPosition = null)
    {
        var rt = CreateRect(name, parent, size, anchoredPosition);
        var t = rt.GameObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        // Text turns RaycastTarget on in its constructor; it is turned off here so a label doesn't
        // take the pointer from the widget under it.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A glossy button with a bold, outlined label.</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 size, string label, Color color, Vector2? anchoredPosition = null,
        int fontSize = 52)
    {
        var img = CreateImage(name, parent, size, UiSprites.GlossyButton(), color, anchoredPosition);
        img.ShadowSprite = UiSprites.SoftShadow(40, 18);
        img.ShadowColor = new Color(0, 0, 0, 0.55f);
        img.ShadowOffset = new Vector2(0, 10);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // The label is 24 narrower and 8 lower than the button, which leaves 12 free at each side
        // and 4 above and below.
        var text = CreateText("Label", img.Transform, size - new Vector2(24, 8), label, fontSize, Color.White);
        text.FontStyle = FontStyle.Bold;
        text.OutlineWidth = 3f;
        text.OutlineColor = new Color(0, 0, 0, 0.28f);
        text.ShadowOffset = new Vector2(0, 4);
        text.ShadowColor = new Color(0, 0, 0, 0.25f);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = fontSize;
        // Best fit may shrink the label to half its size but not below 12: 52 gives a range of 26
        // to 52, and 20 gives 12 to 20. For a font size under 12 the minimum exceeds the maximum,
        // and the text's layout then uses the minimum.
        text.ResizeTextMinSize = System.Math.Max(12, fontSize / 2);
        return button;
    }

    /// <summary>A toggle: a rounded box with a check mark, and a label to its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, bool isOn, Color accent, Vector2? anchoredPosition = null)
    {
        var root = CreateRect(name, parent, new Vector2(420, 110), anchoredPosition);
        // The box hangs from the middle of the root's left edge. Centred at 56 and 96 wide, it
        // spans 8 to 104; the label, 300 wide and centred 70 right of the root's middle, starts at
        // 210 + 70 - 150 = 130, a gap of 26.
        var box = CreateImage("Background", root, new Vector2(96, 96), UiSprites.RoundedRect(24), new Color(0.94f, 0.9f, 0.98f));
        ((RectTransform)box.Transform).AnchorMin = ((RectTransform)box.Transform).AnchorMax = new Vector2(0, 0.5f);
        ((RectTransform)box.Transform).AnchoredPosition = new Vector2(56, 0);
        var mark = CreateImage("Checkmark", box.Transform, new Vector2(84, 84), UiSprites.CheckMark(), accent);
        mark.RaycastTarget = false;
        var text = CreateText("Label", root, new Vector2(300, 100), label, 44, new Color(0.25f, 0.2f, 0.3f), TextAnchor.MiddleLeft, new Vector2(70, 0));
        text.FontStyle = FontStyle.Bold;
        var toggle = root.GameObject.AddComponent<Toggle>();
        // The root has no graphic of its own for Selectable to find, so the box has to be assigned
        // for the tint to show.
        toggle.TargetGraphic = box;
        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        // A new toggle is already off, so passing false returns early in Set and never touches the
        // mark; setting the alpha here hides it. For true it gives the mark full alpha directly.
        mark.CanvasRenderer.SetAlpha(isOn ? 1f : 0f);
        return toggle;
    }
}
