using Pelmora.Engine.Assets;

namespace Pelmora.Game.Battle;

/// <summary>The battle screens' template keys; <see cref="Register"/> puts their builders in the template registry.</summary>
public static class BattleScreens
{
    public const string ChoosePanel = "Canvas/ChoosePanel";

    /// <summary>In the order the start-up sequence should create them (later ones draw above earlier ones).</summary>
    public static readonly IReadOnlyList<string> Keys = new[] { ChoosePanel };

    public static void Register()
    {
        TemplateRegistry.Register(ChoosePanel, ChoosePanelTemplate.Build);
    }
}
