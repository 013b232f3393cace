/*
 * Builds the subject screen as a full-screen shade with a card on it, holding the layered picture,
 * the percentage and two alternative button panels. Build only creates the starting state: the
 * completion effect and both button panels are inactive, the percentage reads 0% and the three
 * picture layers have no sprite. Layer names come from constants on
 * CanvasSubjectScheduleController, which is added at the end, after everything it works on has
 * been made.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression.Templates;

/// <summary>The subject screen: the special level's picture filling up in percent, with the video and next buttons.</summary>
internal static class SubjectScheduleScreen
{
    public const string Key = "Screens/CanvasSubjectSchedule";

    public static GameObject Build()
    {
        var root = ScreenKit.Root("CanvasSubjectSchedule", 30);
        // Stretched switches raycasts off, so they are turned back on here: the shade then catches
        // touches that would otherwise reach the canvases below.
        ScreenKit.Stretched("Shade", root, ScreenKit.Shade).RaycastTarget = true;

        var panel = ScreenKit.Card("BgPanel", root, new Vector2(1000, 1560), new Vector2(0, 20));
        var ribbon = UiBuilder.CreateImage("Ribbon", panel.Transform, new Vector2(760, 130), UiSprites.Pill(128), ScreenKit.Pink, new Vector2(0, 760));
        ribbon.RaycastTarget = false;
        ScreenKit.Headline("Title", ribbon.Transform, new Vector2(720, 120), "NEW CONCEPT", 70, Color.FromHtml("#A3154D"), Vector2.Zero);
        UiBuilder.CreateText("Hint", panel.Transform, new Vector2(900, 60), "Win battles to unlock a special look", 38, ScreenKit.Soft,
            TextAnchor.MiddleCenter, new Vector2(0, 630));

        // The glow and sparkles behind the picture when it completes.
        var fx = UiBuilder.CreateRect("fx_jindu_100", panel.Transform, new Vector2(900, 900), new Vector2(0, 220));
        var glow = UiBuilder.CreateImage("Glow", fx, new Vector2(900, 900), UiSprites.Circle(), new Color(1f, 0.82f, 0.35f, 0.45f));
        glow.RaycastTarget = false;
        for (var i = 0; i < 6; i++)
        {
            // Six sparks stand 60 degrees apart on a circle of radius 380, turned by 0.4 radians
            // so that none lies straight to the side. Spark 0 lands at about (350, 148).
            var a = i * MathF.PI / 3f + 0.4f;
            var spark = UiBuilder.CreateImage($"Spark{i}", fx, new Vector2(90, 90), null, ScreenKit.Gold, new Vector2(MathF.Cos(a) * 380, MathF.Sin(a) * 380));
            spark.RaycastTarget = false;
            ScreenKit.Picture(spark, "FX/Sparkle");
        }

        fx.GameObject.SetActive(false);

        // Same centre as the effect holder, and created after it, so the picture covers the middle
        // of the glow and sparkles.
        var images = UiBuilder.CreateRect("Images", panel.Transform, new Vector2(640, 640), new Vector2(0, 220));
        var bottom = UiBuilder.CreateImage(CanvasSubjectScheduleController.bottom, images, new Vector2(640, 640), null, Color.White);
        bottom.RaycastTarget = false;
        var middle = UiBuilder.CreateImage(CanvasSubjectScheduleController.middle, images, new Vector2(640, 640), null, Color.White);
        // The layers are stacked bottom, middle, top in creation order. Only the middle one is
        // Filled, so its fill amount can uncover it vertically while the other two stay whole.
        middle.ImageType = Image.Type.Filled;
        middle.FillMethodType = Image.FillMethod.Vertical;
        middle.RaycastTarget = false;
        var top = UiBuilder.CreateImage(CanvasSubjectScheduleController.top, images, new Vector2(640, 640), null, Color.White);
        top.RaycastTarget = false;

        var topText = UiBuilder.CreateImage("TopText", panel.Transform, new Vector2(620, 130), UiSprites.Pill(128), ScreenKit.Track, new Vector2(0, -230));
        topText.RaycastTarget = false;
        var pct = ScreenKit.Title("ScheduleText", topText.Transform, new Vector2(580, 120), "0%", 76, ScreenKit.Purple, Vector2.Zero);
        pct.ResizeTextForBestFit = true;
        pct.ResizeTextMaxSize = 76;
        pct.ResizeTextMinSize = 36;

        var buttons = UiBuilder.CreateRect("BottomButtons", panel.Transform, new Vector2(1000, 500), new Vector2(0, -540));
        var ad = UiBuilder.CreateRect("AdPanel", buttons, new Vector2(1000, 500));
        // The leading spaces push the caption to the right, clear of the video mark, which spans x
        // from -263 to -177.
        var adBtn = UiBuilder.CreateButton("AdBtn", ad, new Vector2(640, 180), "   UNLOCK NOW", ScreenKit.Teal, new Vector2(0, 60), 60);
        ScreenKit.Picture((Image)adBtn.TargetGraphic!, "UI/Button_Green");
        adBtn.GameObject.AddComponent<CustomButtonController>();
        adBtn.GameObject.AddComponent<ButtonMotion>();
        var mark = UiBuilder.CreateImage("VideoMark", adBtn.Transform, new Vector2(86, 64), null, Color.White, new Vector2(-220, 4));
        mark.RaycastTarget = false;
        ScreenKit.Picture(mark, "UI/VideoMark");
        var noThanks = UiBuilder.CreateText("NoThanks", ad, new Vector2(420, 90), "No, thanks", 44, ScreenKit.Soft, TextAnchor.MiddleCenter, new Vector2(0, -120));
        // CreateText gives a plain label; it becomes clickable by taking raycasts and serving as
        // its own Button's target graphic.
        noThanks.RaycastTarget = true;
        noThanks.GameObject.AddComponent<Button>().TargetGraphic = noThanks;
        ad.GameObject.SetActive(false);

        // NextPanel fills the same area as AdPanel, so the two are meant to be shown one at a
        // time.
        var next = UiBuilder.CreateRect("NextPanel", buttons, new Vector2(1000, 500));
        var nextBtn = UiBuilder.CreateButton("NextBtn", next, new Vector2(640, 180), "PLAY NOW", ScreenKit.Pink, new Vector2(0, 20), 64);
        ScreenKit.Picture((Image)nextBtn.TargetGraphic!, "UI/Button_Pink");
        nextBtn.GameObject.AddComponent<CustomButtonController>();
        nextBtn.GameObject.AddComponent<ButtonMotion>();
        next.GameObject.SetActive(false);

        root.GameObject.AddComponent<CanvasSubjectScheduleController>();
        return root.GameObject;
    }
}
