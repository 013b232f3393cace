using Pelmora.Engine.Assets;

namespace Pelmora.Game.Progression.Templates;

/// <summary>The catalogue keys of the progression screens and the rank tower, and their builders.</summary>
public static class ProgressionTemplates
{
    public const string DanScheduleKey = DanScheduleScreen.Key;
    public const string SubjectScheduleKey = SubjectScheduleScreen.Key;
    public const string ThemeKey = ThemeScreen.Key;
    public const string UnlockSurroundingKey = UnlockSurroundingScreen.Key;
    public const string ObtainDiamondKey = ObtainDiamondScreen.Key;
    public const string RankTowerKey = RankTowerTemplate.Key;

    /// <summary>The screens in the order the start-up creates them.</summary>
    public static readonly string[] ScreenKeys = { ThemeKey, DanScheduleKey, SubjectScheduleKey, UnlockSurroundingKey, ObtainDiamondKey };

    /// <summary>Registers every builder; safe to call again.</summary>
    public static void Register()
    {
        TemplateRegistry.Register(DanScheduleKey, DanScheduleScreen.Build);
        TemplateRegistry.Register(SubjectScheduleKey, SubjectScheduleScreen.Build);
        TemplateRegistry.Register(ThemeKey, ThemeScreen.Build);
        TemplateRegistry.Register(UnlockSurroundingKey, UnlockSurroundingScreen.Build);
        TemplateRegistry.Register(ObtainDiamondKey, ObtainDiamondScreen.Build);
        TemplateRegistry.Register(RankTowerKey, RankTowerTemplate.Build);
    }
}
