/*
 * Carries out the rank tower's orders in the race scene by forwarding them to the player, scenery
 * and camera managers. It keeps no state: the manager is looked up anew at each use, and when it
 * or the runner is missing, properties give null and methods do nothing.
 */
using Pelmora.Engine;
using Pelmora.Game.Battle;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Scenes;

/// <summary>What the rank tower directs in the race scene: the two runners, the level's props and the camera.</summary>
public sealed class RaceRankStage : IRankStage
{
    /// <summary>
    /// HasInstance is asked first so that Instance is read only when a manager exists.
    /// </summary>
    private static Battle.Player? Runner => PlayerManager.HasInstance ? PlayerManager.Instance.player : null;

    private static Battle.Player? Rival => PlayerManager.HasInstance ? PlayerManager.Instance.rival : null;

    public Transform? Player => Runner?.Transform;

    public Transform? PlayerModel => Runner?.model;

    public void TogglePlayerHeadMesh(bool show) => Runner?.ToggleHeadMesh(show);

    public void TogglePlayerCrown(bool show) => Runner?.ToggleCrown(show);

    public void ShowPlayerUpEffect() => Runner?.ShowUpEffect();

    public void PlayerRestWon() => Runner?.RestWon();

    public void ToggleRival(bool show) => Rival?.GameObject.SetActive(show);

    public void ToggleRivalHeadMesh(bool show) => Rival?.ToggleHeadMesh(show);

    public void ToggleGround(bool show)
    {
        if (SceneMrg.HasInstance) SceneMrg.Instance.ToggleGround(show);
    }

    public void CameraStep(int step)
    {
        if (CameraManager.HasInstance) CameraManager.Instance.SetCamera(step, null);
    }
}
