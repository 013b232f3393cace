using Newtonsoft.Json.Linq;

namespace Pelmora.Content;

/// <summary>
/// Catalogue entries of the object templates that the game builds in code ("screen" and "prefab"). Each points at
/// a small descriptor naming the builder, so the catalogue stays a plain list of files while the layout lives
/// with the code that reacts to it.
/// </summary>
internal static class Templates
{
    /// <summary>Key and type of every code-built template, grouped by the subsystem that registers the builder.</summary>
    public static readonly (string Key, string Type)[] All =
    {
        // home and settings
        ("Prefabs/Bgm", "prefab"),
        ("Screens/CanvasLoading", "screen"),
        ("Screens/CanvasHome", "screen"),
        ("Screens/CanvasSetting", "screen"),
        ("Screens/CanvasSkinColor", "screen"),

        // progression
        ("Screens/CanvasTheme", "screen"),
        ("Screens/CanvasDanSchedule", "screen"),
        ("Screens/CanvasSubjectSchedule", "screen"),
        ("Screens/CanvasUnlockSurrounding", "screen"),
        ("Screens/CanvasObtainDiamond", "screen"),
        ("Prefabs/RankTower", "prefab"),

        // battle
        ("Screens/CanvasRate", "screen"),
        ("Screens/CanvasChoosePanel", "screen"),
        ("Screens/CanvasSelectEndType", "screen"),
        ("Screens/CanvasEnd", "screen"),
        ("Screens/CanvasEffect", "screen"),
    };

    public static void Build(ContentOutput o)
    {
        foreach (var (key, type) in All)
        {
            var file = "templates/" + key.Replace('/', '_') + ".json";
            o.AddFile(file, Json.Bytes(new JObject { ["builder"] = key, ["type"] = type }));
            o.Register(key, type, file, new[] { type == "screen" ? "Screen" : "Prefab" });
        }
    }
}
