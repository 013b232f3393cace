/*
 * Builds the JSON records for makeup options, levels, face layout and game values, and adds them
 * to a ContentOutput. Build is the entry point: it writes an option for each look and category,
 * then draws the ordinary, special and Christmas levels, then the two configuration records. Draw
 * picks the look numbers of a level and Level ranks them by Beauty to give score ranges. The level
 * loops share one seeded Random, so their order and the number of calls they make decide every
 * later level. Texture and icon keys are plain strings that must match the keys the pictures are
 * stored under.
 */
using Newtonsoft.Json.Linq;

namespace Pelmora.Content;

/// <summary>Level, option and tuning records. Field names are the ones the game's records carry.</summary>
internal static class Records
{
    /// <summary>
    /// The index is the option category, 0 to 3, as used in Option's switch and Build's loop;
    /// reordering the names would attach them to the wrong parts.
    /// </summary>
    public static readonly string[] Prefixes = { "SingleCheek", "SingleLip", "SingleEarring", "SingleHair" };

    // FacePart values as the composer numbers them.
    private const int Eyeball = 0, EyeMakeup = 1, CheekMakeup = 2, Lip = 3, Hair = 4, Earring = 5;

    public static string IconKey(string prefix, int n) => $"Icon/{prefix}_{n}";

    /// <summary>
    /// Pads to two digits, unlike IconKey: look 7 gives Hair_07 here but Icon/SingleHair_7 there.
    /// </summary>
    public static string HairModelKey(int n) => $"Hair_{n:00}";

    /// <summary>
    /// Both keys are present in the result; the one that does not apply holds a null value.
    /// </summary>
    public static JObject Part(int facePart, string? texture, string? jewelry) =>
        new() { ["facePart"] = facePart, ["texture"] = texture, ["jewelry"] = jewelry };

    public static JObject Option(int category, Look l)
    {
        var parts = new JArray();
        bool hurt;
        switch (category)
        {
            // The one category that can hold several parts: the cheek is a fixed entry, while eye
            // shadow and iris join if the look has them. That gives one to three parts under a
            // single icon.
            case 0:
                parts.Add(Part(CheekMakeup, $"Face/Cheek_{l.Number:00}", null));
                if (l.EyeShadow != null) parts.Add(Part(EyeMakeup, $"Face/EyeMakeup_{l.Number:00}", null));
                if (l.Iris != null) parts.Add(Part(Eyeball, $"Face/Eyeball_{l.Number:00}", null));
                hurt = l.CheekHurt;
                break;
            case 1:
                parts.Add(Part(Lip, $"Face/Lip_{l.Number:00}", null));
                hurt = l.LipHurt;
                break;
            case 2:
                parts.Add(Part(Earring, null, Looks.EarringModelKey(l.Number)));
                hurt = l.EarringHurt;
                break;
            default:
                parts.Add(Part(Hair, null, HairModelKey(l.Number)));
                hurt = l.HairHurt;
                break;
        }
        return new JObject { ["icon"] = IconKey(Prefixes[category], l.Number), ["isHurt"] = hurt, ["singleParts"] = parts };
    }

    /// <summary>
    /// Read by index for the 24 ordinary levels in Build, so raising that loop's count needs more
    /// names here.
    /// </summary>
    private static readonly string[] LevelThemes =
    {
        "First Date", "Beach Day", "Party Night", "Back to School", "Summer Picnic", "Pop Star", "Garden Tea",
        "Movie Premiere", "Rainy Café", "Music Festival", "Prom Queen", "Road Trip", "Fashion Week", "Birthday Bash",
        "Ice Rink", "Sunset Cruise", "Cosplay Fair", "Wedding Guest", "Spa Day", "Talent Show", "Theme Park",
        "Royal Visit", "Dance Battle", "Graduation",
    };

    /// <summary>Ranges by rank in the level: the prettiest set always earns the most.</summary>
    private static JObject Selection(int number, int rank, bool extra)
    {
        // The ranges do not overlap, so a lower-ranked set cannot tie with a better one. An extra
        // set starts at 9 instead of 8, and rank 3 or beyond gets 1 to 3.
        var (min, max) = rank switch { 0 => extra ? (9, 10) : (8, 10), 1 => (6, 7), 2 => (4, 5), _ => (1, 3) };
        return new JObject { ["selectionNumber"] = number, ["isExtra"] = extra, ["scoreMin"] = min, ["scoreMax"] = max };
    }

