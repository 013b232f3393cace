using Pelmora.Engine;
using Pelmora.Engine.Particles;
using Pelmora.Game.Home;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Battle;

/// <summary>The hammer of the like tower; its clip's events launch the weight and start the rank climb.</summary>
public sealed class ResultCtrl : Behaviour
{
    public void ShowResult()
    {
        SceneMrg.Instance.DoHeartResult();
        var fx = Transform.Find("Scale/fx_heart");
        if (fx is not null)
        {
            fx.GameObject.SetActive(true);
            foreach (var ps in fx.GameObject.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
        }

        SoundController.PlayClip(AudiosName.HeartHammer, true);
        RankManager.Instance.GoToTargetRank();
    }

    public void Jump() => SoundController.PlayClip(AudiosName.HeartBounce, true);
}
