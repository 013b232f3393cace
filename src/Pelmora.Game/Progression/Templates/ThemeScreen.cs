/*
 * Builds the theme caption: one background picture that carries the tag, the "CONCEPT" label and
 * an empty theme text, with the controller added last.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Progression.Templates;

/// <summary>The theme caption: the "concept" label and the level's theme on the themed picture.</summary>
internal static class ThemeScreen
{
    public const string Key = "Screens/CanvasTheme";

    public static GameObject Build()
    {
        var root = ScreenKit.Root("CanvasTheme", 5);
        var bg = UiBuilder.CreateImage("ThemeBg", root, new Vector2(720, 360), null, Color.White);
        bg.RaycastTarget = false;
        bg.ShadowSprite = UiSprites.SoftShadow(48, 24);
        bg.ShadowColor = new Color(0.3f, 0.1f, 0.35f, 0.4f);
        bg.ShadowOffset = new Vector2(0, 12);
        var tag = UiBuilder.CreateImage("Tag", bg.Transform, new Vector2(330, 84), UiSprites.Pill(84), Color.White, new Vector2(0, 150));
        tag.RaycastTarget = false;
        // The label is a sibling of the pill at the same position, so it must be created after it
        // to be drawn on top.
        var concept = ScreenKit.Title("TextConcept", bg.Transform, new Vector2(320, 80), "CONCEPT", 46, ScreenKit.Pink, new Vector2(0, 150));
        var theme = ScreenKit.Headline("TextTheme", bg.Transform, new Vector2(680, 170), "", 84, Color.FromHtml("#6A2C91"), new Vector2(0, -20));
        theme.ResizeTextForBestFit = true;
        theme.ResizeTextMaxSize = 84;
        theme.ResizeTextMinSize = 40;
        // Scaling the background to zero hides its children too, so nothing of the caption shows
        // until the scale is raised.
        bg.Transform.LocalScale = Vector3.Zero;
        root.GameObject.AddComponent<CanvasThemeController>();
        return root.GameObject;
    }
}
