using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Progression.Templates;

/// <summary>The progression screens' palette and the few building blocks they share.</summary>
internal static class ScreenKit
{
    public static readonly Color Ink = Color.FromHtml("#4B3670");
    public static readonly Color Soft = Color.FromHtml("#8A7AA8");
    public static readonly Color Pink = Color.FromHtml("#FF5C8A");
    public static readonly Color Purple = Color.FromHtml("#8E6CFF");
    public static readonly Color Teal = Color.FromHtml("#2EC4B6");
    public static readonly Color Gold = Color.FromHtml("#FFC23D");
    public static readonly Color Track = Color.FromHtml("#EFE6FA");
    public static readonly Color Shade = new(0.16f, 0.08f, 0.25f, 0.55f);

    /// <summary>A screen root: its own canvas on the 1125-unit design at the given sorting order.</summary>
    public static RectTransform Root(string name, int sortingOrder) => (RectTransform)UiBuilder.CreateCanvas(name, sortingOrder).Transform;

    public static Image Stretched(string name, Transform parent, Color color, Sprite? sprite = null)
    {
        var img = UiBuilder.CreateImage(name, parent, Vector2.Zero, sprite, color);
        ((RectTransform)img.Transform).Stretch();
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A white rounded card with a soft purple shadow.</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var card = UiBuilder.CreateImage(name, parent, size, UiSprites.RoundedRect(48), Color.White, position);
        card.ShadowSprite = UiSprites.SoftShadow(48, 24);
        card.ShadowColor = new Color(0.35f, 0.2f, 0.5f, 0.35f);
        card.ShadowOffset = new Vector2(0, 10);
        card.ShadowSpread = 24;
        card.RaycastTarget = false;
        return card;
    }

    public static Text Title(string name, Transform parent, Vector2 size, string text, int fontSize, Color color, Vector2 position)
    {
        var t = UiBuilder.CreateText(name, parent, size, text, fontSize, color, TextAnchor.MiddleCenter, position);
        t.FontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>Big game lettering: white, outlined and dropped.</summary>
    public static Text Headline(string name, Transform parent, Vector2 size, string text, int fontSize, Color outline, Vector2 position)
    {
        var t = Title(name, parent, size, text, fontSize, Color.White, position);
        t.OutlineWidth = fontSize / 16f;
        t.OutlineColor = outline;
        t.ShadowOffset = new Vector2(0, fontSize / 11f);
        t.ShadowColor = new Color(0.3f, 0.1f, 0.3f, 0.45f);
        return t;
    }

    public static void Pin(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }

    /// <summary>
    /// Puts a catalogue picture on an image once it has loaded. A missing picture leaves the image as it is
    /// (its colour shows) with one warning, so a screen never fails for want of art.
    /// </summary>
    public static void Picture(Image image, string key, bool nativeSize = false) => _ = PictureAsync(image, key, nativeSize);

    // A task rather than async void: a void method is counted by the synchronization context current when it
    // starts, and a test runner waits for every counted one to finish before it goes on.
    private static async Task PictureAsync(Image image, string key, bool nativeSize)
    {
        try
        {
            var sprite = await Assets.LoadAssetAsync<Sprite>(key);
            if (image.IsDestroyed) return;
            image.Sprite = sprite;
            if (sprite.HasBorder && image.ImageType == Image.Type.Simple) image.ImageType = Image.Type.Sliced;
            if (nativeSize) image.SetNativeSize();
        }
        catch (Exception e)
        {
            Log.Warning($"picture {key} is not available: {e.Message}");
        }
    }
}
