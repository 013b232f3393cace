using Pelmora.Engine;

namespace Pelmora.Game.Battle;

/// <summary>Receives the runner clips' events on the animated model.</summary>
public sealed class AnimEvent : Behaviour
{
    public Action? ColideRival;
    public Action? SpitRival;
    public Action? SmashRival;
    public Action? KissRival;

    public void Colide() => ColideRival?.Invoke();

    public void Spit() => SpitRival?.Invoke();

    public void Smash() => SmashRival?.Invoke();

    public void Kiss() => KissRival?.Invoke();

    /// <summary>The end of the loser's flight: the model is gone from the track.</summary>
    public void FlyEnd() => GameObject.SetActive(false);
}
