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

    public static IEnumerable<string> Names => Aliases.Keys;

    /// <summary>Every name <c>--scene</c> takes, as help, README and the unknown-scene message list them.</summary>
    public static string Listing
    {
        get
        {
            // The names are collected as the scenes are registered; help may ask before the game has done that.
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
