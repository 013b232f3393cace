/*
 * Assembles the settings popup in code and returns its canvas object. Build creates the canvas,
 * its controller and the card, then stacks the rows downwards with one running y. Switch and Track
 * each add a row, fill in a controller and connect a button to it, so taps go to the controllers.
 * Pictures arrive later through SpriteLease, so the returned panel may still lack some.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;

namespace Pelmora.Game.Home;

/// <summary>The settings panel: three switches, the music choice and the privacy link.</summary>
internal static class SettingScreenBuilder
{
    public const int SortingOrder = 50;

    public static GameObject Build()
    {
        var canvas = UiBuilder.CreateCanvas("CanvasSetting", SortingOrder);
        var root = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<CanvasSettingController>();
        var card = HomeUi.PopupCard(root, new Vector2(940, 1480), HomeUi.Pink, "Settings", screen.OnCloseButtonClick);

        // Each y -= n lowers y and passes on the new value, so the order of these calls sets the
        // layout: switches at 460, 290 and 120, rule at 5, title at -70, tracks at -210 and -380.
        // Rows 140 high in steps of 170 leave gaps of 30.
        var y = 460f;
        Switch(card.Transform, "UI/Icon_Music", "Music", SwitchKeys.Music, y);
        Switch(card.Transform, "UI/Icon_Sound", "Sound", SwitchKeys.Sound, y -= 170);
        Switch(card.Transform, "UI/Icon_Vibration", "Vibration", SwitchKeys.Vibration, y -= 170);

        var rule = UiBuilder.CreateImage("Rule", card.Transform, new Vector2(800, 6), UiSprites.Pill(6), HomeUi.Track, new Vector2(0, y -= 115));
        rule.RaycastTarget = false;
        HomeUi.Label("MusicTitle", card.Transform, new Vector2(800, 70), "Background music", 46, HomeUi.Ink, new Vector2(0, y -= 75), TextAnchor.MiddleLeft);
        Track(card.Transform, "Sweet Runway", false, y -= 140);
        // Built even while the track is locked; its controller hides the entry until
        // XmasMusicStatus is set. As the last row, it leaves no hole between others.
        Track(card.Transform, "Jingle Glam (Christmas)", true, y -= 170);

        var privacy = HomeUi.Label("BtnPrivacy", card.Transform, new Vector2(600, 80), "<color=#8E6CFF>Privacy Policy</color>", 40, HomeUi.Purple,
            new Vector2(0, -640));
        privacy.RaycastTarget = true;
        var line = UiBuilder.CreateImage("Underline", privacy.Transform, new Vector2(270, 4), UiSprites.Pill(4), HomeUi.Purple, new Vector2(0, -26));
        line.RaycastTarget = false;
        privacy.GameObject.AddComponent<Button>().OnClick.AddListener(screen.OnPrivacyClick);
        return canvas.GameObject;
    }

    private static void Switch(Transform parent, string iconKey, string label, SwitchKeys key, float y)
    {
        var row = UiBuilder.CreateImage(label + "Row", parent, new Vector2(820, 140), UiSprites.RoundedRect(36), Color.FromHtml("#FFF1F7"), new Vector2(0, y));
        row.RaycastTarget = false;
        HomeUi.Picture("Icon", row.Transform, iconKey, new Vector2(100, 100), new Vector2(-330, 0));
        HomeUi.Label("Label", row.Transform, new Vector2(400, 80), label, 50, HomeUi.Ink, new Vector2(-60, 0), TextAnchor.MiddleLeft);
        var image = UiBuilder.CreateImage("Switch", row.Transform, new Vector2(168, 88), null, Color.White, new Vector2(300, 0));
        image.Enabled = false;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var sw = image.GameObject.AddComponent<NewSwitchBtnController>();
        sw.switchBtn = image;
        sw.switchKey = key;
        button.OnClick.AddListener(sw.OnBtnClick);
        // The two loads may finish in either order, so Refresh can run with just one sprite set.
        // Passing sw as owner ties both sprites to the switch object, which releases them when
        // destroyed.
        _ = SpriteLease.Load(sw, "UI/Switch_On", s =>
        {
            sw.spOn = s;
            sw.Refresh();
        });
        _ = SpriteLease.Load(sw, "UI/Switch_Off", s =>
        {
            sw.spOff = s;
            sw.Refresh();
        });
    }

    private static void Track(Transform parent, string name, bool isXmas, float y)
    {
        var entry = UiBuilder.CreateImage(isXmas ? "MusicXmas" : "MusicNormal", parent, new Vector2(820, 140), UiSprites.RoundedRect(36), Color.FromHtml("#F4EEFF"),
            new Vector2(0, y));
        // The selection border is two filled shapes: Inner, 812x132 in the entry's own colour,
        // covers all but a 12-unit rim of this one. Being its child, Inner hides with it.
        var ring = UiBuilder.CreateImage("Selected", entry.Transform, new Vector2(836, 156), UiSprites.RoundedRect(42), HomeUi.Purple);
        ring.RaycastTarget = false;
        var inner = UiBuilder.CreateImage("Inner", ring.Transform, new Vector2(812, 132), UiSprites.RoundedRect(34), Color.FromHtml("#F4EEFF"));
        inner.RaycastTarget = false;
        HomeUi.Picture("Icon", entry.Transform, isXmas ? "UI/Icon_Xmas" : "UI/Icon_Music", new Vector2(96, 96), new Vector2(-330, 0));
        HomeUi.Label("Name", entry.Transform, new Vector2(520, 80), name, 42, HomeUi.Ink, new Vector2(-20, 0), TextAnchor.MiddleLeft);
        var check = HomeUi.Picture("Check", entry.Transform, "UI/Icon_Check", new Vector2(84, 84), new Vector2(320, 0));
        var c = entry.GameObject.AddComponent<SingleMusicSelectionController>();
        // The controller's Awake only subscribes; its Start reads isXmas and onSelectedShow, so
        // both must be set before Start runs.
        c.isXmas = isXmas;
        c.onSelectedShow = new[] { ring.GameObject, check.GameObject };
        var button = entry.GameObject.AddComponent<Button>();
        button.TargetGraphic = entry;
        button.OnClick.AddListener(c.OnButtonClick);
    }
}
