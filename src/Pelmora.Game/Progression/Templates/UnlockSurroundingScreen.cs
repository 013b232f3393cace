/*
 * Builds the city unlock screen and wires its intro to its controller. UnlockSurroundingIntro
 * finds Pictures/Bg2, Girl, Title, CityName and ContinueBtn by path below the root and skips any
 * it can't find, so a renamed object loses its animation without an error.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression.Templates;

/// <summary>The surroundings unlock screen: new backdrop with its burst, the girl sketch, the city's name and a continue button.</summary>
internal static class UnlockSurroundingScreen
{
    public const string Key = "Screens/CanvasUnlockSurrounding";

    public static GameObject Build()
    {
        var root = ScreenKit.Root("CanvasUnlockSurrounding", 40);
        ScreenKit.Stretched("Backing", root, Color.FromHtml("#2B1740"));
        // The pictures are sized to themselves; this holder scales the portrait backdrop over the whole screen.
        var pictures = UiBuilder.CreateRect("Pictures", root, new Vector2(720, 1280));
        // Doubling gives 1440 x 2560 units. The scale sits on the holder because the intro
        // animates Bg2's own scale and ends it at 1.
        pictures.LocalScale = new Vector3(2f, 2f, 1f);
        var bg = UiBuilder.CreateImage("Bg", pictures, new Vector2(720, 1280), null, Color.White);
        bg.RaycastTarget = false;
        var bg2 = UiBuilder.CreateImage("Bg2", pictures, new Vector2(720, 1280), null, Color.White);
        bg2.RaycastTarget = false;
        var girl = UiBuilder.CreateImage("Girl", root, new Vector2(512, 768), null, Color.White, new Vector2(0, -40));
        girl.RaycastTarget = false;
        // The intro moves the girl but never scales her, so this size lasts.
        girl.Transform.LocalScale = new Vector3(1.45f, 1.45f, 1f);

        var title = ScreenKit.Headline("Title", root, new Vector2(1000, 120), "NEW CITY UNLOCKED", 80, Color.FromHtml("#7A2B6B"), Vector2.Zero);
        ScreenKit.Pin((RectTransform)title.Transform, new Vector2(0.5f, 1f), new Vector2(0, -300));
        var city = ScreenKit.Headline("CityName", root, new Vector2(1000, 170), "", 130, Color.FromHtml("#4A1F5C"), Vector2.Zero);
        ScreenKit.Pin((RectTransform)city.Transform, new Vector2(0.5f, 1f), new Vector2(0, -440));
        city.ResizeTextForBestFit = true;
        city.ResizeTextMaxSize = 130;
        city.ResizeTextMinSize = 60;

        var button = UiBuilder.CreateButton("ContinueBtn", root, new Vector2(640, 180), "CONTINUE", ScreenKit.Pink, null, 64);
        ScreenKit.Pin((RectTransform)button.Transform, new Vector2(0.5f, 0f), new Vector2(0, 280));
        ScreenKit.Picture((Image)button.TargetGraphic!, "UI/Button_Pink");
        button.GameObject.AddComponent<CustomButtonController>();

        var intro = root.GameObject.AddComponent<UnlockSurroundingIntro>();
        // Enabling the component plays the intro, so it stays off until the screen is ready to
        // show it.
        intro.Enabled = false;
        var controller = root.GameObject.AddComponent<CanvasUnlockSurroundingController>();
        controller.animator = intro;
        // The link runs both ways: without this one the intro would end and OnAniComplete would
        // not be called.
        intro.controller = controller;
        return root.GameObject;
    }
}
