/*
 * Checks MotionMachine: its moves, jumps, scalings and turns, and the start and end events they
 * fire. The constructor builds one mover and three kinds of destination, a plain target, a stack
 * with a single place and a beam, each at its own position so that an end position tells which one
 * was used. Theory rows name an operation as text and Call turns the name into the method call.
 * Taking the stack's only place uses it up, so a test that goes there twice must free it in
 * between.
 */
using System.Numerics;
using Engine.Math;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.components.motion;

namespace Game.Tests.Components.Motion;

public class MotionMachineTests : MotionHost
{
    readonly MotionMachine m;
    readonly SceneObject target;
    readonly stackMachine stack;
    readonly quickBeamHit beam;

    public MotionMachineTests()
    {
        m = At("mover", Vector3.Zero).AddComponent<MotionMachine>();
        target = At("target", new Vector3(4f, 6f, 8f));
        stack = new SceneObject("stack").AddComponent<stackMachine>();
        stack.stacks.Add(At("place 1", new Vector3(-3f, 1f, 2f)).Transform);
        // The beam is switched off and its hit position is set by hand, so the destination is
        // known without any ray being cast.
        beam = new SceneObject("beam").AddComponent<quickBeamHit>();
        beam.Enabled = false;
        beam.beamHitPos = new Vector3(0f, 0f, 7f);
    }

    [Fact]
    public void ScaleUP_pops_in_from_nothing_to_the_scale_factor_and_fires_nothing()
    {
        // A scale of 2 beforehand shows that the old size is dropped: the call sets zero at once
        // and the tween ends at 1, not 2. DoEndEvent is on, so the missing end event is down to
        // this overload and not to a closed gate.
        m.Transform.LocalScale = new Vector3(2f);
        m.DoEndEvent = true;
        var end = Count.On(m.EndEvent);
        m.ScaleUP();
        Assert.Equal(Vector3.Zero, m.Transform.LocalScale);
        RunUntil(0.15f);
        Assert.InRange(m.Transform.LocalScale.X, 0.05f, 0.95f);
        RunUntil(0.35f);
        Near(Vector3.One, m.Transform.LocalScale);
        Assert.Equal(0, end.N);
    }

    /// <summary>
    /// The start count is for a single call with DoEndEvent off. Only MoveTO(Transform) and
    /// LocalMoveToY fire StartEvent in these rows.
    /// </summary>
    public static TheoryData<string, float, int> GatedCases => new()
    {
        // operation, seconds it takes, start events it fires
        { "ScaleUP(float)", 0.3f, 0 },
        { "MoveTO(Transform)", 1f, 1 },
        { "LocalMoveToY", 1f, 1 },
        { "MoveTO(stackMachine)", 1f, 0 },
        { "JumpRandomly", 1f, 0 },
        { "JumpTo(stackMachine)", 1f, 0 },
        { "JumpTo(Transform)", 1f, 0 },
        { "MoveTO(quickBeamHit)", 1f, 0 },
    };