    /// <summary>A level from its selection numbers; they are ranked by how good each set looks.</summary>
    public static JObject Level(string theme, int themeType, IReadOnlyList<int> numbers, bool bestIsExtra)
    {
        // Equal Beauty is settled by the lower number, which keeps the ranking repeatable.
        var ranked = numbers.OrderByDescending(n => Looks.Get(n).Beauty).ThenBy(n => n).ToList();
        var list = new JArray();
        // keep the authored order so the ranks are not visible from the list position
        foreach (var n in numbers)
        {
            // IndexOf finds the first match, so numbers must be distinct or duplicates would share
            // a rank.
            var rank = ranked.IndexOf(n);
            list.Add(Selection(n, rank, bestIsExtra && rank == 0));
        }
        return new JObject { ["theme"] = theme, ["themeType"] = themeType, ["selectionsScore"] = list };
    }

    /// <summary>Draws selections for a level: no repeats, no two of one earring group, distinct looks.</summary>
    public static List<int> Draw(Random rng, int count, int? signature, ISet<int> avoid)
    {
        // Starts over with a fresh pool when an attempt fails, going on from the rng's current
        // state so the next attempt differs. There is no other way out, so avoid, count and
        // signature must leave at least one valid set.
        while (true)
        {
            var picked = new List<int>();
            if (signature is int s) picked.Add(s);
            var pool = Enumerable.Range(1, 19).Where(n => !avoid.Contains(n) && !picked.Contains(n)).ToList();
            while (picked.Count < count && pool.Count > 0)
            {
                var n = pool[rng.Next(pool.Count)];
                // The number leaves the pool before the two tests, so a rejected one is not tried
                // again and the inner loop must end.
                pool.Remove(n);
                if (picked.Any(p => SameGroup(p, n))) continue;
                // Equal Beauty within a level is ruled out, so the ranking in Level reflects a
                // real difference.
                if (picked.Any(p => Looks.Get(p).Beauty == Looks.Get(n).Beauty)) continue;
                picked.Add(n);
            }
            // An attempt also needs one look with a Beauty of 8 or more, so that a level has a
            // strong best choice.
            if (picked.Count == count && picked.Max(p => Looks.Get(p).Beauty) >= 8) return picked;
        }
    }

    /// <summary>
    /// Numbers without an entry in EarringMatch belong to no group and clash with nothing.
    /// </summary>
    private static bool SameGroup(int a, int b) =>
        Looks.EarringMatch.TryGetValue(a, out var ga) && Looks.EarringMatch.TryGetValue(b, out var gb) && ga == gb;

    /// <summary>
    /// Same order as SceneArt.Specials. SceneArt.SpecialTop repeats these four numbers for the girl
    /// it draws, so change both together.
    /// </summary>
    public static readonly int[] SpecialSignatures = { 12, 10, 15, 18 };

    public static void Build(ContentOutput o)
    {
        foreach (var l in Looks.All)
            for (var cat = 0; cat < 4; cat++)
                o.AddJson($"{Prefixes[cat]}_{l.Number}", $"records/options/{Prefixes[cat]}_{l.Number}.json", Option(cat, l), "SingleLevelConfig");

        var rng = new Random(2024);
        // the signature sets of special levels stay out of ordinary levels so unlocking one feels new
        var reserved = new HashSet<int>(SpecialSignatures);
        for (var i = 0; i < 24; i++)
        {
            // The first two levels offer three sets; from then on each third level offers four. So
            // i = 2, 5, 8 get four, and those are also the levels whose best set is marked extra
            // and whose theme type is 2.
            var count = i < 2 ? 3 : (i % 3 == 2 ? 4 : 3);
            var numbers = Draw(rng, count, null, reserved);
            var level = Level(LevelThemes[i], i % 3, numbers, bestIsExtra: count == 4);
            o.AddJson($"Level_{i + 1:00}", $"records/levels/Level_{i + 1:00}.json", level, "LevelConfig");
        }
        for (var i = 0; i < 4; i++)
        {
            var sp = SceneArt.Specials[i];
            // The level's own signature is placed first by Draw, and the other three are avoided
            // so that a special level does not show another one's set.
            var numbers = Draw(rng, 3, SpecialSignatures[i], new HashSet<int>(SpecialSignatures.Where(s => s != SpecialSignatures[i])));
            o.AddJson($"Special_{i + 1}", $"records/levels/Special_{i + 1}.json", Level(sp.Theme, sp.ThemeType, numbers, false), "LevelConfigSpecial");
        }
        var xmasThemes = new[] { "Snowy Morning", "Gingerbread Party", "Ice Princess", "Christmas Eve", "New Year Sparkle" };
        for (var i = 0; i < 5; i++)
        {
            // Nothing is reserved here, so signature sets may appear. The last level has four sets
            // with an extra, and the theme types run 2, 1, 0, 2, 1.
            var numbers = Draw(rng, i == 4 ? 4 : 3, null, new HashSet<int>());
            o.AddJson($"Xmas_{i + 1}", $"records/levels/Xmas_{i + 1}.json", Level(xmasThemes[i], 2 - i % 3, numbers, i == 4), "LevelConfigXmas");
        }

        o.AddJson("GameValueConfig", "records/GameValueConfig.json", GameValueConfig(), "Config");

        // Positions go through FaceArt.StartPosition and are labelled as measured from the bottom
        // left; sizes are taken from the rectangles unchanged.
        var layout = new JObject
        {
            ["origin"] = "bottom-left",
            ["textureSize"] = new JArray(FaceArt.Size, FaceArt.Size),
            ["eyeMakeupStartPosition"] = Start(FaceArt.EyeMakeupRect),
            ["eyeballStartPosition"] = Start(FaceArt.EyeballRect),
            ["cheekMakeupStartPosition"] = Start(FaceArt.CheekRect),
            ["lipStartPosition"] = Start(FaceArt.LipRect),
            ["eyeMakeupSize"] = new JArray(FaceArt.EyeMakeupRect.Width, FaceArt.EyeMakeupRect.Height),
            ["eyeballSize"] = new JArray(FaceArt.EyeballRect.Width, FaceArt.EyeballRect.Height),
            ["cheekMakeupSize"] = new JArray(FaceArt.CheekRect.Width, FaceArt.CheekRect.Height),
            ["lipSize"] = new JArray(FaceArt.LipRect.Width, FaceArt.LipRect.Height),
            ["faceTexture"] = "Face/Base",
            ["skinMask"] = "Face/Mask",
            ["eyeMakeupTextureList"] = new JArray("Face/EyeMakeup_04"),
            ["eyeballTextureList"] = new JArray("Face/Eyeball_04"),
            ["cheekMakeupTextureList"] = new JArray("Face/Cheek_01"),
            ["lipTextureList"] = new JArray("Face/Lip_01"),
        };
        o.AddJson("FaceLayout", "records/FaceLayout.json", layout, "Config");
    }

