using Pelmora.Engine;
using Pelmora.Engine.Animation;

namespace Pelmora.Game.Battle;

/// <summary>
/// Keeps the body layer of a runner's animation in step with what she is doing: breathing while she stands,
/// the run cycle while she runs, the makeup pose at a station. The battle's own states play on layer 0 on top.
/// </summary>
public sealed class RunnerPose : Behaviour
{
    public const int BodyLayer = 1;
    public const float Blend = 0.15f;

    private Player? _player;
    private string _pose = "Idle";

    /// <summary>The body pose being shown ("Idle", "Run" or "Makeup").</summary>
    public string Pose => _pose;

    protected override void Start() => _player = GameObject.GetComponent<Player>();

    protected override void LateUpdate()
    {
        if (_player?.animator is not { } animator || !animator.IsActiveAndEnabled) return;
        var pose = _player.moveSpeed <= 0f ? "Idle" : _player.playerStateMachine?.CurrentType switch
        {
            PlayerStateType.Run => "Run",
            PlayerStateType.Makeup => "Makeup",
            _ => "Idle",
        };
        if (ReferenceEquals(pose, _pose)) return;
        _pose = pose;
        if (animator.HasState(BodyLayer, pose)) animator.CrossFade(pose, Blend, BodyLayer);
    }
}
