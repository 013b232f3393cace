/*
 * Passes the rank tower's requests on to PlayerManager, SceneMrg and CameraManager. It keeps no
 * state: each call looks its target up again, and where a manager or runner is missing, properties
 * give null and methods do nothing.
 */
using Pelmora.Engine;
using Pelmora.Game.Battle;

namespace Pelmora.Game.Progression;

/// <summary>The game scene's runners, props and camera as the rank tower directs them.</summary>
public sealed class GameRankStage : IRankStage
{
    /// <summary>
    /// HasInstance is checked before Instance is touched, here and in the other lookups, so a scene
    /// without the manager yields null.
    /// </summary>
    private static Player? PlayerRunner => PlayerManager.HasInstance ? PlayerManager.Instance.player : null;

    private static Player? Rival => PlayerManager.HasInstance ? PlayerManager.Instance.rival : null;

    public Transform? Player => PlayerRunner?.Transform;

    public Transform? PlayerModel => PlayerRunner?.model;

    public void TogglePlayerHeadMesh(bool show) => PlayerRunner?.ToggleHeadMesh(show);

    public void TogglePlayerCrown(bool show) => PlayerRunner?.ToggleCrown(show);

    public void ShowPlayerUpEffect() => PlayerRunner?.ShowUpEffect();

    public void PlayerRestWon() => PlayerRunner?.RestWon();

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
