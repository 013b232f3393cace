using Pelmora.Engine;
using Pelmora.Game.Progression.Preview;
using Pelmora.Game.Scenes;
using Pelmora.Game.Home;

namespace Pelmora.App.Scenes;

/// <summary>Every scene the App can start, by name.</summary>
internal static class SceneRegistry
{
    public const string DefaultScene = GameScene.SceneName;
    public const string BootScene = "Scenes/Boot";

    private static readonly Dictionary<string, string> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["game"] = DefaultScene,
        ["boot"] = BootScene,
    };

    /// <summary>The scenes <c>--scene</c> starts, with what each shows; help, README and the error message list these.</summary>
    public static IReadOnlyList<(string Alias, string Shows)> Known { get; } = new[]
    {
        ("game", "the race (the default)"),
        ("boot", "the title scene with the turning cube"),
        ("ui-gallery", "every UI widget"),
        ("ads-demo", "the desktop shell's banner and rewarded video"),
    };

    public static IEnumerable<string> Names => Known.Select(k => k.Alias).Concat(Aliases.Keys).Distinct(StringComparer.OrdinalIgnoreCase);

    /// <summary>"game, boot, ui-gallery, ads-demo, …": the names as help and the unknown-scene message print them.</summary>
    public static string Listing
    {
        get
        {
            // The other names are collected as the scenes are registered; help may ask before the game has done that.
            if (!_registered) RegisterAll();
            return string.Join(", ", Names);
        }
    }

    private static bool _registered;

    public static void RegisterAll()
    {
        _registered = true;
        GameScene.Register();
        SceneManager.RegisterScene(BootScene, Scenes.BootScene.Build);
        Add("ads-demo", "Scenes/AdsDemo", AdsDemoScene.Build);
        Add("ui-gallery", "Scenes/UiGallery", UiGalleryScene.Build);
        BattlePreviewScene.Register();
        foreach (var page in Enum.GetValues<HomePreviewScene.Page>())
            Add($"{page.ToString().ToLowerInvariant()}-preview", $"Scenes/Preview{page}", HomePreviewScene.Builder(page));
        Add("rank-tower", "Scenes/Preview/RankTower", ProgressionPreview.BuildTower);
        Add("subject-screen", "Scenes/Preview/SubjectSchedule", ProgressionPreview.BuildSubject);
        Add("theme-caption", "Scenes/Preview/ThemeCaption", ProgressionPreview.BuildTheme);
        Add("surroundings-unlock", "Scenes/Preview/SurroundingsUnlock", ProgressionPreview.BuildUnlock);
    }

    /// <summary>Adds a scene the App can start with <c>--scene alias</c>.</summary>
    public static void Add(string alias, string sceneName, Action<Scene> build)
    {
        Aliases[alias] = sceneName;
        SceneManager.RegisterScene(sceneName, build);
    }

    public static string? Resolve(string nameOrAlias)
    {
        if (Aliases.TryGetValue(nameOrAlias, out var n)) return n;
        return SceneManager.IsRegistered(nameOrAlias) ? nameOrAlias : null;
    }
}
