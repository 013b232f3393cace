using Pelmora.Engine;

namespace Pelmora.Game.Battle;

/// <summary>
/// A runner's three states. A change asked for outside <see cref="DoWork"/> is entered on the next frame and the
/// old state gets no exit call; a change made during a state's update exits that state at once.
/// </summary>
public sealed class PlayerStateMachine
{
    private readonly Dictionary<PlayerStateType, PlayerState> _dic = new();
    private PlayerState? _currentState;
    private PlayerState? _lastState;
    public readonly Player player;
    private readonly Transform _transform;

    public PlayerStateMachine(Player player)
        : this(player, true)
    {
    }

    /// <summary>A machine without the runner's own states (tests register their own).</summary>
    internal PlayerStateMachine(Player player, bool withRunnerStates)
    {
        this.player = player;
        _transform = player.Transform;
        if (!withRunnerStates) return;
        Register(PlayerStateType.Idle, new PlayerIdleState());
        Register(PlayerStateType.Run, new PlayerRunState());
        Register(PlayerStateType.Makeup, new PlayerMakeuplyState());
        ChangeState(PlayerStateType.Idle);
    }

    public Transform Transform => _transform;

    /// <summary>The state asked for last (entered on the next frame if it is new).</summary>
    public PlayerStateType? CurrentType { get; private set; }

    public void Register(PlayerStateType key, PlayerState state)
    {
        if (_dic.ContainsKey(key)) return;
        state.machine = this;
        _dic[key] = state;
    }

    public void ChangeState(PlayerStateType key)
    {
        if (!_dic.TryGetValue(key, out var state))
        {
            Log.Info("转换失败");
            return;
        }

        _currentState = state;
        CurrentType = key;
    }

    public void DoWork()
    {
        if (!ReferenceEquals(_lastState, _currentState))
        {
            _currentState?.EnterState();
            _lastState = _currentState;
        }

        _lastState?.UpdateState();
        if (!ReferenceEquals(_currentState, _lastState)) _lastState?.ExitState();
    }
}