    private static JArray Start(SkiaSharp.SKRectI r)
    {
        var (x, y) = FaceArt.StartPosition(r);
        return new JArray(x, y);
    }

    private static JObject GameValueConfig()
    {
        // The picture keys come from the position in SceneArt.All, so reordering that array moves
        // each name to other pictures.
        var surroundings = new JArray();
        for (var i = 0; i < SceneArt.All.Length; i++)
        {
            var s = SceneArt.All[i];
            surroundings.Add(new JObject
            {
                ["name"] = s.Name,
                ["icon"] = $"Scene/Icon_{i}",
                ["bg"] = $"Scene/Bg_{i}",
                ["bg2"] = $"Scene/Bg2_{i}",
                ["girlSketch"] = $"Scene/GirlSketch_{i}",
                ["nameColor"] = Json.Color(s.NameColor),
                ["titleColor"] = Json.Color(s.TitleColor),
            });
        }
        var specials = new JArray();
        for (var i = 0; i < 4; i++)
            specials.Add(new JObject
            {
                ["iconBottom"] = $"Special/Special_{i + 1}_Bottom",
                ["iconMiddle"] = $"Special/Special_{i + 1}_Middle",
                ["iconTop"] = $"Special/Special_{i + 1}_Top",
                ["levelConfig"] = $"Special_{i + 1}",
            });
        var finish = new JArray();
        // Starts at 1, so entry 0 of FinishMoves gets no configuration. The icon key is built from
        // the move's name, which ties renaming a move to its picture's key.
        for (var t = 1; t <= 4; t++)
            finish.Add(new JObject { ["type"] = t, ["icon"] = $"FinishType/{SceneArt.FinishMoves[t].Name}", ["name"] = SceneArt.FinishMoves[t].Name });
        var themes = new JArray();
        for (var t = 0; t < 3; t++)
            themes.Add(new JObject { ["themeType"] = t, ["conceptColor"] = Json.Color(SceneArt.Themes[t].Color), ["bg"] = $"Theme/Theme{t}" });
        // The total of 19 is the same figure as the range of look numbers in Draw; change them
        // together.
        return new JObject
        {
            ["makeupsTotalCount"] = 19,
            ["selectDuration"] = 5.0,
            ["opponentMakeupTime"] = 0.6,
            ["specialLevelOffset"] = 4,
            ["finishTypeLevelOffset"] = 3,
            ["finishTypeSelectDuration"] = 10.0,
            ["surroundingsConfig"] = surroundings,
            ["specialLevelConfigs"] = specials,
            ["finishTypeConfigs"] = finish,
            ["themeConfig"] = themes,
        };
    }
}
