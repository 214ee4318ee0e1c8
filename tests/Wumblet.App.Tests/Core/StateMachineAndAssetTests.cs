/*
 * Checks four small building blocks: a state machine component, event assets with their listeners,
 * a relay with sixteen channels, and values that are either constant or read from a variable.
 * Callbacks append to a list, so the assertions compare complete call sequences. The state machine
 * needs app.Step() for its loop action, while raising an event or relay calls the listeners
 * directly.
 */
using Tallowick.SOTools;
using Tallowick.StateMachine;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Core;

public class StateMachineAndAssetTests
{
    private sealed class Machine : StateMachine { }

    [Fact]
    public void State_changes_run_exit_then_enter_and_the_loop_runs_each_frame()
    {
        using var app = new AppTestHost();
        var calls = new List<string>();
        // Builds a state whose three actions, given in the order enter, loop, exit, record the
        // state's name.
        BehaviourState State(string n) => new(() => calls.Add("enter " + n), () => calls.Add("loop " + n), () => calls.Add("exit " + n));
        var machine = new GameObject("m").AddComponent<Machine>();
        var a = State("a");
        var b = State("b");

        machine.ChangeState(a);
        Assert.Equal(new[] { "enter a" }, calls);
        // Changing to the current state does nothing: no exit and no second enter.
        machine.ChangeState(a);
        Assert.Equal(new[] { "enter a" }, calls);
        app.Step();
        machine.ChangeState(b);
        // One step gave one "loop a"; b has been entered, but no frame has run since, so it has no
        // loop entry.
        Assert.Equal(new[] { "enter a", "loop a", "exit a", "enter b" }, calls);
        Assert.Same(b, machine.CurrentState);

        // A state without actions can be entered, updated and left.
        machine.ChangeState(new BehaviourState<int>());
        app.Step();
        machine.ChangeState(a);
    }

    /// <summary>
    /// Serves both the plain and the string event. The two interfaces each want a gameEvent of a
    /// different type, so one is implemented explicitly; the register methods are empty because the
    /// test registers the object itself.
    /// </summary>
    private sealed class Listener(string name, List<string> calls) : IEventListener, IParamEventListener<string>
    {
        public GameEvent? gameEvent { get; set; }
        ParamGameEvent<string>? IParamEventListener<string>.gameEvent { get; set; }
        public void RegisterListener() { }
        public void UnregisterListener() { }
        public void OnEventRaised() => calls.Add(name);
        public void OnEventRaised(string filterData) => calls.Add(name + ":" + filterData);
    }

    [Fact]
    public void Events_call_listeners_last_first_and_keep_duplicates_only_with_a_value()
    {
        using var app = new AppTestHost();
        var calls = new List<string>();
        var first = new Listener("first", calls);
        var second = new Listener("second", calls);
        var plain = new GameEvent();
        plain.RegisterListener(first);
        // A plain event ignores this second registration, so "first" appears once below.
        plain.RegisterListener(first);
        plain.RegisterListener(second);
        plain.Raise();
        Assert.Equal(new[] { "second", "first" }, calls);

        calls.Clear();
        var text = new StringGameEvent();
        text.RegisterListener(first);
        // An event with a value keeps the duplicate, and one Raise calls the listener twice.
        text.RegisterListener(first);
        text.Raise("go");
        Assert.Equal(new[] { "first:go", "first:go" }, calls);
        Assert.True(app.Logs.Contains("Raising Game Event for: go"));
    }

    [Fact]
    public void Listener_components_follow_their_enabled_state_and_may_leave_while_called()
    {
        using var app = new AppTestHost();
        var ev = new GameEvent();
        var go = new GameObject("listener");
        // Switched off before the component is added, so that gameEvent and Response are set by
        // the time it becomes enabled and registers.
        go.SetActive(false);
        var listener = go.AddComponent<GameEventListener>();
        listener.gameEvent = ev;
        int heard = 0;
        // Disabling itself unregisters the listener in the middle of Raise, which must cope with
        // its list shrinking.
        listener.Response.Add(() => { heard++; listener.Enabled = false; });
        go.SetActive(true);
        Assert.Single(ev.Listeners);

        ev.Raise();
        ev.Raise();
        // The second Raise found no listener, so the count stays at 1.
        Assert.Equal(1, heard);
        Assert.Empty(ev.Listeners);
    }

    private sealed class RelayProbe(List<string> calls, string name) : IRelayListener
    {
        public MultiChannelRelay? relay { get; set; }
        public IChannel.Channel channel => IChannel.Channel.Channel16;
        public void RegisterListener() { }
        public void UnRegisterListener() { }
        public void OnRelayTriggered() => calls.Add(name);
        /// <summary>
        /// The relay's error message names the submitter by its text, which is why "probe" appears
        /// in the expected line.
        /// </summary>
        public override string ToString() => name;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(-3)]
    public void Relay_numbers_outside_1_to_16_are_errors(int number)
    {
        using var app = new AppTestHost();
        var calls = new List<string>();
        var relay = new MultiChannelRelay();
        // A valid listener on the highest channel: it must stay silent for the bad numbers and
        // answer to 16 afterwards.
        relay.RegisterListener(IChannel.Channel.Channel16, new RelayProbe(calls, "last"));
        relay.Raise(number);
        // A bad number is refused at registration too, with a message of its own and no exception.
        relay.RegisterListener(number, new RelayProbe(calls, "probe"));
        Assert.Empty(calls);
        Assert.Equal(1, app.Logs.Count("Invalid channel raised."));
        Assert.Equal(1, app.Logs.Count("Invalid channel submitted by: probe"));

        relay.Raise(16);
        Assert.Equal(new[] { "last" }, calls);
    }

    [Fact]
    public void References_follow_their_variable_unless_constant()
    {
        var v = new IntVariable();
        var r = new IntReference(5);
        Assert.Equal(5, (int)r);
        // From here the reference reads the variable and no longer its own 5.
        r.UseConstant = false;
        r.Variable = v;
        v.SetValue(2);
        // ChangeValue adds: 2 + 3 = 5.
        v.ChangeValue(new IntVariable { Value = 3 });
        Assert.Equal(5, (int)r);
        var f = new FloatReference { UseConstant = false, Variable = new FloatVariable() };
        f.Variable.ChangeValue(0.5f);
        Assert.Equal(0.5f, (float)f);

        var set = new RuntimeSet<string>();
        set.Add("a");
        set.Add("a");
        // Removing an absent item is harmless, and the second "a" was not stored, so one item
        // remains.
        set.Remove("b");
        Assert.Single(set.Items);
    }
}
