/*
 * Fills a ContentOutput with the game's generated content. Build runs the picture step first, then
 * the record, model, animation, audio and template generators, and closes with the index and the
 * catalogue. Sprite and Texture derive a file path from the key and hand the picture to
 * AddPicture. ContentIndex repeats many of the keys as text, so a key renamed or a count changed
 * in Pictures must be changed there as well.
 */
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace Pelmora.Content;

/// <summary>Runs every generator in a fixed order and writes the catalogue last.</summary>
internal static class Generator
{
    public static void Build(ContentOutput o)
    {
        // From here on, picture arrays may still be waiting for a worker to encode them, so
        // nothing may read their bytes until ResolvePictures has run.
        Paint.BeginDeferring();
        try
        {
            Pictures(o);
            Records.Build(o);
            Models.Build(o);
            Animations.Build(o);
            AudioGen.Build(o);
            Templates.Build(o);
            // Added before FinishCatalogue so that the index gets a catalogue entry of its own. An
            // entry registered after that call would be missing from catalog.json.
            o.AddJson("ContentIndex", "records/ContentIndex.json", ContentIndex(o), "Config");
            o.FinishCatalogue();
            // Comes after the last picture is added, and before deferring ends in the finally
            // block. The catalogue can be built earlier because it holds keys, paths and labels
            // but no picture bytes.
            o.ResolvePictures();
        }
        finally
        {
            // Runs on failure too, so an exception in one generator does not leave deferring
            // switched on.
            Paint.EndDeferring();
        }
    }

    /// <summary>
    /// The slash becomes an underscore, so "Scene/Bg_0" is stored as sprites/Scene_Bg_0.png. Keys
    /// that differ only in that character would share a path, and AddFile would throw.
    /// </summary>
    private static void Sprite(ContentOutput o, string key, byte[] png, int[]? border = null, float px = 0.5f, float py = 0.5f, params string[] labels) =>
        o.AddPicture(key, "sprites/" + key.Replace('/', '_') + ".png", png, "sprite", labels, new SpriteInfo(px, py, border ?? new[] { 0, 0, 0, 0 }, 100));

    /// <summary>
    /// Passes no sprite details, and the type "texture" gets no default, so these catalogue entries
    /// have no pivot or border.
    /// </summary>
    private static void Texture(ContentOutput o, string key, byte[] png, params string[] labels) =>
        o.AddPicture(key, "textures/" + key.Replace('/', '_') + ".png", png, "texture", labels);

