/*
 * Steps Animator components through a headless host and checks the state and the pose they reach.
 * Most tests build the shared state graph, put it on a scene object through Make, set parameters
 * and then run a counted number of 0.125 s frames. The graph's states each hold a different
 * constant x, so position tells both which state plays and how far a blend has got. A log sink
 * gathers warnings and errors on the side for the tests that expect refusals; it is added to a
 * process-wide log, so Dispose has to take it off again.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so four frames add up to exactly 0.5 s and the
    /// frame counts below can land right on fade ends and clip ends.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 0.125f));
    readonly List<LogEntry> warnings = new();

    public AnimatorTests() => Log.AddSink(Collect);

    public void Dispose()
    {
        // The log outlives the test instance, so a sink left behind would go on collecting the
        // entries of later tests.
        Log.RemoveSink(Collect);
        host.Dispose();
    }

    void Collect(LogEntry e)
    {
        // Errors are kept along with warnings; the faulty graph test looks for an Error entry in
        // this same list.
        if (e.Level != LogLevel.Info) warnings.Add(e);
    }

    // each state moves "x" to its own value, so the pose tells which state plays
    static AnimationClip Hold(string name, float x, WrapMode mode = WrapMode.Loop, float length = 1f) =>
        new AnimationClip(name, mode) { length = length }.SetCurve("", "position.x", AnimationCurve.Constant(0f, length, x));

    /// <summary>
    /// The order of the calls matters: no default state is named and the tests expect the first one
    /// added, Idle, to play; states[0] below relies on that order too, and the crossfade test
    /// reaches the Win transition as anyStateTransitions[1].
    /// </summary>
    static AnimatorController Graph()
    {
        var c = new AnimatorController { Name = "test" };
        c.AddParameter("State", AnimatorParameterType.Int);
        c.AddParameter("Run", AnimatorParameterType.Bool);
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("Jump", AnimatorParameterType.Trigger);
        c.AddState("Idle", Hold("Idle", 0f));
        var run = c.AddState("Run", Hold("Run", 1f));
        c.AddState("Fast", Hold("Fast", 2f));
        // Exit time counts in clip lengths, so 1 on this half-second clip means leaving after 0.5
        // s, or four frames, with no parameter involved.
        c.AddState("Jump", Hold("Jump", 3f, WrapMode.Once, 0.5f)).AddTransition("Idle").WithExitTime(1f).Fade(0f);
        c.AddState("Win", Hold("Win", 4f));
        c.states[0].AddTransition("Run").When("Run", AnimatorConditionMode.If).Fade(0f);
        run.AddTransition("Idle").When("Run", AnimatorConditionMode.IfNot).Fade(0f);
        // Fast can be reached only from Run, so a high Speed alone does not leave Idle; Run has to
        // be set as well.
        run.AddTransition("Fast").When("Speed", AnimatorConditionMode.Greater, 5f).Fade(0f);
        c.AddAnyStateTransition("Jump").When("Jump", AnimatorConditionMode.If).Fade(0f);
        c.AddAnyStateTransition("Win").When("State", AnimatorConditionMode.Equals, 4f).Fade(0f);
        return c;
    }

    /// <summary>
    /// The object has no parent, so its log path is just "hero", which the tests on warnings
    /// compare against.
    /// </summary>
    Animator Make(AnimatorController c)
    {
        var a = new SceneObject("hero").AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    /// <summary>
    /// Each row gives a label for the failure message, the parameter changes to make and the state
    /// expected after two frames. The pair 6 and 5 against the threshold 5 pins Greater as strict.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string> Transitions => new()
    {
        { "nothing set stays in the default state", _ => { }, "Idle" },
        { "a bool takes idle to run", a => a.SetBool("Run", true), "Run" },
        { "a float above the threshold goes on from run", a => { a.SetBool("Run", true); a.SetFloat("Speed", 6f); }, "Fast" },
        { "a float at the threshold does not", a => { a.SetBool("Run", true); a.SetFloat("Speed", 5f); }, "Run" },
        { "an int equal to the threshold comes from any state", a => a.SetInteger("State", 4), "Win" },
        { "by id as well", a => a.SetInteger(Animator.StringToHash("State"), 4), "Win" },
        { "a trigger comes from any state", a => a.SetTrigger("Jump"), "Jump" },
        { "a reset trigger does nothing", a => { a.SetTrigger("Jump"); a.ResetTrigger("Jump"); }, "Idle" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Parameters_drive_the_transitions(string why, Action<Animator> set, string expected)
    {
        var a = Make(Graph());
        // One frame runs first, so the parameters act on a graph that is already in its default
        // state.
        host.Frame();
        set(a);
        // Two frames leave one for each hop of the longest path, Idle to Run to Fast.
        host.RunFrames(2);
        Assert.True(a.GetCurrentStateInfo().IsName(expected), $"{why}: in {a.CurrentStateName}");
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_exit_time_leads_back()
    {
        var a = Make(Graph());
        host.Frame();
        a.SetTrigger("Jump");
        host.Frame();
        Assert.Equal("Jump", a.CurrentStateName);
        // GetBool also reads a trigger; false here shows that taking the transition consumed it,
        // otherwise the any-state transition could fire again.
        Assert.False(a.GetBool("Jump"));
        Assert.Equal(3f, a.Transform.Position.X, 3);
        host.RunFrames(4); // the half-second clip has played once through
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0f, a.Transform.Position.X, 3);
    }

    [Fact]
    public void A_crossfade_blends_the_poses_over_its_duration()
    {
        var c = Graph();
        // Index 1 is the Win transition, the second one Graph adds from any state; its zero fade
        // is replaced so that there is a blend to observe.
        c.anyStateTransitions[1].duration = 0.5f;
        var a = Make(c);
        host.Frame();
        a.SetInteger("State", 4);
        // Two frames are 0.25 s of the 0.5 s fade, so the weight is one half and x lies midway
        // between Idle's 0 and Win's 4, at 2.
        host.RunFrames(2); // starts the fade, then 0.25 s into it
        Assert.True(a.IsInTransition());
        Assert.Equal(2f, a.Transform.Position.X, 3);
        host.RunFrames(2);
        Assert.False(a.IsInTransition());
        Assert.Equal(4f, a.Transform.Position.X, 3);
    }

    [Fact]
    public void CrossFade_blends_into_a_named_state()
    {
        var a = Make(Graph());
        host.Frame();
        a.CrossFade("Win", 0.5f);
        host.RunFrames(2);
        // While the fade runs the target is reported as the next state; it becomes the current one
        // only once the 0.5 s are over, two frames later.
        Assert.Equal("Win", a.GetNextStateInfo().Name);
        Assert.Equal(2f, a.Transform.Position.X, 3);
        host.RunFrames(2);
        Assert.Equal("Win", a.CurrentStateName);
    }

    [Fact]
    public void Play_jumps_into_a_state_and_unknown_names_are_logged_without_effect()
    {
        var a = Make(Graph());
        // Called before any frame has run, so the requested state has to win over the default one
        // on the very first frame.
        a.Play("Fast");
        host.Frame();
        Assert.Equal(2f, a.Transform.Position.X, 3);

        // These three calls each log one warning, and the checks below index the list in this
        // order: unknown state, unknown parameter, wrong parameter type.
        a.Play("Nowhere");
        a.SetInteger("Missing", 3);
        a.SetFloat("State", 1f);
        host.Frame();
        Assert.Equal("Fast", a.CurrentStateName);
        // The mistyped SetFloat must leave the int at its starting value of 0 rather than convert
        // 1f into it.
        Assert.Equal(0, a.GetInteger("State"));
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Equal("hero", w.ObjectPath));
        Assert.Contains("could not be found", warnings[0].Message);
        Assert.Contains("does not exist", warnings[1].Message);
        Assert.Contains("is a int, not a float", warnings[2].Message);
    }

    [Fact]
    public void Parameters_and_state_survive_disabling()
    {
        var a = Make(Graph());
        // The parameter is set before the first frame, so this also covers values given to an
        // animator that has not yet run.
        a.SetBool("Run", true);
        host.RunFrames(2);
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        host.Frame();
        Assert.True(a.GetBool("Run"));
        Assert.Equal("Run", a.CurrentStateName);
    }

    [Fact]
    public void Channels_the_new_state_leaves_alone_go_back_to_rest()
    {
        var c = new AnimatorController();
        c.AddParameter("State", AnimatorParameterType.Int);
        c.AddState("Up", new AnimationClip("Up", WrapMode.Loop) { length = 1f }.SetCurve("", "position.y", AnimationCurve.Constant(0f, 1f, 5f)));
        c.AddState("Side", new AnimationClip("Side", WrapMode.Loop) { length = 1f }.SetCurve("", "position.x", AnimationCurve.Constant(0f, 1f, 5f)));
        c.AddAnyStateTransition("Side").When("State", AnimatorConditionMode.Equals, 1).Fade(0f);
        var a = Make(c);
        // Set before the first frame, because this is the rest pose: y = 1 is what must come back
        // once no playing clip drives y.
        a.Transform.Position = new Vector3(0, 1, 0);
        host.Frame();
        Assert.Equal(new Vector3(0, 5, 0), a.Transform.Position);
        a.SetInteger("State", 1);
        host.Frame();
        // Side animates x alone, so y falls from Up's 5 to the rest value 1 instead of staying
        // where the last clip left it.
        Assert.Equal(new Vector3(5, 1, 0), a.Transform.Position);
    }

    [Fact]
    public void Faulty_graphs_report_every_fault()
    {
        // Five separate faults are planted: the missing default state, the parameter declared
        // twice and one fault in each of the three transitions. The exact count shows that
        // Validate carries on after the first and does not report one twice.
        var c = new AnimatorController { Name = "bad", defaultState = "Nope" };
        c.AddParameter("Run", AnimatorParameterType.Bool);
        c.AddParameter("Run", AnimatorParameterType.Bool);
        var s = c.AddState("Idle");
        s.AddTransition("Walk").When("Run", AnimatorConditionMode.If);
        s.AddTransition("Idle").When("Speed", AnimatorConditionMode.Greater, 1f);
        s.AddTransition("Idle").When("Run", AnimatorConditionMode.Greater, 1f);
        var errors = c.Validate();
        Assert.Equal(5, errors.Count);
        Assert.Contains(errors, e => e.Contains("'Run' is declared twice"));
        Assert.Contains(errors, e => e.Contains("unknown state 'Walk'"));
        Assert.Contains(errors, e => e.Contains("unknown parameter 'Speed'"));
        Assert.Contains(errors, e => e.Contains("'Greater' cannot test bool"));
        Assert.Contains(errors, e => e.Contains("default state 'Nope'"));
        // The same faults are fatal when the controller is loaded as content, but an Animator
        // given the graph at run time only logs an error and stays without a state.
        Assert.Throws<FormatException>(c.OnLoaded);

        var a = Make(c);
        host.Frame();
        Assert.Contains(warnings, w => w.Level == LogLevel.Error && w.Message.Contains("animator controller 'bad'"));
        Assert.Equal("", a.CurrentStateName);
    }

    [Fact]
    public void Hashes_are_stable_and_tell_names_apart()
    {
        Assert.Equal(Animator.StringToHash("State"), Animator.StringToHash("State"));
        // Parameter setters accept the hash in place of the name, so names that differ only in
        // case must not fall together.
        Assert.NotEqual(Animator.StringToHash("State"), Animator.StringToHash("state"));
    }
}
