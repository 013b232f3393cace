namespace Pelmora.Game.Scenes;

/// <summary>
/// The screens of the game, by template key, in the order the start-up creates them. Each screen's stream
/// registers its builder (TemplateRegistry) and appends its key here; the home screen belongs among them.
/// </summary>
public static class GameScreens
{
    public static readonly IReadOnlyList<string> Keys = new List<string>
    {
        Home.HomeTemplates.HomeKey,
        Home.HomeTemplates.SettingKey,
        Home.HomeTemplates.SkinColorKey,
        Battle.BattleScreens.Rate,
        Battle.BattleScreens.ChoosePanel,
        Battle.BattleScreens.SelectEndType,
        Battle.BattleScreens.Effect,
        Battle.BattleScreens.End,
        Progression.Templates.ProgressionTemplates.ThemeKey,
        Progression.Templates.ProgressionTemplates.DanScheduleKey,
        Progression.Templates.ProgressionTemplates.SubjectScheduleKey,
        Progression.Templates.ProgressionTemplates.UnlockSurroundingKey,
        Progression.Templates.ProgressionTemplates.ObtainDiamondKey,
    };

    /// <summary>Template of the loading screen, created once per process (empty until one exists).</summary>
    public static string? LoadingScreen = Home.HomeTemplates.LoadingKey;

    /// <summary>Template of the music player, created once per process (empty until one exists).</summary>
    public static string? MusicPlayer = Home.HomeTemplates.BgmKey;
}
