namespace Pelmora.Game.Autoplay;

/// <summary>
/// Plays one screen (or one moment of the level) for the autoplay bot: looks whether its screen is up and, if
/// so, presses what a player would press there — through the real UI, never by calling the screen's code.
/// </summary>
public interface IAutoplayDriver
{
    string Name { get; }

    /// <summary>Called every frame while the bot is not waiting on an earlier press; true when it acted.</summary>
    bool TryAct(AutoplayBot bot);
}