    private static void Pictures(ContentOutput o)
    {
        Texture(o, "Face/Base", FaceArt.BaseFace(), "Face");
        Texture(o, "Face/Mask", FaceArt.SkinMask(), "Face");
        foreach (var l in Looks.All)
        {
            // The number is padded to two digits: look 3 becomes Face/Cheek_03. Code that looks up
            // a layer must format it the same way.
            Texture(o, $"Face/Cheek_{l.Number:00}", FaceArt.CheekLayer(l), "FaceLayer");
            Texture(o, $"Face/Lip_{l.Number:00}", FaceArt.LipLayer(l), "FaceLayer");
            // Eye layers exist only for looks that set the colour, so a key such as
            // Face/EyeMakeup_03 may be absent, unlike the cheek and lip keys.
            if (l.EyeShadow != null) Texture(o, $"Face/EyeMakeup_{l.Number:00}", FaceArt.EyeMakeupLayer(l), "FaceLayer");
            if (l.Iris != null) Texture(o, $"Face/Eyeball_{l.Number:00}", FaceArt.EyeballLayer(l), "FaceLayer");
        }
        foreach (var l in Looks.All)
            for (var cat = 0; cat < 4; cat++)
                Sprite(o, Records.IconKey(Records.Prefixes[cat], l.Number), UiArt.OptionIcon(cat, l), labels: "OptionIcon");

        foreach (var (name, color) in UiArt.ButtonColors)
            Sprite(o, $"UI/Button_{name}", UiArt.Button(Looks.Col(color)), new[] { 50, 50, 50, 60 }, labels: "Button");
        Sprite(o, "UI/Panel", UiArt.Panel(new SKColor(255, 246, 250), new SKColor(255, 120, 180)), new[] { 90, 90, 90, 90 });
        Sprite(o, "UI/Panel_Purple", UiArt.Panel(new SKColor(240, 230, 255), new SKColor(166, 107, 255)), new[] { 90, 90, 90, 90 });
        Sprite(o, "UI/Panel_Dark", UiArt.DarkPanel(), new[] { 60, 60, 60, 60 });
        Sprite(o, "UI/ProgressBar_Bg", UiArt.BarBack(), new[] { 28, 24, 28, 24 });
        Sprite(o, "UI/ProgressBar_Fill", UiArt.BarFill(new SKColor(255, 95, 162)), new[] { 28, 24, 28, 24 });
        Sprite(o, "UI/ProgressBar_FillGreen", UiArt.BarFill(new SKColor(63, 210, 122)), new[] { 28, 24, 28, 24 });
        Sprite(o, "UI/ProgressBar_FillGold", UiArt.BarFill(new SKColor(255, 197, 63)), new[] { 28, 24, 28, 24 });
        Sprite(o, "UI/MultiplierBar", UiArt.MultiplierBar());
        // A pivot y of 1 instead of the default 0.5 anchors the pointer at an edge, not at its
        // centre.
        Sprite(o, "UI/MultiplierPointer", UiArt.Pointer(), px: 0.5f, py: 1f);
        // ContentIndex lists these four keys by hand under "emojis"; a fifth would need adding
        // there too.
        for (var i = 0; i < 4; i++) Sprite(o, $"UI/Emoji_{i}", UiArt.Emoji(i), labels: "Emoji");
        // Pivot x 0 anchors the line at one end, so stretching it moves only the other end.
        Sprite(o, "UI/EmojiLine", UiArt.EmojiLine(), new[] { 4, 0, 4, 0 }, 0f, 0.5f);
        Sprite(o, "UI/RateCard", UiArt.RateCard());
        Sprite(o, "UI/TotalScorePanel", UiArt.TotalPanel(), new[] { 60, 60, 60, 60 });
        // The key comes from the word and the index is passed only to the drawing. ContentIndex
        // builds its praise word keys from the same array, so a new word reaches both.
        for (var i = 0; i < UiArt.Words.Length; i++) Sprite(o, $"UI/Word_{UiArt.Words[i]}", UiArt.Word(UiArt.Words[i], i), labels: "PraiseWord");
        Sprite(o, "UI/Diamond", UiArt.Diamond());
        Sprite(o, "UI/Heart", UiArt.Heart());
        Sprite(o, "UI/VideoMark", UiArt.VideoMark());
        // Five badges and five bar fills, matching the ranges under "danBadges" and "danBars" in
        // ContentIndex.
        for (var i = 0; i < 5; i++)
        {
            Sprite(o, $"UI/Badge_{i}", UiArt.Badge(i), labels: "DanBadge");
            Sprite(o, $"UI/DanBar_Fill_{i}", UiArt.DanBarFill(i), new[] { 28, 24, 28, 24 }, labels: "DanBar");
        }
        Sprite(o, "UI/DanBar_Bg", UiArt.BarBack(), new[] { 28, 24, 28, 24 });
        Sprite(o, "UI/Switch_On", UiArt.Switch(true));
        Sprite(o, "UI/Switch_Off", UiArt.Switch(false));
        Sprite(o, "UI/LevelCell_Off", UiArt.LevelCell(0));
        Sprite(o, "UI/LevelCell_On", UiArt.LevelCell(1));
        Sprite(o, "UI/LevelCell_Current", UiArt.LevelCell(2));
        for (var i = 0; i < 5; i++) Sprite(o, $"UI/Bag_{i}", UiArt.Bag(i), labels: "Bag");
        // Heads 0 to 7 are the rivals listed in ContentIndex. Head 8 is drawn further down as
        // UI/PlayerHead, so raising this count to nine would give a rival the player's face.
        for (var i = 0; i < 8; i++) Sprite(o, $"UI/RivalHead_{i}", SceneArt.RivalHead(i), labels: "RivalHead");
        Sprite(o, "UI/Toast", UiArt.Toast(), new[] { 48, 48, 48, 48 });
        Sprite(o, "UI/Logo", UiArt.Logo());
        Sprite(o, "UI/CoinArea", UiArt.CoinArea(), new[] { 100, 40, 48, 40 });
        // The name serves as both the key and the choice of drawing, so UiArt.Icon has to know
        // each name listed here.
        foreach (var icon in new[] { "Close", "Settings", "Rank", "Skin", "Music", "Sound", "Vibration", "Xmas", "Check", "Lock", "Play", "Skip" })
            Sprite(o, $"UI/Icon_{icon}", UiArt.Icon(icon), labels: "Icon");
        // The order must match the index that UiArt.Station takes, or a station would get another
        // one's picture.
        var stations = new[] { "Cheek", "Lip", "Earring", "Hair" };
        for (var i = 0; i < 4; i++) Sprite(o, $"UI/Station_{stations[i]}", UiArt.Station(i), labels: "StationIcon");
        // The position in this array becomes the number in the key, so reordering the tints
        // changes which colour each SkinColor key shows. A fifth tint also needs a higher loop
        // limit and a longer range in ContentIndex.
        var tints = new[] { new SKColor(237, 229, 211), new SKColor(217, 209, 199), new SKColor(161, 161, 161), new SKColor(255, 255, 255) };
        for (var i = 0; i < 4; i++) Sprite(o, $"UI/SkinColor_{i}", UiArt.SkinColorIcon(tints[i]), labels: "SkinColorIcon");
        Sprite(o, "UI/LoadingBg", SceneArt.LoadingBg());
        Sprite(o, "UI/Coin", UiArt.Coin());
        Sprite(o, "UI/OptionSlot", UiArt.OptionSlot(false), new[] { 60, 60, 60, 60 });
        Sprite(o, "UI/OptionHighlight", UiArt.OptionSlot(true), new[] { 60, 60, 60, 60 });
        Sprite(o, "UI/NoticeDot", UiArt.NoticeDot());
        Sprite(o, "UI/BagLight", UiArt.BagLight());
        Sprite(o, "UI/BagShadow", UiArt.BagShadow());
        Sprite(o, "UI/PlayerHead", SceneArt.RivalHead(8));
        foreach (var fx in UiArt.FxKinds) Sprite(o, $"FX/{fx}", UiArt.Fx(fx), labels: "Effect");

        // The number of backdrops follows SceneArt.All, and each index yields four pictures. The
        // Xmas backdrop has a named key instead of a number, and ContentIndex refers to it by that
        // name.
        for (var i = 0; i < SceneArt.All.Length; i++)
        {
            Sprite(o, $"Scene/Bg_{i}", SceneArt.Backdrop(i), labels: "Surroundings");
            Sprite(o, $"Scene/Bg2_{i}", SceneArt.UnlockBurst(i), labels: "Surroundings");
            Sprite(o, $"Scene/GirlSketch_{i}", SceneArt.GirlSketch(i), labels: "Surroundings");
            Sprite(o, $"Scene/Icon_{i}", SceneArt.SurroundingsIcon(i), labels: "Surroundings");
        }
        Sprite(o, "Scene/Bg_Xmas", SceneArt.XmasBackdrop(), labels: "Surroundings");
        for (var t = 0; t < 3; t++) Sprite(o, $"Theme/Theme{t}", SceneArt.ThemeBg(t), labels: "Theme");
        for (var i = 0; i < 4; i++)
        {
            // Drawings count from 0 but keys from 1, so i = 0 makes Special_1_Bottom,
            // Special_1_Middle and Special_1_Top.
            Sprite(o, $"Special/Special_{i + 1}_Bottom", SceneArt.SpecialBottom(i), labels: "Special");
            Sprite(o, $"Special/Special_{i + 1}_Middle", SceneArt.SpecialMiddle(i), labels: "Special");
            Sprite(o, $"Special/Special_{i + 1}_Top", SceneArt.SpecialTop(i), labels: "Special");
        }
        // Keys use the move's name, so names must be unique or AddFile throws. ContentIndex lists
        // the same array in the same order, so an icon's position there equals the move's index.
        for (var t = 0; t < SceneArt.FinishMoves.Length; t++)
            Sprite(o, $"FinishType/{SceneArt.FinishMoves[t].Name}", SceneArt.FinishMove(t), labels: "FinishType");
    }

