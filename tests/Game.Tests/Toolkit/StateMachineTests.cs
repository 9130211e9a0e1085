/*
 * Checks how a state machine enters, switches and ticks its states, using modules that write each
 * call they receive to the shared `Calls.Log`. A test builds modules, groups them into states,
 * hands one to a machine as its idle state, then compares the log with the expected order.
 * Switches come from `SetState` or from an object raised on the channel the machine listens to.
 * The log is static and building a machine already writes start entries, so tests clear it after
 * setup when only later calls matter.
 */
using Engine.Events;
using Engine.Scenes;
using Quorvel.modules;
using Quorvel.StateMachine;

namespace Game.Tests.Toolkit;

public class StateMachineTests : ToolkitFixture
{
    readonly SceneObjectChannel channel = new() { Name = "channels/changeState" };

    static RecordingModule Module(string name) => new SceneObject(name).AddComponent<RecordingModule>();

    /// <summary>
    /// The array may hold nulls, which go into `moduleList` as they are. The object and the state
    /// share one name, so a failed comparison can be traced to its state.
    /// </summary>
    static StateClass State(string name, params BaseModule?[] modules)
    {
        var s = new SceneObject(name).AddComponent<StateClass>();
        s.StateName = name;
        s.moduleList.AddRange(modules);
        return s;
    }

    // the machine is built in one scope, as a scene load builds it, so its creation hook sees its fields
    StateMachine Machine(StateClass? idle)
    {
        using var build = host.World.Lifecycle.BeginBuild();
        var m = new SceneObject("Machine").AddComponent<StateMachine>();
        m.With("idleState", idle).With("ChangeStateEvent", channel);
        return m;
    }

    static StateClass? Current(StateMachine m) => Fields.Get<StateClass?>(m, "CurrentState");

    [Fact]
    public void Creation_enters_the_idle_state_and_starts_its_modules_in_order_skipping_empty_entries()
    {
        var a = Module("A");
        var b = Module("B");
        var idle = State("idle", a, null, b);
        var m = Machine(idle);
        Assert.Same(idle, Current(m));
        Assert.Equal(new[] { "A start", "B start" }, Calls.Log);
        Assert.True(a.isEnabled() && b.isEnabled());
    }

