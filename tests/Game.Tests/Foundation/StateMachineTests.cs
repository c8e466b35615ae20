/*
 * Pins down the order of callbacks and the timing of switches in a state machine generic over an
 * enumeration. Recorded builds a machine whose callbacks append text to one shared list, and
 * Switch builds the text that one complete change should leave there, so most tests compare the
 * two. A change is either immediate, carried out inside ChangeState, or deferred, held in
 * WillNextState until Step. Tests that look at a later phase clear the list first, because it
 * keeps growing for the whole test.
 */
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class StateMachineTests : IDisposable
{
    /// <summary>
    /// None does double duty: it is a real state with its own callbacks, and it is also the value
    /// WillNextState shows when nothing is pending.
    /// </summary>
    public enum Phase { None, Loading, Playing, Completed }

    private readonly FoundationWorld _world = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _world.Dispose();

    private StateMachine<Phase> Recorded(Phase initial = Phase.None)
    {
        var machine = new StateMachine<Phase>(initial);
        // Each pass of the loop has its own phase variable, so every lambda keeps the name of its
        // own state.
        foreach (var phase in Enum.GetValues<Phase>())
        {
            var state = machine.GetState(phase)!;
            state.OnEnter += () => _calls.Add($"enter {phase}");
            state.OnLeave += () => _calls.Add($"leave {phase}");
            state.OnUpdate += () => _calls.Add($"update {phase}");
            state.OnFixedUpdate += () => _calls.Add($"fixed {phase}");
        }
        machine.OnBeforeChangeState += (current, next) => _calls.Add($"before {current}>{next}");
        machine.OnSwitchedState += (previous, current) => _calls.Add($"switched {previous}>{current}");
        machine.OnAfterChangeState += () => _calls.Add("after");
        return machine;
    }

    /// <summary>
    /// Switch(None, Loading) gives "before None&gt;Loading", "leave None", "switched
    /// None&gt;Loading", "enter Loading", "after". Changing the order in the machine breaks every
    /// test that uses this helper.
    /// </summary>
    private static string[] Switch(Phase from, Phase to) =>
        new[] { $"before {from}>{to}", $"leave {from}", $"switched {from}>{to}", $"enter {to}", "after" };

    [Theory]
    [InlineData(Phase.None)]
    [InlineData(Phase.Playing)]
    public void Construction_runs_no_callback_and_starts_in_the_initial_state_with_nothing_pending(Phase initial)
    {
        var machine = Recorded(initial);

        Assert.Empty(_calls);
        Assert.Equal(initial, machine.CurrentState);
        Assert.Equal(Phase.None, machine.WillNextState);
        Assert.True(machine.EqualsCurrentState(initial));
    }

    [Fact]
    public void Deferred_request_switches_on_the_next_step_in_the_fixed_order_and_only_once()
    {
        var machine = Recorded();

        // False only stores the request: no callback runs and CurrentState stays put until Step.
        machine.ChangeState(Phase.Loading, false);
        Assert.Empty(_calls);
        Assert.Equal(Phase.Loading, machine.WillNextState);
        Assert.Equal(Phase.None, machine.CurrentState);

        machine.Step();
        Assert.Equal(Switch(Phase.None, Phase.Loading), _calls);
        Assert.Equal(Phase.Loading, machine.CurrentState);
        Assert.Equal(Phase.None, machine.WillNextState);

        // With the list emptied, a silent second Step proves that the first one used up the
        // request.
        _calls.Clear();
        machine.Step();
        Assert.Empty(_calls);
    }

    [Fact]
    public void Immediate_request_switches_before_returning_and_leaves_nothing_for_step()
    {
        var machine = Recorded();

        machine.ChangeState(Phase.Loading, true);
        Assert.Equal(Switch(Phase.None, Phase.Loading), _calls);

        _calls.Clear();
        machine.Step();
        Assert.Empty(_calls);
        Assert.Equal(Phase.Loading, machine.CurrentState);
    }

    [Fact]
    public void Deferred_request_from_an_enter_action_stays_pending_until_the_next_step()
    {
        var machine = Recorded();
        // This handler is added after the recording one, so "enter Loading" is written before the
        // new request is made.
        machine.GetState(Phase.Loading)!.OnEnter += () => machine.ChangeState(Phase.Playing, false);

        machine.ChangeState(Phase.Loading, false);
        machine.Step();
        Assert.Equal(Phase.Loading, machine.CurrentState);
        // The request made during enter outlives the Step that caused it, so the machine must not
        // blank the pending value after running the enter actions.
        Assert.Equal(Phase.Playing, machine.WillNextState);

        _calls.Clear();
        machine.Step();
        Assert.Equal(Switch(Phase.Loading, Phase.Playing), _calls);
    }

    [Fact]
    public void Immediate_request_from_an_enter_action_nests_a_whole_switch_before_the_outer_after_change()
    {
        var machine = Recorded();
        machine.GetState(Phase.Loading)!.OnEnter += () => machine.ChangeState(Phase.Playing, true);

        machine.ChangeState(Phase.Loading, true);

        // The inner switch runs while the outer one is still inside its enter action. The first
        // "after" therefore closes Loading>Playing and the second closes None>Loading.
        string[] expected =
        {
            "before None>Loading", "leave None", "switched None>Loading", "enter Loading",
            "before Loading>Playing", "leave Loading", "switched Loading>Playing", "enter Playing", "after",
            "after",
        };
        Assert.Equal(expected, _calls);
        // The outer switch finishes last but must not write Loading back over the state set by the
        // inner one.
        Assert.Equal(Phase.Playing, machine.CurrentState);
        Assert.Equal(Phase.None, machine.WillNextState);
    }

    [Fact]
    public void Deferred_request_for_none_is_never_carried_out_but_an_immediate_one_is()
    {
        var machine = Recorded(Phase.Loading);

        // A deferred None looks the same as having no request, so Step does nothing. The immediate
        // path does not go through the pending value and can therefore reach None.
        machine.ChangeState(Phase.None, false);
        machine.Step();
        Assert.Empty(_calls);
        Assert.Equal(Phase.Loading, machine.CurrentState);

        machine.ChangeState(Phase.None, true);
        Assert.Equal(Switch(Phase.Loading, Phase.None), _calls);
    }

    [Fact]
    public void Later_deferred_request_overwrites_an_earlier_one()
    {
        var machine = Recorded();

        machine.ChangeState(Phase.Loading, false);
        // There is one pending slot, not a queue: Loading is neither entered nor left on the way
        // to Completed.
        machine.ChangeState(Phase.Completed, false);
        machine.Step();

        Assert.Equal(Switch(Phase.None, Phase.Completed), _calls);
    }

    [Fact]
    public void Request_for_the_current_state_runs_the_full_leave_and_enter_cycle()
    {
        var machine = Recorded(Phase.Playing);

        // Asking for the state already held is not skipped, so it serves as a restart: leave
        // Playing, then enter Playing.
        machine.ChangeState(Phase.Playing, true);

        Assert.Equal(Switch(Phase.Playing, Phase.Playing), _calls);
    }

    [Fact]
    public void Update_and_fixed_update_run_only_the_current_state_and_never_switch()
    {
        var machine = Recorded(Phase.Playing);
        // The pending Completed is there to show that neither update call acts on it; both still
        // run Playing and leave the request for Step.
        machine.ChangeState(Phase.Completed, false);

        machine.Update();
        machine.FixedUpdate();

        Assert.Equal(new[] { "update Playing", "fixed Playing" }, _calls);
        Assert.Equal(Phase.Completed, machine.WillNextState);
    }

    [Fact]
    public void Callbacks_on_one_list_run_in_the_order_they_were_added()
    {
        // Built without Recorded, so the list holds just the two entries added here.
        var machine = new StateMachine<Phase>(Phase.None);
        var state = machine.GetState(Phase.Loading)!;
        state.OnEnter += () => _calls.Add("first");
        state.OnEnter += () => _calls.Add("second");

        machine.ChangeState(Phase.Loading, true);

        Assert.Equal(new[] { "first", "second" }, _calls);
    }

    [Fact]
    public void Get_state_outside_the_enumeration_logs_invalid_state_and_returns_null()
    {
        _world.ExpectErrors("invalid state");
        var machine = new StateMachine<Phase>(Phase.None);

        // C# lets any number be cast to an enumeration, so the lookup has to cope with values that
        // have no state. It logs and returns null instead of throwing.
        Assert.Null(machine.GetState((Phase)42));
        Assert.Equal(new[] { "invalid state" }, Log.Messages(LogLevel.Error));
    }
}
