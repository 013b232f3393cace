using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>
/// Where the home screens reach into other subsystems' services. Each seam names what it stands for, so it can
/// point at the real service as soon as that exists.
/// </summary>
internal static class HomeSeams
{
    public const string EffectScreen = "CanvasEffectController";
    public const string DiamondScreen = "CanvasObtainDiamondController";

    /// <summary>Diamonds in one reward flight; the diamond screen pays a reward out in this many parts.</summary>
    public const int DiamondNum = 10;

    /// <summary>Applies a skin colour to the player's face.</summary>
    public static Action<int> ApplySkinColor { get; set; } = ApplySkinColorToPlayer;

    /// <summary>The player's face in the scene takes the tint at once (nothing to do before the runners exist).</summary>
    internal static void ApplySkinColorToPlayer(int index)
    {
        if (Battle.PlayerManager.HasInstance) Battle.PlayerManager.Instance.player?.faceMakeup?.ChangeTargetColor(index);
    }

    /// <summary>The scene's UI input dispatcher, captured by the start-up sequence.</summary>
    public static EventSystem? CurrentEventSystem => EventSystem.Current;

    public static void SetInput(bool on)
    {
        var es = CurrentEventSystem;
        if (es is not null) es.Enabled = on;
    }

    /// <summary>A registered screen found by its class name, for screens whose class belongs to another subsystem.</summary>
    public static CanvasBase? FindScreen(string className)
    {
        foreach (var (type, screen) in CanvasBase.DicAllCanvas)
            if (type.Name == className && Component.IsAlive(screen)) return screen;
        return null;
    }
}