    public static TheoryData<string, string, string[]> Switches => new()
    {
        // from, to, the calls the switch makes
        { "X", "Y", new[] { "A stop", "B stop", "B start", "C start" } },
        { "X", "X", new[] { "A stop", "B stop", "A start", "B start" } },
        { "X", "none", new[] { "A stop", "B stop" } },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_stops_the_old_state_then_starts_the_new_one(string from, string to, string[] expected)
    {
        var a = Module("A");
        var b = Module("B");
        var c = Module("C");
        // B belongs to both states, so going from X to Y shows that a shared module is stopped and
        // started again instead of being left running.
        var states = new Dictionary<string, StateClass> { ["X"] = State("X", a, b), ["Y"] = State("Y", b, c) };
        var m = Machine(states[from]);
        Calls.Clear();
        // `none` has no entry in the dictionary, so the lookup gives null and the machine is left
        // without a current state.
        m.SetState(states.GetValueOrDefault(to));
        Assert.Equal(expected, Calls.Log);
        Assert.Same(states.GetValueOrDefault(to), Current(m));
    }

    sealed class SwitchingModule : BaseModule
    {
        public SceneObjectChannel? channel;
        public SceneObject? next;
        /// <summary>
        /// The entry is logged before the raise, so a switch carried out at once would put `A stop`
        /// straight after `S start`.
        /// </summary>
        public override void StartModule() { Enable(); Calls.Log.Add(Name + " start"); channel!.Raise(next); }
        public override void StopModule() { Disable(); Calls.Log.Add(Name + " stop"); }
    }

    [Fact]
    public void A_switch_raised_while_a_state_starts_runs_after_that_start_completes()
    {
        var a = Module("A");
        var b = Module("B");
        var c = Module("C");
        var y = State("Y", c);
        var trigger = new SceneObject("S").AddComponent<SwitchingModule>();
        trigger.channel = channel;
        trigger.next = y.SceneObject;
        var x = State("X", a, trigger, b);
        var m = Machine(State("idle"));
        Calls.Clear();
        m.SetState(x);
        // X first finishes starting A, S and B; the switch raised by S then stops all three in
        // list order and starts C.
        Assert.Equal(new[] { "A start", "S start", "B start", "A stop", "S stop", "B stop", "C start" }, Calls.Log);
        Assert.Same(y, Current(m));
        Calls.Clear();
        host.Frame();
        Assert.Contains("C update", Calls.Log);
        Assert.False(b.isEnabled());
    }

    [Fact]
    public void Ticks_reach_only_the_current_states_modules_in_list_order_each_frame_and_physics_step()
    {
        host.World.Clock.FixedDeltaTime = 0.02f;
        platform.FrameTime = 0.04f;
        var a = Module("A");
        var b = Module("B");
        var other = Module("Other");
        var m = Machine(State("X", a, b));
        // This state is never made current; its module is here so that a tick sent to it would add
        // an `Other` entry and fail the comparison.
        State("Y", other);
        Calls.Clear();
        host.Frame();
        // two physics steps in a 0.04 s frame, then the frame and the after-frame ticks
        Assert.Equal(new[] { "A fixed", "B fixed", "A fixed", "B fixed", "A update", "B update", "A late", "B late" }, Calls.Log);

        m.SetState(null);
        Calls.Clear();
        host.Frame();
        Assert.Empty(Calls.Log);
    }

    [Fact]
    public void The_channel_switches_to_a_state_object_and_ignores_others_after_logging()
    {
        var idle = State("idle", Module("A"));
        var play = State("play", Module("P"));
        var m = Machine(idle);
        host.Frame();
        Calls.Clear();

        channel.Raise(new SceneObject("not a state"));
        // The message is written even though the object holds no state, so it marks a request
        // received and not a switch made.
        Assert.Equal(new[] { "changing state" }, log.Infos);
        Assert.Same(idle, Current(m));
        Assert.DoesNotContain(Calls.Log, c => c.EndsWith("start") || c.EndsWith("stop"));

        channel.Raise(play.SceneObject);
        Assert.Same(play, Current(m));
        Assert.Equal(new[] { "A stop", "P start" }, Calls.Log.Where(c => c.EndsWith("start") || c.EndsWith("stop")));
    }

    [Fact]
    public void A_disabled_machine_does_not_listen_keeps_its_modules_running_and_stops_ticking()
    {
        var idle = State("idle", Module("A"));
        var play = State("play", Module("P"));
        var m = Machine(idle);
        host.Frame();
        m.Enabled = false;
        Calls.Clear();

        channel.Raise(play.SceneObject);
        // Direct calls are refused as well as channel ones: the current state is still `idle`
        // after both.
        m.SetState(play);
        host.Frame();
        Assert.Empty(Calls.Log);
        Assert.Same(idle, Current(m));
        // Disabling cuts off ticks and switches but does not leave the state, so no stop call
        // reaches its module.
        Assert.True(idle.moduleList[0]!.isEnabled());

        m.Enabled = true;
        channel.Raise(play.SceneObject);
        Assert.Same(play, Current(m));
    }

    [Fact]
    public void An_event_raiser_without_an_item_sends_its_own_object()
    {
        var idle = State("idle", Module("A"));
        var play = State("play", Module("P"));
        var m = Machine(idle);
        var raiser = play.SceneObject.AddComponent<EventRaiser>();
        raiser.gameEvent = channel;
        // With `itemToSend` unset the raiser sends the object it sits on, which is the one holding
        // the `play` state.
        raiser.RaiseThisEvent();
        Assert.Same(play, Current(m));

        var other = new SceneObject("Button").AddComponent<EventRaiser>();
        other.gameEvent = channel;
        other.itemToSend = idle.SceneObject;
        other.RaiseThisEvent();
        Assert.Same(idle, Current(m));
    }

    [Fact]
    public void A_module_in_a_destroyed_state_object_is_not_ticked_and_a_destroyed_current_state_reads_as_none()
    {
        var idle = State("idle", Module("A"));
        var m = Machine(idle);
        SceneObject.Destroy(idle.SceneObject);
        host.Frame();
        Calls.Clear();
        host.Frame();
        Assert.Empty(Calls.Log);
        m.SetState(State("next", Module("N")));
        // No `A stop` appears, because the machine finds no old state to stop once its object is
        // gone.
        Assert.Equal(new[] { "N start" }, Calls.Log);
    }

    [Fact]
    public void CreateAsset_makes_a_machine_that_enters_its_idle_state_silently()
    {
        StateMachine.CreateAsset();
        var root = SceneObject.Find("StateMachine")!;
        var m = root.GetComponent<StateMachine>()!;
        var idleObj = root.Transform.Find("idleState")!.SceneObject;
        var idle = idleObj.GetComponent<StateClass>()!;
        Assert.Equal("idle", idle.StateName);
        Assert.Empty(idle.moduleList);
        Assert.Same(idle, Fields.Get<StateClass>(m, "idleState"));
        Assert.Same(idle, Current(m));
        Assert.Empty(log.Entries);

        m.NewState();
        // `GameStates` holds just the new state, so the idle state is not listed there although it
        // is a child of the same root.
        var added = Assert.Single(Fields.Get<List<StateClass?>>(m, "GameStates"))!;
        Assert.Equal("New State", added.Name);
        Assert.Same(root.Transform, added.Transform.Parent);
        Assert.Equal("", added.StateName);

        // The text shows up without a frame in between, so the routine runs up to its log call as
        // soon as it is started.
        idle.StartRoutine(idle.StartEvents());
        Assert.Equal(new[] { "this state name isidle" }, log.Infos);
    }
}
