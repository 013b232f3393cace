using System.Numerics;

namespace Pelmora.Engine.UI;

/// <summary>A screen part that closes or goes back when the player presses Escape.</summary>
public interface IBackHandler
{
    /// <summary>Handles the back key; false lets a screen further down handle it.</summary>
    bool OnBack();
}
