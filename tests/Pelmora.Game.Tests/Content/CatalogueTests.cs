/*
 * Follows asset keys through catalog.json to the files behind them and tests the contents as JSON,
 * PNG, WAV or OBJ data. Entry finds a key, Record and Image load what it points to, and AssertRef
 * checks that a reference leads to an entry of an accepted type; an unknown key fails the test at
 * that point. The parsed catalogue is shared by the tests, which only read it, so they can run in
 * any order. Later tests compare records with one another: options with levels, layers with the
 * face picture, and model nodes with the paths that scene code looks up.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using StbImageSharp;

namespace Pelmora.Game.Tests.Content;

/// <summary>
/// Reads the committed assets as raw files, the way a loader that knows nothing of the game's types
/// would, and checks that everything the game looks up by key is there and fits together.
/// </summary>
public class CatalogueTests
{
    /// <summary>
    /// Static initialisers run from top to bottom, so Root must stay above Assets, which is built
    /// from it. If the root is not found, the type fails to initialise and none of its tests can
    /// run.
    /// </summary>
    private static readonly string Root = FindRoot();
    private static readonly string Assets = Path.Combine(Root, "assets");
    /// <summary>
    /// Parsed on first use and then shared, so the entries must not be modified. Lazy also keeps an
    /// exception from the factory, so a broken catalogue fails each later use in the same way.
    /// </summary>
    private static readonly Lazy<Dictionary<string, JObject>> Catalogue = new(LoadCatalogue);

    private static readonly string[] AudiosName =
    {
        "Boo", "Change", "Select", "Cheer", "Firework", "Adorable", "Glamorous", "Pretty", "Sexy", "Sensational", "Elegant",
        "HeartBounce", "HeartHammer", "NewConcept", "TakeTheCrown",
    };

    /// <summary>
    /// The order matters: the option test uses the index into this array to pick the face part
    /// expected of the first layer.
    /// </summary>
    private static readonly string[] Prefixes = { "SingleCheek", "SingleLip", "SingleEarring", "SingleHair" };

    // Selection number to earring model group, as the level data defines the groups.
    private static readonly Dictionary<int, int> EarringMatch = new()
    {
        [12] = 1, [7] = 2, [8] = 3, [13] = 3, [5] = 4, [4] = 5, [2] = 6, [6] = 7, [1] = 8, [3] = 8, [11] = 10,
    };

    private static string FindRoot()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file, so the
        // result does not depend on the working directory or on how deep the build output lies.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pelmora.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    private static Dictionary<string, JObject> LoadCatalogue()
    {
        var doc = JObject.Parse(File.ReadAllText(Path.Combine(Assets, "catalog.json")));
        // ToDictionary throws on a repeated key, so a duplicate stops each test that needs the
        // dictionary.
        return ((JArray)doc["entries"]!).Cast<JObject>().ToDictionary(e => (string)e["key"]!);
    }

    private static JObject Entry(string key)
    {
        Assert.True(Catalogue.Value.TryGetValue(key, out var e), $"catalogue has no key '{key}'");
        return e!;
    }

    /// <summary>
    /// Parses the file anew on each call, so the caller gets its own tree. The entry's type is
    /// checked first, which stops a key of another kind from being read as a record.
    /// </summary>
    private static JObject Record(string key, string type = "json")
    {
        var e = Entry(key);
        Assert.Equal(type, (string)e["type"]!);
        return JObject.Parse(File.ReadAllText(Path.Combine(Assets, (string)e["file"]!)));
    }

    /// <summary>
    /// The types are alternatives: one match is enough. Null and empty are rejected first, to give
    /// a clearer message than a failed lookup would.
    /// </summary>
    private static void AssertRef(string? key, params string[] types)
    {
        Assert.False(string.IsNullOrEmpty(key), "empty asset reference");
        var t = (string)Entry(key!)["type"]!;
        Assert.True(types.Contains(t), $"'{key}' is a {t}, expected {string.Join("/", types)}");
    }

    /// <summary>
    /// Ordinal order compares character codes, so it is the same under any culture. A label that no
    /// entry carries gives an empty list, not an error.
    /// </summary>
    private static List<string> KeysWithLabel(string label) =>
        Catalogue.Value.Values.Where(e => e["labels"]!.Any(l => (string)l! == label)).Select(e => (string)e["key"]!).OrderBy(k => k, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Asking for RGBA gives four bytes per pixel whatever the file holds; the mask lookup relies
    /// on that when it computes offsets.
    /// </summary>
    private static ImageResult Image(string key) =>
        ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(Assets, (string)Entry(key)["file"]!)), ColorComponents.RedGreenBlueAlpha);

    [Fact]
    public void Catalogue_is_sorted_unique_and_every_file_exists_in_its_format()
    {
        // Reads the file again instead of using the shared dictionary, which cannot hold
        // duplicates and does not promise the file's order.
        var doc = JObject.Parse(File.ReadAllText(Path.Combine(Assets, "catalog.json")));
        Assert.Equal(1, (int)doc["version"]!);
        var keys = ((JArray)doc["entries"]!).Select(e => (string)e["key"]!).ToList();
        // Ordinal order is not numeric: SingleLip_10 comes before SingleLip_2, because '1' sorts
        // before '2'.
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        foreach (var e in Catalogue.Value.Values)
        {
            var file = (string)e["file"]!;
            var path = Path.Combine(Assets, file);
            Assert.True(File.Exists(path), $"missing file {file}");
            var bytes = File.ReadAllBytes(path);
            switch ((string)e["type"]!)
            {
                case "texture" or "sprite":
                    // PNG signature, and colour type 6 (RGBA) in the header
                    Assert.True(bytes.Length > 33 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', $"{file} is not a PNG");
                    // Offset 25 is the 8-byte signature, 4 bytes of chunk length, 4 of chunk type,
                    // 4 each of width and height, and 1 of bit depth. Signature and header chunk
                    // together take 33 bytes, hence the length check.
                    Assert.Equal(6, bytes[25]);
                    // An absent or null sprite block does not match the pattern, so such pictures
                    // skip the border and pivot checks.
                    if (e["sprite"] is JObject s)
                    {
                        var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
                        var b = s["border"]!.Select(v => (int)v!).ToArray();
                        Assert.Equal(4, b.Length);
                        // Borders 0 and 2 share the width, 1 and 3 the height. The comparison is
                        // strict so that at least one pixel is left between them to stretch: with
                        // a width of 64, borders of 32 and 32 fail.
                        Assert.True(b.All(v => v >= 0) && b[0] + b[2] < img.Width && b[1] + b[3] < img.Height, $"{file}: nine-slice border does not fit");
                        Assert.Equal(2, s["pivot"]!.Count());
                    }
                    break;
                case "audio":
                    Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
                    // Fixed offsets in the WAV header: format at 20, channel count at 22, bits per
                    // sample at 34. The music length test depends on these values, since it counts
                    // two bytes per sample.
                    Assert.Equal(1, BitConverter.ToInt16(bytes, 20)); // PCM
                    Assert.Equal(1, BitConverter.ToInt16(bytes, 22)); // mono
                    Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
                    break;
                case "json" or "model" or "animation" or "animator":
                    // Checks syntax only: Parse throws on malformed JSON, and the contents are
                    // left to the tests below.
                    JToken.Parse(System.Text.Encoding.UTF8.GetString(bytes));
                    break;
                case "screen" or "prefab":
                    // Built in code: the descriptor names the builder registered under the entry's own key.
                    Assert.Equal((string)e["key"]!, (string)JObject.Parse(System.Text.Encoding.UTF8.GetString(bytes))["builder"]!);
                    break;
                // A new asset type fails here until it is given a case of its own, so it cannot
                // slip in unchecked.
                default:
                    Assert.Fail($"unknown type {(string)e["type"]!} for {(string)e["key"]!}");
                    break;
            }
        }
        // Sums the files on disk, not the entries, so a file the catalogue does not list counts
        // too. The limit is 62,914,560 bytes, and reaching it exactly already fails.
        var total = Directory.GetFiles(Assets, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(total < 60L * 1024 * 1024, $"assets take {total / 1048576} MB");
    }

    [Theory]
    [InlineData("LevelConfig", 20)]
    [InlineData("LevelConfigSpecial", 4)]
    [InlineData("LevelConfigXmas", 5)]
    [InlineData("SingleLevelConfig", 76)]
    [InlineData("Audios", 15)]
    public void Every_label_the_game_lists_is_present(string label, int atLeast)
    {
        // The numbers are minimums, so content can be added without touching this test.
        var keys = KeysWithLabel(label);
        Assert.True(keys.Count >= atLeast, $"label {label} has {keys.Count} keys");
    }

    [Fact]
    public void Level_keys_sort_in_play_order_and_the_special_list_matches_the_game_value_record()
    {
        var levels = KeysWithLabel("LevelConfig");
        // Two-digit padding makes ordinal order equal play order. The index also exposes gaps:
        // without Level_03, position 2 would hold Level_04 and fail. The scheme holds up to 99, as
        // Level_100 would sort before Level_11.
        for (var i = 0; i < levels.Count; i++) Assert.Equal($"Level_{i + 1:00}", levels[i]);
        var specials = KeysWithLabel("LevelConfigSpecial");
        var gv = Record("GameValueConfig");
        // The record must list the special levels in key order too, since the two sequences are
        // compared item by item.
        Assert.Equal(specials, gv["specialLevelConfigs"]!.Select(s => (string)s["levelConfig"]!).ToList());
    }

    [Fact]
    public void Sound_keys_are_exactly_the_effect_names()
    {
        // Both sides are sorted, so the order of the array above is free, but a missing or an
        // extra sound fails.
        Assert.Equal(AudiosName.OrderBy(n => n, StringComparer.Ordinal), KeysWithLabel("Audios"));
        foreach (var music in new[] { "Music_Normal", "Music_Xmas" })
        {
            AssertRef(music, "audio");
            var bytes = File.ReadAllBytes(Path.Combine(Assets, (string)Entry(music)["file"]!));
            // Reads the sample rate at byte 24 and the data size at byte 40, which presumes the
            // plain 44-byte header with the data chunk right after the format. At 22,050 samples a
            // second, a minute of 16-bit mono needs 2,646,000 bytes.
            var rate = BitConverter.ToInt32(bytes, 24);
            var dataLen = BitConverter.ToInt32(bytes, 40);
            Assert.True(dataLen / 2.0 / rate >= 60, $"{music} is shorter than a minute");
        }
    }

    [Fact]
    public void Every_option_of_every_selection_exists_and_its_references_resolve()
    {
        var gv = Record("GameValueConfig");
        var total = (int)gv["makeupsTotalCount"]!;
        // Selection numbers start at 1. A total of 19 with four stations gives 76 options, the
        // minimum asked of the SingleLevelConfig label.
        for (var n = 1; n <= total; n++)
            for (var c = 0; c < 4; c++)
            {
                var key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", Prefixes[c], n);
                var o = Record(key);
                Assert.Contains("SingleLevelConfig", Entry(key)["labels"]!.Select(l => (string)l!));
                AssertRef((string?)o["icon"], "sprite");
                // The JSON type itself is checked, because a cast to bool would also accept the
                // text "true" or a number.
                Assert.Equal(JTokenType.Boolean, o["isHurt"]!.Type);
                var parts = (JArray)o["singleParts"]!;
                // Must come before the check below, which reads the first layer.
                Assert.NotEmpty(parts);
                // the first layer decides what the option scores for, so it must match the station
                Assert.Equal(new[] { 2, 3, 5, 4 }[c], (int)parts[0]["facePart"]!);
                foreach (var p in parts)
                {
                    var fp = (int)p["facePart"]!;
                    // Parts 0 to 3 are flat pictures laid on the face and need a texture; 4 and 5
                    // are worn and need a model. A part of -1 is accepted without either
                    // reference.
                    Assert.InRange(fp, -1, 5);
                    if (fp is >= 0 and <= 3) AssertRef((string?)p["texture"], "texture");
                    if (fp is 4 or 5) AssertRef((string?)p["jewelry"], "model");
                }
            }
    }

    [Fact]
    public void Earring_groups_share_one_model_and_other_selections_do_not()
    {
        // Compares the first layer only, the one that decides which station the option belongs to.
        string Model(int n) => (string)Record($"SingleEarring_{n}")["singleParts"]![0]!["jewelry"]!;
        var models = Enumerable.Range(1, 19).ToDictionary(n => n, Model);
        for (var a = 1; a <= 19; a++)
            for (var b = a + 1; b <= 19; b++)
            {
                // A selection missing from the map counts as ungrouped, so its model must differ
                // from the other 18. Selections 8 and 13 both map to 3 and must share a model; 9
                // is not in the map and may share with none.
                var grouped = EarringMatch.TryGetValue(a, out var ga) && EarringMatch.TryGetValue(b, out var gb) && ga == gb;
                Assert.True(grouped == (models[a] == models[b]), $"selections {a} and {b}: grouped {grouped}, models {models[a]} / {models[b]}");
            }
    }

    [Fact]
    public void Every_layer_lies_inside_the_face_and_the_mask_marks_skin()
    {
        var layout = Record("FaceLayout");
        var face = Image((string)layout["faceTexture"]!);
        var mask = Image((string)layout["skinMask"]!);
        Assert.True(face.Width >= 512 && face.Height >= 512);
        // Equal sizes let one pair of coordinates address the same spot in the face and in the
        // mask.
        Assert.Equal((face.Width, face.Height), (mask.Width, mask.Height));
        var starts = new Dictionary<int, (int X, int Y)>();
        // The keys are the facePart numbers of the flat layers, so a layer's own number finds its
        // start position.
        foreach (var (part, field) in new[] { (0, "eyeballStartPosition"), (1, "eyeMakeupStartPosition"), (2, "cheekMakeupStartPosition"), (3, "lipStartPosition") })
            starts[part] = ((int)layout[field]![0]!, (int)layout[field]![1]!);
        var checkedLayers = 0;
        foreach (var key in KeysWithLabel("SingleLevelConfig"))
            foreach (var p in Record(key)["singleParts"]!)
            {
                var fp = (int)p["facePart"]!;
                // Hair and earrings are models with no place on the flat face picture, so they are
                // passed over.
                if (fp > 3) continue;
                var img = Image((string)p["texture"]!);
                var (x, y) = starts[fp];
                // Touching the edge is allowed: a start of 400 with a width of 112 exactly fills a
                // face 512 wide.
                Assert.True(x >= 0 && y >= 0 && x + img.Width <= face.Width && y + img.Height <= face.Height, $"{(string)p["texture"]!} leaves the face");
                checkedLayers++;
            }
        // Guards against a loop that checks nothing. Nineteen cheek options and nineteen lip
        // options have at least one flat layer each, which makes 38.
        Assert.True(checkedLayers >= 38);

        // rows counted from the bottom, as the composer counts them; the picture's row 0 is the top
        byte Green(int x, int yFromBottom) => mask.Data[((mask.Height - 1 - yFromBottom) * mask.Width + x) * 4 + 1];
        // Sample points are a layer's start plus an offset into its picture. Green flips the
        // bottom-based y into a top-based row, so y = 0 reads the last row, and the + 1 picks the
        // green byte of the pixel.
        var (eyeX, eyeY) = starts[0];
        var eyeball = Image("Face/Eyeball_04");
        var lips = Image("Face/Lip_01");
        var (lipX, lipY) = starts[3];
        Assert.Equal(0, Green(eyeX + eyeball.Width / 4 + 15, eyeY + eyeball.Height / 2)); // an eye is not skin
        Assert.Equal(0, Green(lipX + lips.Width / 2, lipY + lips.Height / 2));              // the lips are not skin
        // Ten below the height is row 9 from the top after the flip, so this samples close to the
        // upper edge.
        Assert.Equal(0, Green(face.Width / 2, face.Height - 10));                            // the hairline is not skin
        var (cheekX, cheekY) = starts[2];
        Assert.NotEqual(0, Green(cheekX + 70, cheekY + 50));                                 // a cheek is skin
    }

    [Fact]
    public void Levels_have_meaningful_choices_and_the_prettiest_set_scores_highest()
    {
        var total = (int)Record("GameValueConfig")["makeupsTotalCount"]!;
        var keys = KeysWithLabel("LevelConfig").Concat(KeysWithLabel("LevelConfigSpecial")).Concat(KeysWithLabel("LevelConfigXmas"));
        var themes = Record("GameValueConfig")["themeConfig"]!.Select(t => (int)t["themeType"]!).ToHashSet();
        foreach (var key in keys)
        {
            var level = Record(key);
            Assert.False(string.IsNullOrWhiteSpace((string?)level["theme"]));
            Assert.Contains((int)level["themeType"]!, themes);
            var sel = ((JArray)level["selectionsScore"]!).ToList();
            Assert.InRange(sel.Count, 3, 4);
            var numbers = sel.Select(s => (int)s["selectionNumber"]!).ToList();
            Assert.Equal(numbers.Count, numbers.Distinct().Count());
            Assert.All(numbers, n => Assert.InRange(n, 1, total));
            Assert.All(sel, s => Assert.True((int)s["scoreMin"]! <= (int)s["scoreMax"]!));
            // Integer division drops the half, so 5 to 6 averages 5. The list stays parallel to
            // the numbers, so an index found in one is valid in the other.
            var avg = sel.Select(s => ((int)s["scoreMin"]! + (int)s["scoreMax"]!) / 2).ToList();
            var best = avg.IndexOf(avg.Max());
            // The winner must be unique after truncation: ranges 5 to 6 and 5 to 5 tie at 5 and
            // fail, as the order of the list would then decide the best choice.
            Assert.Single(avg, a => a == avg.Max());
            // a deliberately bad option never belongs to the winning set
            var bestNumber = numbers[best];
            // A selection number covers all four stations, so a winner of 6 has its cheek, lip,
            // earring and hair options checked.
            foreach (var p in Prefixes)
                Assert.False((bool)Record($"{p}_{bestNumber}")["isHurt"]!, $"{key}: best selection {bestNumber} has a hurting {p}");
        }
        // a few deliberately bad choices exist at all
        Assert.InRange(KeysWithLabel("SingleLevelConfig").Count(k => (bool)Record(k)["isHurt"]!), 3, 12);
    }

    [Fact]
    public void Game_value_record_carries_its_defaults_and_resolving_references()
    {
        var gv = Record("GameValueConfig");
        Assert.Equal(19, (int)gv["makeupsTotalCount"]!);
        Assert.Equal(5f, (float)gv["selectDuration"]!);
        // Compared to three decimals, since 0.6 has no exact binary form.
        Assert.Equal(0.6f, (float)gv["opponentMakeupTime"]!, 3);
        Assert.Equal(4, (int)gv["specialLevelOffset"]!);
        Assert.Equal(3, (int)gv["finishTypeLevelOffset"]!);
        Assert.Equal(10f, (float)gv["finishTypeSelectDuration"]!);
        var surroundings = (JArray)gv["surroundingsConfig"]!;
        Assert.Equal(4, surroundings.Count);
        foreach (var s in surroundings)
        {
            Assert.False(string.IsNullOrWhiteSpace((string?)s["name"]));
            foreach (var f in new[] { "icon", "bg", "bg2", "girlSketch" }) AssertRef((string?)s[f], "sprite");
            // Channels are fractions, so a colour written on a 0 to 255 scale fails. All four must
            // be present, alpha included, because casting a missing one throws.
            foreach (var f in new[] { "nameColor", "titleColor" })
                foreach (var ch in new[] { "r", "g", "b", "a" }) Assert.InRange((float)s[f]![ch]!, 0f, 1f);
        }
        foreach (var s in gv["specialLevelConfigs"]!)
        {
            foreach (var f in new[] { "iconBottom", "iconMiddle", "iconTop" }) AssertRef((string?)s[f], "sprite");
            AssertRef((string?)s["levelConfig"], "json");
        }
        var finish = gv["finishTypeConfigs"]!.ToList();
        // The list must be in this order and starts at 1. Value 0 has no record here, though it
        // does have an icon in the content index, hence four records against five icons.
        Assert.Equal(new[] { 1, 2, 3, 4 }, finish.Select(f => (int)f["type"]!));
        foreach (var f in finish) { AssertRef((string?)f["icon"], "sprite"); Assert.False(string.IsNullOrWhiteSpace((string?)f["name"])); }
        var themes = gv["themeConfig"]!.ToList();
        // Sorted before comparing, so the themes may stand in any order, but a missing or doubled
        // one fails.
        Assert.Equal(new[] { 0, 1, 2 }, themes.Select(t => (int)t["themeType"]!).OrderBy(t => t));
        foreach (var t in themes) AssertRef((string?)t["bg"], "sprite");
    }

    [Fact]
    public void Scene_keys_the_parts_look_up_exist()
    {
        var index = Record("ContentIndex");
        AssertRef((string?)index["xmasBg"], "sprite");
        foreach (var list in new[] { "bordIcons", "emojis", "praiseWords", "rivalHeads", "skinColorIcons", "finishTypeIcons", "danBadges", "danBars", "bags" })
            foreach (var k in index[list]!) AssertRef((string?)k, "sprite");
        Assert.Equal(4, index["bordIcons"]!.Count());
        Assert.Equal(4, index["emojis"]!.Count());
        Assert.True(index["rivalHeads"]!.Count() >= 5);
        Assert.Equal(4, index["skinColorIcons"]!.Count());
        Assert.Equal(5, index["finishTypeIcons"]!.Count()); // indexed by move value, the plain hit included
        Assert.Equal(5, index["danBadges"]!.Count());
        Assert.Equal(6, index["praiseWords"]!.Count());
        // Words and sounds are kept at equal length so that an index valid in one list is valid in
        // the other.
        Assert.Equal(index["praiseWords"]!.Count(), index["praiseAudios"]!.Count());
        foreach (var a in index["praiseAudios"]!) Assert.Contains((string)a!, AudiosName);
        foreach (var k in index["music"]!) AssertRef((string?)k, "audio");
        foreach (var k in new[] { "UI/Switch_On", "UI/Switch_Off", "UI/Diamond", "UI/Heart", "UI/VideoMark", "UI/Logo", "UI/Toast", "UI/MultiplierBar", "UI/MultiplierPointer", "UI/RateCard", "UI/LevelCell_On", "UI/LevelCell_Off" })
            AssertRef(k, "sprite");
        foreach (var k in new[] { "Runner", "Track", "LikeTower", "RankStand", "RankRing", "Building_0", "Building_1", "Building_2", "Building_3", "Building_6" })
            AssertRef(k, "model");
        for (var t = 1; t <= 5; t++) AssertRef($"Crown_{t}", "model");
    }

    /// <summary>
    /// The cases sit on both sides of the band edges: 78 gives 5 and 79 gives 4, so that edge lies
    /// above 78 and no higher than 79. A 680 pixel bar centred on 0 reaches from -340 to 340, so
    /// the outermost cases at 320 still fall on the picture.
    /// </summary>
    [Theory]
    [InlineData(-320, 2)]
    [InlineData(-279, 2)]
    [InlineData(-278, 3)]
    [InlineData(-184, 3)]
    [InlineData(-183, 4)]
    [InlineData(-87, 4)]
    [InlineData(-86, 5)]
    [InlineData(0, 5)]
    [InlineData(78, 5)]
    [InlineData(79, 4)]
    [InlineData(175, 3)]
    [InlineData(269, 3)]
    [InlineData(270, 2)]
    [InlineData(320, 2)]
    public void Multiplier_bar_artwork_matches_the_pointer_bands(int pointerX, int multiple)
    {
        var bands = Record("ContentIndex")["multiplierBands"]!;
        // A band includes its lower end and excludes its upper one, so neighbours can share an
        // edge value. Single throws if bands overlap or leave a gap at the tested position.
        var band = bands.Single(b => pointerX >= (float)b["from"]! && pointerX < (float)b["to"]!);
        Assert.Equal(multiple, (int)band["multiple"]!);
        // the bar is drawn centred, one picture pixel per pointer unit
        Assert.Equal(680, Image("UI/MultiplierBar").Width);
    }

    [Fact]
    public void Every_model_lists_parents_first_and_its_meshes_and_textures_resolve()
    {
        var models = Catalogue.Value.Values.Where(e => (string)e["type"]! == "model").ToList();
        Assert.True(models.Count >= 19 + 9 + 5 + 7);
        foreach (var e in models)
        {
            var doc = JObject.Parse(File.ReadAllText(Path.Combine(Assets, (string)e["file"]!)));
            var nodes = ((JArray)doc["nodes"]!).ToList();
            Assert.Equal(-1, (int)nodes[0]["parent"]!);
            for (var i = 0; i < nodes.Count; i++)
            {
                var n = nodes[i];
                var parent = (int)n["parent"]!;
                // A parent must appear earlier in the list, which rules out cycles and lets a
                // reader build the tree in one pass. Only node 0 may be without a parent: node 3
                // fails with parent 3, 5 or -1.
                Assert.True(parent < i && (parent >= 0 || i == 0), $"{(string)e["key"]!}: node {i} has parent {parent}");
                foreach (var f in new[] { "position", "rotation", "scale" }) Assert.Equal(3, n[f]!.Count());
                // A node without geometry must say so with an explicit null; leaving the property
                // out would throw here. Its material is then not looked at.
                if (n["mesh"]!.Type == JTokenType.Null) continue;
                var mesh = Path.Combine(Assets, (string)n["mesh"]!);
                Assert.True(File.Exists(mesh), $"missing mesh {(string)n["mesh"]!}");
                // The mesh is a path below the assets folder, while the texture is a catalogue
                // key. An untextured material passes, as only a string value is resolved.
                if (n["material"]!["texture"] is JValue { Type: JTokenType.String } tex) AssertRef((string)tex!, "texture");
            }
        }
    }

    [Fact]
    public void Meshes_are_triangles_with_indices_in_range()
    {
        // Goes through the folder instead of the models, so a mesh that no node refers to is
        // checked as well.
        foreach (var file in Directory.GetFiles(Path.Combine(Assets, "models", "meshes"), "*.obj"))
        {
            int v = 0, vt = 0, vn = 0, faces = 0;
            foreach (var line in File.ReadLines(file))
            {
                // The trailing space keeps "v " from also matching the vt and vn lines. The
                // counters hold what has been read so far, so a face may only use points declared
                // above it.
                if (line.StartsWith("v ", StringComparison.Ordinal)) v++;
                else if (line.StartsWith("vt ", StringComparison.Ordinal)) vt++;
                else if (line.StartsWith("vn ", StringComparison.Ordinal)) vn++;
                else if (line.StartsWith("f ", StringComparison.Ordinal))
                {
                    var corners = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToList();
                    Assert.Equal(3, corners.Count);
                    foreach (var c in corners)
                    {
                        // A corner must be a full position/texture/normal triple such as 3/1/2.
                        // Indices start at 1; a form like 3//2 fails in the parse, and negative
                        // relative indices fail the range check.
                        var idx = c.Split('/').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                        Assert.True(idx[0] >= 1 && idx[0] <= v && idx[1] >= 1 && idx[1] <= vt && idx[2] >= 1 && idx[2] <= vn, $"{Path.GetFileName(file)}: {c}");
                    }
                    faces++;
                }
            }
            Assert.True(faces > 0, $"{Path.GetFileName(file)} has no faces");
        }
    }

    /// <summary>
    /// Maps each node's path to the node in a single pass, which works only because parents come
    /// first: a child reads the path already stored for its parent. The root gets an empty path and
    /// its name is left out, so Text under Name under the root becomes "Name/Text".
    /// </summary>
    private static Dictionary<string, JToken> NodesByPath(string key)
    {
        var nodes = ((JArray)Record(key, "model")["nodes"]!).ToList();
        var paths = new string[nodes.Count];
        var result = new Dictionary<string, JToken>();
        for (var i = 0; i < nodes.Count; i++)
        {
            var parent = (int)nodes[i]["parent"]!;
            // paths are relative to the root, as the scene code names children
            paths[i] = parent < 0 ? "" : (paths[parent].Length == 0 ? "" : paths[parent] + "/") + (string)nodes[i]["name"]!;
            // If two siblings share a name, the later one replaces the earlier one in the map.
            result[paths[i]] = nodes[i];
        }
        return result;
    }

    [Theory]
    [InlineData("Runner", "ModelRoot/ModelNoAni/Model/Face_01", "ModelRoot/ModelNoAni/Model/Bone014/Bone007/FlyEffect", "ModelRoot/ModelNoAni/Model/Bip001/HeadBone/Crown",
        "ModelRoot/ModelNoAni/Model/UpEffect", "ModelRoot/ModelNoAni/Model/HitEffect", "ModelRoot/ModelNoAni/Model/BlowEffect", "ModelRoot/ModelNoAni/Model/fx_spit",
        "ModelRoot/ModelNoAni/Model/fx_smash", "ModelRoot/ModelNoAni/Model/fx_Kiss", "Name/Text", "Heart/Scale", "Heart/BigHeart",
        "EmojiRoot/Hair", "EmojiRoot/Eye", "EmojiRoot/Lip", "EmojiRoot/Nose", "EmojiRoot/Earring")]
    [InlineData("Track", "ChangeGroup/Station_0/Icon", "ChangeGroup/Station_3/Icon", "Finish/Stop")]
    [InlineData("LikeTower", "BodyRoot/HeadPos", "HeadRoot/TitleCity/TitleCity_3", "Dumbbell/Current/Scale", "LastBest", "HeartScale/Marker/Scale",
        "HeartRoot/Heart/Scale", "HeartRoot/Hammer/Scale/fx_heart")]
    [InlineData("RankStand", "NameRoot/Name", "HeadRoot/Head", "HeadRoot/LikeRoot/LikeCount", "HeadRoot/LikeRoot/Start")]
    [InlineData("RankRing", "CrownPos", "BoomEffect")]
    public void Templates_carry_the_child_paths_the_scene_code_finds(string key, params string[] paths)
    {
        var nodes = NodesByPath(key);
        foreach (var p in paths) Assert.True(nodes.ContainsKey(p), $"{key} lacks {p}");
    }

    [Fact]
    public void Runner_bone_root_holds_five_crowns_and_the_face_shows_the_face_texture()
    {
        var nodes = ((JArray)Record("Runner", "model")["nodes"]!).ToList();
        // Finds the first node of that name in file order. A missing name gives -1, and using that
        // as an index then throws.
        int Index(string name) => nodes.FindIndex(n => (string)n["name"]! == name);
        // Lists direct children in file order, so "first child" below means the one listed first
        // in the model.
        List<int> Children(int i) => Enumerable.Range(0, nodes.Count).Where(k => (int)nodes[k]["parent"]! == i).ToList();
        var model = Index("Model");
        var face = Index("Face_01");
        Assert.Equal(model, (int)nodes[face]["parent"]!);
        Assert.Equal("Face/Base", (string)nodes[face]["material"]!["texture"]!);
        // the bone root is the first child of the first child of the face's parent
        var boneRoot = Children(Children(model)[0])[0];
        // Single demands exactly one Crown directly under the bone root; a Crown deeper down or on
        // another branch does not count.
        var crown = Children(boneRoot).Single(c => (string)nodes[c]["name"]! == "Crown");
        Assert.Equal(5, Children(crown).Count);
        // Together with the check below, this places Bone014 directly under the model and not
        // directly under the model's first child.
        Assert.Contains(Children(model), c => (string)nodes[c]["name"]! == "Bone014");
        // the first layer under the model should not hold the body, or hiding the head would hide her
        Assert.DoesNotContain(Children(Children(model)[0]), c => (string)nodes[c]["name"]! == "Bone014");
    }
}
