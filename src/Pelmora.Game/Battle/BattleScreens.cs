using Pelmora.Engine.Assets;

namespace Pelmora.Game.Battle;

/// <summary>The battle screens' template keys; <see cref="Register"/> puts their builders in the template registry.</summary>
public static class BattleScreens
{
    public const string ChoosePanel = "Screens/CanvasChoosePanel";
    public const string Rate = "Screens/CanvasRate";
    public const string SelectEndType = "Screens/CanvasSelectEndType";
    public const string End = "Screens/CanvasEnd";
    public const string Effect = "Screens/CanvasEffect";

    /// <summary>Registers every builder; safe to call again (a builder registered twice is simply replaced).</summary>
    public static void Register()
    {
        TemplateRegistry.Register(ChoosePanel, ChoosePanelTemplate.Build);
        TemplateRegistry.Register(Rate, RateTemplate.Build);
        TemplateRegistry.Register(SelectEndType, SelectEndTypeTemplate.Build);
        TemplateRegistry.Register(End, EndTemplate.Build);
        TemplateRegistry.Register(Effect, EffectTemplate.Build);
    }
}
