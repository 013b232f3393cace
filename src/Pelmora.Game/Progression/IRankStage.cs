using Pelmora.Engine;

namespace Pelmora.Game.Progression;

/// <summary>
/// What the rank tower directs on the rest of the game scene while it shows: the player's runner, the rival,
/// the level props and the camera. The scene that builds the tower hands it one; without it the tower still
/// builds, rises and raises its events.
/// </summary>
public interface IRankStage
{
    /// <summary>The player character; the tower is placed so stand 0's head marker sits on it.</summary>
    Transform? Player { get; }

    /// <summary>The player's model, turned over while she takes the crown.</summary>
    Transform? PlayerModel { get; }

    void TogglePlayerHeadMesh(bool show);

    void TogglePlayerCrown(bool show);

    void ShowPlayerUpEffect();

    void PlayerRestWon();

    void ToggleRival(bool show);

    void ToggleRivalHeadMesh(bool show);

    /// <summary>The level's props (track, buildings, like tower).</summary>
    void ToggleGround(bool show);

    void CameraStep(int step);
}