    /// <summary>Where scene data finds the keys it needs, so no scene hard-codes a file name.</summary>
    private static JObject ContentIndex(ContentOutput o) => new()
    {
        ["xmasBg"] = "Scene/Bg_Xmas",
        ["music"] = new JArray("Music_Normal", "Music_Xmas"),
        ["bordIcons"] = new JArray("UI/Station_Cheek", "UI/Station_Lip", "UI/Station_Earring", "UI/Station_Hair"),
        ["emojis"] = new JArray("UI/Emoji_0", "UI/Emoji_1", "UI/Emoji_2", "UI/Emoji_3"),
        ["praiseWords"] = new JArray(UiArt.Words.Select(w => "UI/Word_" + w)),
        ["praiseAudios"] = new JArray(UiArt.Words),
        ["rivalHeads"] = new JArray(Enumerable.Range(0, 8).Select(i => $"UI/RivalHead_{i}")),
        ["skinColorIcons"] = new JArray(Enumerable.Range(0, 4).Select(i => $"UI/SkinColor_{i}")),
        ["finishTypeIcons"] = new JArray(SceneArt.FinishMoves.Select(m => "FinishType/" + m.Name)),
        ["danBadges"] = new JArray(Enumerable.Range(0, 5).Select(i => $"UI/Badge_{i}")),
        ["danBars"] = new JArray(Enumerable.Range(0, 5).Select(i => $"UI/DanBar_Fill_{i}")),
        ["danWords"] = new JArray(UiArt.TierWords),
        ["bags"] = new JArray(Enumerable.Range(0, 5).Select(i => $"UI/Bag_{i}")),
        ["coin"] = "UI/Coin",
        ["effects"] = new JArray(UiArt.FxKinds.Select(f => "FX/" + f)),
        ["multiplierBands"] = new JArray(UiArt.MultiplierBands.Select(b => new JObject { ["from"] = b.From, ["to"] = b.To, ["multiple"] = b.Multiple })),
        ["runner"] = "Runner",
        ["track"] = "Track",
        ["buildings"] = new JArray("Building_0", "Building_1", "Building_2", "Building_3", "Building_6"),
        ["likeTower"] = "LikeTower",
        ["rankStand"] = "RankStand",
        ["rankRing"] = "RankRing",
        ["crowns"] = new JArray(Enumerable.Range(1, 5).Select(i => $"Crown_{i}")),
        ["trackLayout"] = Models.TrackLayout(),
        ["runnerAnimator"] = Animations.RunnerController,
        ["hammerAnimator"] = Animations.HammerController,
    };
}
