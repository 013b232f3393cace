/*
 * Pins down the delivery rules of CustomEventManager: order, duplicates, removal, changes made
 * during a dispatch, and exceptions. The bus is a singleton shared by the tests, so the
 * constructor clears it before each one. Listener objects append a line to the shared call list,
 * and the tests compare that list with the expected sequence.
 */
using Pelmora.Game.Core;

namespace Pelmora.Game.Tests.Core;

public class EventBusTests
{
    private const string Evt = "OnTestEvent";
    private readonly CustomEventManager _bus = CustomEventManager.Instance;
    private readonly List<string> _calls = new();

    public EventBusTests() => _bus.Clear();

    private sealed class Listener
    {
        private readonly string _name;
        private readonly List<string> _calls;

        public Listener(string name, List<string> calls)
        {
            _name = name;
            _calls = calls;
        }

        /// <summary>
        /// Writes owner, event and payload in one string, so "a:OnTestEvent:7" proves who was
        /// called and with what. A null payload leaves the last part blank.
        /// </summary>
        public void Handle(string eventName, object? udata) => _calls.Add($"{_name}:{eventName}:{udata}");
    }

    [Fact]
    public void Dispatching_an_event_without_listeners_does_nothing()
    {
        // Both overloads, with and without a payload, must accept a name that has no listeners.
        _bus.DispatchEvent(Evt, 3);
        _bus.DispatchEvent(Evt);
        Assert.False(_bus.HasListeners(Evt));
    }

    [Fact]
    public void Listeners_are_called_in_order_with_name_and_payload()
    {
        _bus.AddListener(Evt, new Listener("a", _calls).Handle);
        _bus.AddListener(Evt, new Listener("b", _calls).Handle);
        _bus.AddListener("OnOther", new Listener("c", _calls).Handle);
        _bus.DispatchEvent(Evt, 7);
        Assert.Equal(new[] { $"a:{Evt}:7", $"b:{Evt}:7" }, _calls);
    }

    [Fact]
    public void Adding_twice_and_removing_once_leaves_one_call_and_removing_again_drops_the_name()
    {
        var l = new Listener("a", _calls);
        _bus.AddListener(Evt, l.Handle);
        _bus.AddListener(Evt, l.Handle);
        _bus.DispatchEvent(Evt, 1);
        Assert.Equal(2, _calls.Count);

        _bus.RemoveListener(Evt, l.Handle); // a freshly built delegate: equal by owner and method
        _calls.Clear();
        _bus.DispatchEvent(Evt, 1);
        Assert.Single(_calls);

        // The second removal takes the last handler, and the name must then count as having no
        // listeners.
        _bus.RemoveListener(Evt, l.Handle);
        Assert.False(_bus.HasListeners(Evt));
    }

    [Fact]
    public void Removal_takes_the_last_equal_handler_and_matches_by_owner()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        var twin = new Listener("a", _calls); // same method, another owner
        _bus.AddListener(Evt, a.Handle);
        _bus.AddListener(Evt, b.Handle);
        _bus.AddListener(Evt, a.Handle);

        // The twin has the same method and the same name text but is another object. Delegate
        // equality includes the target, so nothing is removed.
        _bus.RemoveListener(Evt, twin.Handle);
        Assert.Equal(3, _bus.ListenerCount(Evt));

        // The list is a, b, a. Taking the last match leaves a, b, while taking the first would
        // leave b, a and fail the order check below.
        _bus.RemoveListener(Evt, a.Handle);
        _bus.DispatchEvent(Evt, 0);
        Assert.Equal(new[] { $"a:{Evt}:0", $"b:{Evt}:0" }, _calls);
    }

    [Fact]
    public void Removing_a_handler_never_added_changes_nothing()
    {
        _bus.AddListener(Evt, new Listener("a", _calls).Handle);
        _bus.RemoveListener(Evt, new Listener("x", _calls).Handle);
        _bus.RemoveListener("OnNeverUsed", new Listener("x", _calls).Handle);
        _bus.DispatchEvent(Evt, 0);
        Assert.Single(_calls);
        Assert.False(_bus.HasListeners("OnNeverUsed"));
    }

    [Fact]
    public void A_dispatch_uses_the_list_in_force_when_it_began()
    {
        var late = new Listener("late", _calls);
        var victim = new Listener("victim", _calls);
        _bus.AddListener(Evt, (name, _) =>
        {
            _calls.Add("first");
            // Both changes touch the list while it is being dispatched. They take effect from the
            // next dispatch, so victim is still called in this one and late is not.
            _bus.AddListener(Evt, late.Handle);
            _bus.RemoveListener(Evt, victim.Handle);
        });
        _bus.AddListener(Evt, victim.Handle);

        _bus.DispatchEvent(Evt, 1);
        Assert.Equal(new[] { "first", $"victim:{Evt}:1" }, _calls);

        _calls.Clear();
        // The first handler adds late once more during this dispatch, but the list in force holds
        // it only once, so one late call is expected.
        _bus.DispatchEvent(Evt, 2);
        Assert.Equal(new[] { "first", $"late:{Evt}:2" }, _calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_dispatch_and_reaches_the_raiser()
    {
        _bus.AddListener(Evt, (_, _) => throw new InvalidOperationException("listener broke"));
        _bus.AddListener(Evt, new Listener("after", _calls).Handle);

        // The exception arrives unwrapped at the caller, and the listener registered behind the
        // failing one is not reached.
        var e = Assert.Throws<InvalidOperationException>(() => _bus.DispatchEvent(Evt, null));
        Assert.Equal("listener broke", e.Message);
        Assert.Empty(_calls);
    }
}
