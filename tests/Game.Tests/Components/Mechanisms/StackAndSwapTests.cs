/*
 * Checks the components that hand out and show stack places, pile them up, spawn children onto
 * them and move an object between lanes. Stack and Lanes build the scenes in code, and the tests
 * then call a component, run frames and read its public state. A stackMachine is the common base
 * of the first three groups: orderStack moves its places, and childSpawn asks it for the next free
 * one. Calls such as GetStackPlace act at once, whereas shown visuals, piles and lane moves need a
 * frame to take effect.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.events;
using Game.components.mechanisms;
using Game.Tests.Components.Events;

namespace Game.Tests.Components.Mechanisms;

public class StackAndSwapTests : IDisposable
{
    /// <summary>
    /// A new host for each test, as xUnit builds the class anew; objects made with new SceneObject
    /// are stepped by it.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform());

    public void Dispose() => host.Dispose();

    /// <summary>A stack machine with <paramref name="places"/> places (one unit apart upward), each holding a hidden item visual.</summary>
    static stackMachine Stack(int places, float limit, SceneObject? on = null)
    {
        // A caller can pass its own object, as the childSpawn tests do to put the machine and the
        // spawner on one holder.
        on ??= new SceneObject("stack");
        var m = on.AddComponent<stackMachine>();
        var root = new SceneObject("places");
        for (int i = 0; i < places; i++)
        {
            var place = TestKit.Child(root, "place" + i);
            place.Transform.LocalPosition = new Vector3(0f, i, 0f);
            // The item must be the first child of its place, because Shown reads child 0. It
            // starts hidden, so a visible one was switched on by the machine.
            TestKit.Child(place, "item" + i, active: false);
            m.stacks.Add(place.Transform);
        }
        // The limit is not a plain number but a countObj, so a test can change it while the
        // machine runs.
        var counter = new SceneObject("limit").AddComponent<countObj>();
        counter.counter = limit;
        m.limit = counter;
        return m;
    }

    /// <summary>
    /// Reads the item's own active flag, place by place. It needs a child under every place, so it
    /// does not suit places added later without one.
    /// </summary>
    static bool[] Shown(stackMachine m) => m.stacks.Select(p => p!.GetChild(0).SceneObject.ActiveSelf).ToArray();

    /// <summary>
    /// Three places serve three calls, and the fourth gets null while count stays at 3. NegateFill
    /// frees them all, and the hand-out begins again at the first.
    /// </summary>
    [Fact]
    public void Places_are_handed_out_in_order_until_none_is_left_and_again_after_NegateFill()
    {
        var m = Stack(3, 0f);
        host.Frame();
        var given = Enumerable.Range(0, 4).Select(_ => m.GetStackPlace()).ToArray();
        Assert.Equal(new[] { m.stacks[0], m.stacks[1], m.stacks[2], null }, given);
        Assert.Equal(new[] { true, true, true }, m.filled);
        Assert.Equal(3, m.count);

        m.NegateFill();
        Assert.Equal(new[] { false, false, false }, m.filled);
        Assert.Same(m.stacks[0], m.GetStackPlace());
    }

    [Fact]
    public void A_place_added_while_playing_can_be_handed_out()
    {
        var m = Stack(1, 0f);
        host.Frame();
        var late = new SceneObject("late").Transform;
        m.AddToStackNew(late);
        // Adding the same place twice leaves one entry, so the list grows from 1 to 2 and not to
        // 3.
        m.AddToStackNew(late);
        Assert.Equal(2, m.stacks.Count);
        m.GetStackPlace();
        Assert.Same(late, m.GetStackPlace());
        // filled has to grow along with the list, or the late place would have no flag to mark.
        Assert.Equal(new[] { true, true }, m.filled);
    }

    [Fact]
    public void AddFromTagMachine_adds_the_touched_object_and_EmptyStack_keeps_the_hand_out_state()
    {
        var m = Stack(2, 0f);
        host.Frame();
        var machine = new SceneObject("machine").AddComponent<tagHitMachine>();
        // With no object hit so far the call must leave the list as it is.
        m.AddFromTagMachine(machine);                // nothing touched yet
        Assert.Equal(2, m.stacks.Count);
        var picked = new SceneObject("picked");
        machine.theObjectHit = picked;
        m.AddFromTagMachine(machine);
        Assert.Same(picked.Transform, m.stacks[^1]);

        m.GetStackPlace();
        // Clears the list of places but not count or filled, so whoever empties a stack and wants
        // to hand out from the start must reset those separately.
        m.EmptyStack();
        Assert.Empty(m.stacks);
        Assert.Equal(1, m.count);
        Assert.True(m.filled[0]);
    }

    /// <summary>
    /// The visual at index i is shown while i is below the limit. With 2.5 the indices 0, 1 and 2
    /// pass, so a fraction shows one more item, and a limit of 9 stops at the four places without
    /// an error.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { false, false, false, false })]
    [InlineData(2f, new[] { true, true, false, false })]
    [InlineData(2.5f, new[] { true, true, true, false })]
    [InlineData(4f, new[] { true, true, true, true })]
    [InlineData(9f, new[] { true, true, true, true })]      // more than the places: all of them
    public void After_every_frame_the_first_limit_visuals_are_shown(float limit, bool[] expected)
    {
        using var logs = new LogCapture();
        var m = Stack(4, limit);
        host.Frame();
        Assert.Equal(expected, Shown(m));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Visuals_follow_the_counter_and_a_shown_visual_is_not_switched_off_and_on_each_frame()
    {
        var m = Stack(3, 1f);
        var item0 = m.stacks[0]!.GetChild(0).SceneObject;
        var hooks = item0.AddComponent<OnEnableDisableEvent>();
        var enabled = Fired.On(hooks.EnableEvent);
        var disabled = Fired.On(hooks.DisableEvent);
        host.RunFrames(5);
        // Five frames with the limit at 1 bring one enable and no disable. Hiding everything and
        // showing it again each frame would give the right picture but fire these events over and
        // over.
        Assert.Equal((1, 0), (enabled.Count, disabled.Count));

        m.limit!.counter = 3f;
        host.Frame();
        Assert.Equal(new[] { true, true, true }, Shown(m));
        // DisableChilds takes effect without a frame. The counter is then set to 0, since at 3 the
        // next frame would show the items again.
        m.DisableChilds();
        Assert.Equal(new[] { false, false, false }, Shown(m));
        m.limit.counter = 0f;
        host.Frame();
        Assert.Equal(new[] { false, false, false }, Shown(m));
    }

    /// <summary>
    /// The inactive first place is skipped and takes no slot, so the second place sits one gap
    /// above the start at 2 + 0.5 and the third at 2 + 1.0. The skipped place stays at the origin.
    /// </summary>
    [Fact]
    public void orderStack_piles_the_active_places_one_gap_apart_above_the_start_point()
    {
        var m = Stack(3, 0f);
        m.stacks[0]!.SceneObject.SetActive(false);
        var start = new SceneObject("start");
        start.Transform.Position = new Vector3(1f, 2f, 3f);
        var order = m.SceneObject.AddComponent<orderStack>();
        order.stackMachine = m;
        order.startPoint = start.Transform;
        Assert.Equal(0.5f, order.gap);

        host.RunSeconds(2f);

        // each frame restarts a short move from where the place is, so it closes in on its spot
        AssertNear(new Vector3(1f, 2.5f, 3f), m.stacks[1]!.Position);
        AssertNear(new Vector3(1f, 3f, 3f), m.stacks[2]!.Position);
        Assert.Equal(Vector3.Zero, m.stacks[0]!.Position);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A move is started for each of the five places in every frame, so it has to replace the one
    /// before. If they added up, 60 frames would leave as many as 300 running, not 5.
    /// </summary>
    [Fact]
    public void orderStack_keeps_one_move_per_place_however_long_it_runs()
    {
        var m = Stack(5, 0f);
        var order = m.SceneObject.AddComponent<orderStack>();
        order.stackMachine = m;
        order.startPoint = new SceneObject("start").Transform;
        host.RunFrames(60);
        Assert.Equal(5, TweenEngine.For(host.World).ActiveCount);
    }

    // ---- childSpawn --------------------------------------------------------------------

    [Fact]
    public void childSpawn_fills_places_up_to_the_limit_and_starts_over_past_it()
    {
        var holder = new SceneObject("holder");
        var m = Stack(4, 2f, holder);
        var spawner = holder.AddComponent<childSpawn>();
        spawner.STM = m;
        var templates = new SceneObject("templates");
        // The template sits under an inactive parent, which keeps it out of the running scene, and
        // since it is not under the holder it is not counted.
        templates.SetActive(false);
        spawner.prefab = TestKit.Child(templates, "crate");
        var fired = Fired.On(spawner.spawnedEvent);
        host.Frame();
        // Counts the holder's children by exact name, whether active or not, so a crate that was
        // switched off still counts.
        int Crates() => holder.Transform.Children.Count(c => c.Name == "crate");

        spawner.SpawnChild();
        Assert.Equal(1, spawner.Spawned);
        host.Frame();
        spawner.SpawnChild();
        Assert.Equal(2, spawner.Spawned);
        var crate = holder.Transform.Children.First(c => c.Name == "crate");
        Assert.Equal(m.stacks[0]!.Position, crate.Position);

        Assert.Same(holder.Transform, crate.Parent);

        // two active crates: the limit of 2 stops further spawns
        host.Frame();
        spawner.SpawnChild();
        // The refused call adds no crate, and it fires no event either, as the total of 3 at the
        // end shows.
        Assert.Equal(2, Crates());

        // once one is gone, a third spawn goes past the limit and resets the hand-out
        crate.SceneObject.SetActive(false);
        host.Frame();
        spawner.SpawnChild();
        // The third spawn still creates its crate and fires the event, but Spawned and the
        // machine's count go back to 0. The three crates include the one switched off.
        Assert.Equal(0, spawner.Spawned);
        Assert.Equal(0, m.count);
        Assert.Equal(3, Crates());
        Assert.Equal(3, fired.Count);
    }

    /// <summary>
    /// Here the limit of 5 leaves room but the single place is taken by the first call. The second
    /// gets no place, logs one error and creates nothing.
    /// </summary>
    [Fact]
    public void childSpawn_with_every_place_taken_spawns_nothing_and_logs()
    {
        using var logs = new LogCapture();
        var holder = new SceneObject("holder");
        var m = Stack(1, 5f, holder);
        var spawner = holder.AddComponent<childSpawn>();
        spawner.STM = m;
        spawner.prefab = new SceneObject("crate");
        host.Frame();
        spawner.SpawnChild();
        spawner.SpawnChild();
        Assert.Single(logs.Errors);
        Assert.Single(holder.Transform.Children, c => c.Name == "crate");
    }

    // ---- swapMachine -------------------------------------------------------------------

    swapMachine Lanes(float speed, int start = 1)
    {
        var s = new SceneObject("lanes").AddComponent<swapMachine>();
        s.points = Enumerable.Range(0, 3).Select(i =>
        {
            var p = new SceneObject("lane" + i);
            p.Transform.Position = new Vector3((i - 1) * 2f, 0f, 0f);
            return p.Transform;
        }).ToArray<Transform?>();
        s.SwapObj = new SceneObject("runner");
        s.SwapObj.Transform.Position = s.points[start]!.Position;
        s.count = start;
        s.speed = speed;
        host.Frame();
        return s;
    }

    /// <summary>
    /// The position is a blend that advances by speed each frame: 0.5 gives x = 1, 1.0 gives x = 2,
    /// and the third step passes 1 and ends the move, with x held at 2. Then From, To and lerp are
    /// cleared for the next move.
    /// </summary>
    [Fact]
    public void A_move_steps_a_fixed_fraction_per_frame_and_ends_after_passing_the_lane()
    {
        var s = Lanes(0.5f);
        Assert.Equal(3, s.maxCount);
        s.moveRight();
        // The lane index changes when the move is ordered, not when the runner arrives.
        Assert.Equal(2, s.count);
        var xs = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            xs.Add(s.SwapObj!.Transform.Position.X);
        }
        Assert.Equal(new[] { 1f, 2f, 2f }, xs);
        Assert.False(s.move);
        Assert.Null(s.From);
        Assert.Null(s.To);
        Assert.Equal(0f, s.lerp);
    }

    /// <summary>
    /// The move ends in the frame whose sum goes past 1. Steps of 0.25 reach exactly 1 after four
    /// frames and need a fifth; 0.3 gets to 1.2 in four and 0.7 to 1.4 in two. The overshoot must
    /// not show, so the runner stops at −2.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 5)]
    [InlineData(0.3f, 4)]
    [InlineData(0.7f, 2)]
    public void A_move_ends_in_the_target_lane_whatever_the_step(float speed, int frames)
    {
        var s = Lanes(speed);
        s.moveleft();
        host.RunFrames(frames);
        Assert.False(s.move);
        Assert.Equal(-2f, s.SwapObj!.Transform.Position.X, 4);
    }

    /// <summary>
    /// Lane 0 has nothing to its left and lane 2 nothing to its right, so the request is dropped
    /// and count keeps its value.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void No_move_past_the_outer_lanes(int start, bool right)
    {
        var s = Lanes(0.5f, start);
        if (right) s.moveRight(); else s.moveleft();
        Assert.False(s.move);
        Assert.Equal(start, s.count);
    }

    [Fact]
    public void Move_to_the_same_lane_does_nothing_and_a_lane_out_of_range_logs()
    {
        using var logs = new LogCapture();
        var s = Lanes(0.5f);
        s.Move(1, 1);
        Assert.False(s.move);
        // With three lanes the valid indices are 0 to 2, so 3 is refused with an error. The single
        // entry also shows that the move from lane 1 to itself logged nothing.
        s.Move(1, 3);
        Assert.False(s.move);
        Assert.Single(logs.Errors);
    }

    /// <summary>
    /// After one frame the runner is at x = −1.5, a quarter of the way from lane 0 to lane 1. The
    /// second order sets count to 2 and starts from lane 1 itself, so the next frame puts it at 0 +
    /// 0.25 · 2 = 0.5: it jumps ahead and does not go on from where it was.
    /// </summary>
    [Fact]
    public void A_new_move_during_a_move_starts_from_the_lane_the_first_was_heading_to()
    {
        var s = Lanes(0.25f, 0);
        s.moveRight();
        host.Frame();
        s.moveRight();                              // from lane 1 to lane 2
        host.Frame();
        Assert.Equal(0.5f, s.SwapObj!.Transform.Position.X, 4);   // a quarter of lane 1 to lane 2
        Assert.Equal(2, s.count);
    }
}