    /// <summary>
    /// Maps a row's operation name to a call on the shared objects. An unknown name throws, so a
    /// mistyped row fails instead of passing with nothing run.
    /// </summary>
    void Call(string operation)
    {
        switch (operation)
        {
            case "ScaleUP(float)": m.ScaleUP(3f); break;
            case "MoveTO(Transform)": m.MoveTO(target.Transform); break;
            case "LocalMoveToY": m.LocalMoveToY(target.Transform); break;
            case "MoveTO(stackMachine)": m.MoveTO(stack); break;
            case "JumpRandomly": m.JumpRandomly(); break;
            case "JumpTo(stackMachine)": m.JumpTo(stack); break;
            case "JumpTo(Transform)": m.JumpTo(target.Transform); break;
            case "MoveTO(quickBeamHit)": m.MoveTO(beam); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Theory]
    [MemberData(nameof(GatedCases))]
    public void Completions_fire_EndEvent_only_while_DoEndEvent_is_set(string operation, float seconds, int starts)
    {
        var end = Count.On(m.EndEvent);
        var start = Count.On(m.StartEvent);
        Call(operation);
        RunUntil(seconds + 0.1f);
        Assert.Equal(0, end.N);
        Assert.Equal(starts, start.N);

        // The first call took the stack's only place. Without freeing it the second call would
        // find none, start nothing and never fire EndEvent.
        stack.NegateFill();
        m.SetEventBool(true);
        Call(operation);
        // Now is added because RunUntil wants a clock time. For a one second operation the first
        // round stops at 1.1, this line stops at 2.0, 0.1 s before the end, and the next wait
        // reaches 2.25, 0.15 s after it.
        RunUntil(seconds - 0.1f + Now);
        Assert.Equal(0, end.N);
        RunUntil(0.25f + Now);
        Assert.Equal(1, end.N);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// LocalMoveToY takes only the height of the target: from (1, 0, -1) towards (4, 6, 8) it ends
    /// at (1, 6, -1). ScaleUP and JumpRandomly are left out because they have no fixed end place.
    /// </summary>
    public static TheoryData<string, Vector3> EndPlaces => new()
    {
        { "MoveTO(Transform)", new Vector3(4f, 6f, 8f) },
        { "LocalMoveToY", new Vector3(1f, 6f, -1f) },
        { "MoveTO(stackMachine)", new Vector3(-3f, 1f, 2f) },
        { "JumpTo(stackMachine)", new Vector3(-3f, 1f, 2f) },
        { "JumpTo(Transform)", new Vector3(4f, 6f, 8f) },
        { "MoveTO(quickBeamHit)", new Vector3(0f, 0f, 7f) },
    };

    [Theory]
    [MemberData(nameof(EndPlaces))]
    public void Moves_and_jumps_end_on_their_target_read_at_the_call(string operation, Vector3 end)
    {
        m.Transform.Position = new Vector3(1f, 0f, -1f);
        m.SetSpeed(0.5f);
        Call(operation);
        // Target and place are shifted after the call but before the first frame. Ending on the
        // old positions proves that the destination was read when the operation was called and is
        // not followed.
        target.Transform.Position = new Vector3(50f, 50f, 50f);
        stack.stacks[0]!.Position += new Vector3(0f, 0f, 5f);
        RunUntil(1.1f);
        Near(end, m.Transform.Position);
    }

    [Fact]
    public void SetSpeed_sets_the_seconds_of_a_move()
    {
        // The value is a duration, despite the method's name: with 2 the move is still under way
        // at 1.5 s and done by 2.05 s, so a larger number makes it slower.
        m.SetSpeed(2f);
        m.MoveTO(target.Transform);
        RunUntil(1.5f);
        Assert.NotEqual(target.Transform.Position, m.Transform.Position);
        RunUntil(2.05f);
        Near(target.Transform.Position, m.Transform.Position);
    }

    [Fact]
    public void A_jump_to_a_transform_rises_high_on_the_way()
    {
        m.JumpTo(target.Transform);
        RunUntil(0.5f);
        // The target is only 6 high, so a height above 12 at half time can come only from the arc,
        // not from the line to the target.
        Assert.True(m.Transform.Position.Y > 12f, $"y was {m.Transform.Position.Y}");
    }

    [Fact]
    public void JumpRandomly_lands_2_2_lower_on_the_16_points_at_whole_offsets_from_minus_2_to_1()
    {
        // A fixed seed makes the draws repeatable. With 120 jumpers over 4 x 4 landing points,
        // about 7 or 8 fall on each, enough for the seeded run to touch all 16.
        Rng.Seed(3);
        var jumpers = new List<MotionMachine>();
        for (int i = 0; i < 120; i++)
        {
            var j = At($"jumper {i}", new Vector3(0f, 5f, 0f)).AddComponent<MotionMachine>();
            j.JumpRandomly();
            jumpers.Add(j);
        }
        RunUntil(1.1f);
        var landings = jumpers.Select(j => j.Transform.Position).ToList();
        Assert.All(landings, p =>
        {
            // Starts at 5 and lands 2.2 lower, at 2.8. The last argument is the number of decimals
            // compared, not a tolerance.
            Assert.Equal(2.8f, p.Y, 3);
            Assert.Equal(MathF.Round(p.X), p.X, 3);
            Assert.Equal(MathF.Round(p.Z), p.Z, 3);
            Assert.InRange(p.X, -2f, 1f);
            Assert.InRange(p.Z, -2f, 1f);
        });
        Assert.Equal(16, landings.Select(p => (MathF.Round(p.X), MathF.Round(p.Z))).Distinct().Count());
    }

    /// <summary>
    /// The sway changes the x position and leaves the rotation alone, whatever the method's name
    /// suggests. The argument is the seconds per leg: with 0.5 the first leg goes from 0 to -2, and
    /// each later leg crosses the full width of 4 in the same time.
    /// </summary>
    [Fact]
    public void RotateLoop_sways_out_to_the_left_then_between_2_left_and_2_right_for_good()
    {
        m.Transform.Position = new Vector3(0f, 1f, 3f);
        m.RotateLoop(0.5f);
        Assert.Equal(new[] { "0.5" }, Infos);
        RunUntil(0.25f);
        Assert.Equal(-1f, m.Transform.Position.X, 1);
        RunUntil(0.5f);
        Assert.Equal(-2f, m.Transform.Position.X, 1);
        Frames(1);
        // The first leg is over by now, so an active tween here shows that the endless part has
        // taken over.
        Assert.True(m.rotateTween.IsActive);
        RunUntil(1f);
        Assert.Equal(2f, m.Transform.Position.X, 1);
        RunUntil(1.5f);
        Assert.Equal(-2f, m.Transform.Position.X, 1);
        RunUntil(10.25f);
        // The mover is at 2 on whole seconds and at -2 on the halves, so 10.25 lies in the middle
        // of a crossing, at 0. A drift over the many loops would show here.
        Assert.Equal(0f, m.Transform.Position.X, 1);
        Assert.Equal(new Vector3(0f, 1f, 3f).Y, m.Transform.Position.Y);
        Assert.Equal(Quaternion.Identity, m.Transform.Rotation);
    }

    [Fact]
    public void JumpTo_a_stack_settles_under_the_place_on_landing_before_EndEvent_fires()
    {
        var place = stack.stacks[0]!;
        place.LocalScale = new Vector3(2f);
        m.SetEventBool(true);
        // Records the parent at the moment EndEvent fires. Looking only after the run could not
        // tell whether the parenting came before or after the event.
        Transform? parentAtEnd = null;
        m.EndEvent.AddListener(() => parentAtEnd = m.Transform.Parent);
        m.JumpTo(stack);
        RunUntil(0.9f);
        Assert.Null(m.Transform.Parent);
        RunUntil(1.1f);
        Assert.Same(place, parentAtEnd);
        Near(place.Position, m.Transform.Position);
        // The place is scaled by 2, so plain parenting would double the mover's size. A world
        // scale of 1 shows that the size is kept through the change of parent.
        Near(Vector3.One, m.Transform.LossyScale);
    }

    [Fact]
    public void A_stack_with_no_place_left_starts_nothing_and_a_move_to_a_stack_logs_end()
    {
        m.SetEventBool(true);
        var end = Count.On(m.EndEvent);
        m.MoveTO(stack);
        RunUntil(1.1f);
        Assert.Equal(new[] { "end" }, Infos);
        Assert.Equal(1, end.N);

        // Back to the origin, away from the place at (-3, 1, 2), so that any movement started by
        // the two calls below would show.
        m.Transform.Position = Vector3.Zero;
        m.MoveTO(stack);
        m.JumpTo(stack);
        RunUntil(2.5f);
        Assert.Equal(Vector3.Zero, m.Transform.Position);
        Assert.Equal(1, end.N);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Missing_targets_fire_the_start_event_then_log_or_are_skipped_quietly()
    {
        var start = Count.On(m.StartEvent);
        // The cast picks the overload, since a bare null would fit several. Both calls fire
        // StartEvent before they find the target missing, hence two starts and two errors.
        m.MoveTO((Transform?)null);
        m.LocalMoveToY(null);
        Assert.Equal(2, start.N);
        Assert.Equal(2, Errors.Count());

        m.JumpTo((Transform?)null);
        m.MoveTO((stackMachine?)null);
        m.MoveTO((quickBeamHit?)null);
        m.BounceMove(beam);
        // Two of the four calls above add an error and the other two are skipped without one; only
        // the total is checked.
        Assert.Equal(4, Errors.Count());
        RunUntil(1.1f);
        Assert.Equal(Vector3.Zero, m.Transform.Position);
    }

    [Fact]
    public void Calls_never_wait_for_a_running_tween_and_each_completion_counts()
    {
        m.SetEventBool(true);
        var end = Count.On(m.EndEvent);
        // The three tweens overlap: this move ends at 1.0 s, the scaling begun at 0.3 s ends at
        // 0.6 s and the second move ends at 1.3 s. By 1.4 s each has fired its own EndEvent.
        m.MoveTO(target.Transform);
        RunUntil(0.3f);
        m.ScaleUP(2f);
        m.MoveTO(target.Transform);
        RunUntil(1.4f);
        Assert.Equal(3, end.N);
        Near(target.Transform.Position, m.Transform.Position);
        Near(new Vector3(2f), m.Transform.LocalScale);
    }

    [Fact]
    public void RotateTo_turns_to_90_0_0_in_a_second_and_SetScale_snaps()
    {
        // Starts turned by 180 degrees to show that the end rotation is absolute and not added to
        // the present one.
        m.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        m.RotateTo();
        RunUntil(1.05f);
        // Measures the angle between the two orientations, because one orientation can be written
        // as different Euler triples.
        Assert.True(Rotations.Angle(Rotations.Euler(90f, 0f, 0f), m.Transform.Rotation) < 0.1f);
        m.SetScale(0.25f);
        Assert.Equal(new Vector3(0.25f), m.Transform.LocalScale);
    }
}
