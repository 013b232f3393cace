/*
 * Pins down the order in which PlayerStateMachine enters, updates and exits its states. Two
 * Recorder states write their calls into one shared list, so a test can compare the whole sequence
 * at once. ChangeState only asks for a state; each DoWork call plays one frame, entering a newly
 * chosen state before updating it. The machine is built without the runner's own states, so it
 * knows only the two recorders.
 */
using Pelmora.Engine;
using Pelmora.Game.Battle;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Battle;

public class PlayerStateMachineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the loop already exists when the
    /// constructor creates its GameObject.
    /// </summary>
    private readonly GameLoop _loop = GameLoop.CreateHeadless();
    private readonly LogCapture _log = new();
    private readonly List<string> _calls = new();
    private readonly PlayerStateMachine _machine;
    private readonly Recorder _idle;
    private readonly Recorder _run;

    public PlayerStateMachineTests()
    {
        var runner = new GameObject("Runner").AddComponent<Player>();
        _machine = new PlayerStateMachine(runner, withRunnerStates: false);
        _idle = new Recorder("idle", _calls);
        _run = new Recorder("run", _calls);
        _machine.Register(PlayerStateType.Idle, _idle);
        _machine.Register(PlayerStateType.Run, _run);
    }

    public void Dispose()
    {
        _log.Dispose();
        _loop.Dispose();
    }

    [Fact]
    public void A_change_asked_for_between_frames_enters_on_the_next_work_without_exiting_the_old_state()
    {
        _machine.ChangeState(PlayerStateType.Idle);
        Assert.Empty(_calls);
        _machine.DoWork();
        // Asked for outside an update, the change logs nothing yet, and "idle.exit" is missing
        // from the final sequence too.
        _machine.ChangeState(PlayerStateType.Run);
        Assert.Equal(new[] { "idle.enter", "idle.update" }, _calls);
        _machine.DoWork();
        Assert.Equal(new[] { "idle.enter", "idle.update", "run.enter", "run.update" }, _calls);
    }

    [Fact]
    public void A_change_made_during_an_update_exits_that_state_at_once_and_enters_the_new_one_next_frame()
    {
        _machine.ChangeState(PlayerStateType.Idle);
        // Asked for inside an update, the same change logs "idle.exit" before DoWork returns,
        // while the entry still waits for the next call.
        _idle.OnUpdate = () => _machine.ChangeState(PlayerStateType.Run);
        _machine.DoWork();
        Assert.Equal(new[] { "idle.enter", "idle.update", "idle.exit" }, _calls);
        _idle.OnUpdate = null;
        _machine.DoWork();
        Assert.Equal(new[] { "idle.enter", "idle.update", "idle.exit", "run.enter", "run.update" }, _calls);
    }

    [Fact]
    public void Asking_for_the_current_state_again_does_not_enter_it_twice()
    {
        _machine.ChangeState(PlayerStateType.Run);
        _machine.DoWork();
        _machine.ChangeState(PlayerStateType.Run);
        _machine.DoWork();
        // The repeat is now asked for from inside the update, the path that would otherwise exit
        // the state. Three DoWork calls must leave one entry, three updates and no exit.
        _run.OnUpdate = () => _machine.ChangeState(PlayerStateType.Run);
        _machine.DoWork();
        Assert.Equal(new[] { "run.enter", "run.update", "run.update", "run.update" }, _calls);
    }

    [Fact]
    public void An_unregistered_state_is_refused_with_a_log_line_and_a_taken_key_keeps_its_first_state()
    {
        _machine.ChangeState(PlayerStateType.Idle);
        _machine.DoWork();
        // Makeup was not registered, so the request is refused and Idle keeps updating.
        _machine.ChangeState(PlayerStateType.Makeup);
        // The key is taken, so "other" must not show up in the calls.
        _machine.Register(PlayerStateType.Idle, new Recorder("other", _calls));
        _machine.DoWork();
        Assert.Contains("转换失败", _log.Infos);
        Assert.Equal(new[] { "idle.enter", "idle.update", "idle.update" }, _calls);
        Assert.Same(_machine, _idle.machine);
    }

    private sealed class Recorder : PlayerState
    {
        private readonly string _name;
        /// <summary>
        /// Both recorders hold the same list, which keeps their calls in true order across states.
        /// </summary>
        private readonly List<string> _calls;

        public Recorder(string name, List<string> calls)
        {
            _name = name;
            _calls = calls;
        }

        public Action? OnUpdate { get; set; }

        public override void EnterState() => _calls.Add(_name + ".enter");

        public override void UpdateState()
        {
            _calls.Add(_name + ".update");
            // The callback runs after the update is logged, so anything it triggers, such as an
            // exit, appears behind it in the list.
            OnUpdate?.Invoke();
        }

        public override void ExitState() => _calls.Add(_name + ".exit");
    }
}
