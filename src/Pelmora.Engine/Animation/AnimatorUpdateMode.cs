namespace Pelmora.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Follows the game clock (stops with a time scale of 0).</summary>
    Normal,

    /// <summary>Follows real time, for menus shown while the game is paused.</summary>
    UnscaledTime,
}
