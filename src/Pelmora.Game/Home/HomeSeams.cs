using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Home;

/// <summary>Where the home screens reach into other subsystems' services.</summary>
internal static class HomeSeams
{
    /// <summary>Diamonds in one reward flight; the diamond screen pays a reward out in this many parts.</summary>
    public static int DiamondNum => CanvasObtainDiamondController.DiamondNum;

    /// <summary>Applies a skin colour to the player's face (tests watch it here).</summary>
    public static Action<int> ApplySkinColor { get; set; } = ApplyToPlayerFace;

    /// <summary>The scene's UI input dispatcher, as the start-up sequence captured it.</summary>
    public static EventSystem? CurrentEventSystem =>
        GameEntry.CurrentEventSystem is { } es && Component.IsAlive(es) ? es : EventSystem.Current;

    public static void SetInput(bool on)
    {
        var es = CurrentEventSystem;
        if (es is not null) es.Enabled = on;
    }

    /// <summary>
    /// The player's face in the loaded scene takes the tint at once. Found, not asked for: asking the player manager
    /// for its instance would create an empty one in a scene without a level.
    /// </summary>
    public static void ApplyToPlayerFace(int index)
    {
        var face = GameObject.FindObjectOfType<Battle.PlayerManager>()?.player?.faceMakeup;
        if (face is null)
        {
            Log.Warning("skin colour: no player face in this scene; the colour applies from the next level");
            return;
        }

        face.ChangeTargetColor(index);
    }
}
