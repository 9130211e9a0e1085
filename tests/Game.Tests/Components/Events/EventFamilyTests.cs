/*
 * Checks the timing and control rules of the components built around customEvent: repeated,
 * delayed, yes/no, burst and channel-driven firing. A test sets up a component, calls it, then
 * moves the headless clock with RunSeconds, RunUntil or Frame, since waits progress only as frames
 * run. Fired records the clock time of each firing and AssertTimes compares those times with a
 * one-frame tolerance. Components that need a reference in place before their lifecycle hooks run
 * are made inside a BeginBuild scope by the Loop and Listener helpers.
 */
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;

namespace Game.Tests.Components.Events;

public class EventFamilyTests : IDisposable
{
    // one frame of the headless clock: firing times are checked to within it
    const float Frame = 1f / 60f + 1e-4f;

    readonly GameHost host = new(new HeadlessPlatform());
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A wait can end only on a frame, so a firing may come up to one frame late but not early: an
    /// expected 1 accepts about 0.9999 to 1.0168. The counts are compared first, which keeps the
    /// indexing below in range.
    /// </summary>
    static void AssertTimes(float[] expected, List<float> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(actual[i], expected[i] - 1e-4f, expected[i] + Frame);
    }

    customRepeatEvent Repeat(float time)
    {
        var r = new SceneObject("repeat").AddComponent<customRepeatEvent>();
        r.time = time;
        return r;
    }

    [Fact]
    public void Repeat_fires_count_times_with_the_pause_after_each()
    {
        var r = Repeat(1f);
        var fired = Fired.On(r.Event);
        r.DoEvent(3f);
        // Five seconds leave room for a fourth firing at 3 s, so a run that went on too long would
        // show.
        host.RunSeconds(5f);
        AssertTimes(new[] { 0f, 1f, 2f }, fired.Times);
    }

    /// <summary>
    /// The pass number is compared with the unrounded count: for 2.5 the passes 0, 1 and 2 are all
    /// below it, giving three firings. Zero and negative counts fail on the first comparison, so
    /// not even the immediate firing happens.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    public void Repeat_compares_the_count_as_a_float(float count, int expected)
    {
        var r = Repeat(0.1f);
        var fired = Fired.On(r.Event);
        r.DoEvent(count);
        host.RunSeconds(1f);
        Assert.Equal(expected, fired.Count);
    }

    [Fact]
    public void Repeat_without_argument_keeps_going()
    {
        var r = Repeat(0.5f);
        var fired = Fired.On(r.Event);
        r.DoEvent();
        host.RunSeconds(3f);
        Assert.Equal(7, fired.Count); // 0, 0.5 ... 3.0
    }

    [Fact]
    public void Repeat_reads_the_pause_after_each_firing()
    {
        var r = Repeat(1f);
        var fired = Fired.On(r.Event);
        // The listener shortens the pause during the first firing. The second firing then comes at
        // 0.5 s, not 1 s, which shows that the pause is read after the list has fired.
        r.Event.AddListener(() => r.time = 0.5f);
        r.DoEvent(3f);
        host.RunSeconds(3f);
        AssertTimes(new[] { 0f, 0.5f, 1f }, fired.Times);
    }

    [Fact]
    public void Repeat_with_repeatOn_clear_does_not_start()
    {
        var r = Repeat(1f);
        // The flag is checked when a run starts, so with it clear even the immediate first firing
        // is left out.
        r.SetRepeat(false);
        var fired = Fired.On(r.Event);
        r.DoEvent(3f);
        host.RunSeconds(3f);
        Assert.Equal(0, fired.Count);
    }

    [Fact]
    public void Clearing_repeatOn_during_a_run_does_not_stop_it()
    {
        var r = Repeat(1f);
        var fired = Fired.On(r.Event);
        r.DoEvent(3f);
        // By 1.5 s the firings at 0 and 1 are done and the one at 2 is still due, so the flag
        // changes in the middle of a pause.
        host.RunUntil(1.5f);
        r.SetRepeat(false);
        host.RunSeconds(3f);
        AssertTimes(new[] { 0f, 1f, 2f }, fired.Times);
    }

    [Fact]
    public void Two_repeat_runs_overlap()
    {
        var r = Repeat(1f);
        var fired = Fired.On(r.Event);
        r.DoEvent(2f);
        host.RunUntil(0.5f);
        // RunUntil stops on the first frame at or after 0.5 s, so the real start of the second run
        // is read from the clock.
        float second = (float)host.World.Clock.Time;
        r.DoEvent(2f);
        host.RunSeconds(3f);
        // Each run keeps its own count of two. Sorted together they give about 0, 0.5, 1 and 1.5.
        AssertTimes(new[] { 0f, second, 1f, second + 1f }, fired.Times.Order().ToList());
    }

    [Fact]
    public void Repeat_run_ends_when_its_object_is_deactivated()
    {
        var r = Repeat(1f);
        var fired = Fired.On(r.Event);
        r.DoEvent(5f);
        host.RunUntil(1.5f);
        // Switching the object off ends the run after its firings at 0 and 1. Switching it
        // straight back on shows that the run does not resume.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        host.RunSeconds(5f);
        Assert.Equal(2, fired.Count);
    }

    [Fact]
    public void Repeat_run_goes_on_when_only_the_component_is_disabled()
    {
        var r = Repeat(1f);
        var fired = Fired.On(r.Event);
        r.DoEvent(3f);
        // Unlike deactivating the object, clearing the component's flag leaves the pending firings
        // at 1 and 2 in place.
        r.Enabled = false;
        host.RunSeconds(3f);
        Assert.Equal(3, fired.Count);
    }

    [Fact]
    public void Repeat_runs_started_again_allocate_nothing_even_after_one_was_cut_short()
    {
        var r = Repeat(0.25f);
        // A plain counter is used because the list inside Fired would allocate as it grows and
        // spoil the measurement.
        int fired = 0;
        r.Event.AddListener(() => fired++);
        // one run stopped with its object, two overlapping, the first call of each made with the component
        r.DoEvent(5f);
        // In 0.3 s the run fires at 0 and 0.25, and is then cut off while waiting for 0.5.
        host.RunSeconds(0.3f);
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        Assert.Equal(2, fired);

        long allocated = 0;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.DoEvent(2f);
            r.DoEvent(1f);
            host.RunSeconds(1f);
            // Each round overwrites the figure, so only the last is asserted and the earlier
            // rounds serve as warm-up. The counter covers the current thread alone.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Two firings come from the cut run and three from each of four rounds, 14 in all. The
        // one-second run lets both overlapping runs finish before the next round.
        Assert.Equal(2 + 4 * 3, fired);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Timed_event_fires_after_its_delay_and_calls_overlap()
    {
        var t = new SceneObject("timed").AddComponent<timedEvent>();
        var fired = Fired.On(t.Event);
        // The longer delay is started first, so the recorded order follows the delays and not the
        // calls.
        t.DoEvent(1.5f);
        t.DoEvent(0.5f);
        Assert.Equal(0, fired.Count);
        host.RunSeconds(3f);
        AssertTimes(new[] { 0.5f, 1.5f }, fired.Times);
        Assert.Empty(log.Infos); // the override does not log the label
    }

    [Fact]
    public void Timed_event_switched_off_mid_delay_fires_nothing_and_its_repeated_delays_allocate_nothing()
    {
        var t = new SceneObject("timed").AddComponent<timedEvent>();
        int fired = 0;
        t.Event.AddListener(() => fired++);
        t.DoEvent(0.5f);
        // This stops 0.2 s into a 0.5 s delay. The full second run after reactivation would reveal
        // a delay that had survived.
        host.RunSeconds(0.2f);
        t.SceneObject.SetActive(false);
        t.SceneObject.SetActive(true);
        host.RunSeconds(1f);
        Assert.Equal(0, fired);

        long allocated = 0;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.DoEvent(0.25f);
            t.DoEvent(0.5f);
            host.RunSeconds(1f);
            // As in the repeat test, the last round's figure is the one that counts, after three
            // rounds of warm-up.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(8, fired);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Timed_event_keeps_the_base_DoEvent()
    {
        var t = new SceneObject("timed").AddComponent<timedEvent>();
        var fired = Fired.On(t.Event);
        // No frame is run before the check, so the no-argument form has to fire at once, without a
        // delay.
        t.DoEvent();
        Assert.Equal(1, fired.Count);
    }

    /// <summary>
    /// The four rows cover each pair of flag values at the call and halfway through the delay. The
    /// expected list follows the second value in each, and the component's own list stays silent.
    /// </summary>
    [Theory]
    [InlineData(false, true, "yes")]
    [InlineData(true, false, "no")]
    [InlineData(true, true, "yes")]
    [InlineData(false, false, "no")]
    public void Time_bool_event_reads_the_flag_at_the_end_of_the_delay(bool atCall, bool duringDelay, string expected)
    {
        var t = new SceneObject("choice").AddComponent<timeBoolEvent>();
        t.SetYesNo(atCall);
        var yes = Fired.On(t.YesEvent);
        var no = Fired.On(t.NoEvent);
        var own = Fired.On(t.Event);
        t.DoEvent(1f);
        host.RunUntil(0.5f);
        t.SetYesNo(duringDelay);
        host.RunSeconds(1f);
        Assert.Equal(expected == "yes" ? 1 : 0, yes.Count);
        Assert.Equal(expected == "no" ? 1 : 0, no.Count);
        Assert.Equal(0, own.Count);
    }

    quickLoopEvent Loop(float count, out countObj times)
    {
        var counter = new SceneObject("times").AddComponent<countObj>();
        counter.counter = count;
        times = counter;
        // The scope holds back the lifecycle hooks until it is disposed on return, so the counter
        // is assigned before they run.
        using (host.World.Lifecycle.BeginBuild())
        {
            var q = new SceneObject("loop").AddComponent<quickLoopEvent>();
            q.times = counter;
            return q;
        }
    }

    [Fact]
    public void Loop_bursts_half_a_second_after_its_first_frame_and_after_each_DoEvent()
    {
        var q = Loop(4f, out _);
        var fired = Fired.On(q.Event);
        // The wait is counted from the frame that runs the start hook, so the clock is read after
        // it and not at creation.
        host.Frame(); // start
        float started = (float)host.World.Clock.Time;
        host.RunUntil(started + 0.45f);
        Assert.Equal(0, fired.Count);
        host.RunUntil(started + 0.5f + Frame);
        Assert.Equal(4, fired.Count);
        // One distinct time for four firings means that the whole burst happens within a single
        // frame.
        Assert.Single(fired.Times.Distinct());

        // A further call waits the same half second: nothing new after 0.45 s, four more by 0.55
        // s.
        q.DoEvent();
        host.RunSeconds(0.45f);
        Assert.Equal(4, fired.Count);
        host.RunSeconds(0.1f);
        Assert.Equal(8, fired.Count);
    }

    /// <summary>
    /// As with repeats, the pass number is compared with a float, so 2.5 allows passes 0, 1 and 2,
    /// while 0 and -1 allow none.
    /// </summary>
    [Theory]
    [InlineData(3f, 3)]
    [InlineData(2.5f, 3)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void Loop_fires_by_the_counter(float count, int expected)
    {
        var q = Loop(count, out _);
        var fired = Fired.On(q.Event);
        host.RunSeconds(1f);
        Assert.Equal(expected, fired.Count);
    }

    [Fact]
    public void Loop_rereads_the_counter_every_pass()
    {
        var q = Loop(5f, out var times);
        q.Event.AddListener(() => times.counter -= 1f);
        var fired = Fired.On(q.Event);
        host.RunSeconds(1f);
        Assert.Equal(3, fired.Count); // 0<5, 1<4, 2<3, then 3<2 fails
    }

    [Fact]
    public void Loop_without_counter_logs_at_the_end_of_its_wait()
    {
        var q = new SceneObject("loop").AddComponent<quickLoopEvent>();
        var fired = Fired.On(q.Event);
        // The missing counter goes unnoticed at 0.3 s because it is first needed when the
        // half-second wait ends.
        host.RunSeconds(0.3f);
        Assert.Empty(log.Errors);
        host.RunSeconds(0.5f);
        Assert.Single(log.Errors);
        Assert.Equal(0, fired.Count);
    }

    [Fact]
    public void Loop_reads_its_count_once_so_a_listener_raising_it_cannot_keep_the_burst_going()
    {
        var q = Loop(3f, out var times);
        int fired = 0;
        // Each firing raises the counter, so comparing with its current value alone would not end
        // the burst. The count at the start caps it at three firings, leaving the counter at 3 + 3
        // = 6. Lowering the counter still shortens a burst, as the test with a falling counter
        // shows.
        q.Event.AddListener(() => { fired++; times.counter += 1f; });
        host.RunSeconds(0.6f);
        Assert.Equal(3, fired);
        Assert.Equal(6f, times.counter);
    }

    customListenerEvent Listener(SceneObjectChannel? channel)
    {
        // The channel has to be set before the enable hook runs, since that is where the listener
        // registers. The field is found by its name as a string, so renaming it breaks this helper
        // at run time and not at compile time.
        using (host.World.Lifecycle.BeginBuild())
        {
            var l = new SceneObject("listener").AddComponent<customListenerEvent>();
            TestKit.SetField(l, "gameObjectEvent", channel);
            return l;
        }
    }

    [Fact]
    public void Listener_sets_the_payload_before_its_list_fires()
    {
        var channel = new SceneObjectChannel();
        var l = Listener(channel);
        var payload = new SceneObject("payload");
        SceneObject? seen = null;
        // The listener reads itemHere while the list is firing. If the payload were stored after
        // the firing, seen would be null.
        l.Event.AddListener(() => seen = l.itemHere);

        channel.Raise(payload);

        Assert.Same(payload, seen);
        Assert.Same(payload, l.itemHere);
    }

    [Fact]
    public void Listener_hears_only_between_enable_and_disable()
    {
        var channel = new SceneObjectChannel();
        var l = Listener(channel);
        var fired = Fired.On(l.Event);
        Assert.True(channel.IsRegistered(l));

        l.Enabled = false;
        // The raise while disabled must leave no trace, neither a firing nor a stored item. The
        // later raise then brings the total to exactly one, which also rules out a double
        // registration.
        channel.Raise(new SceneObject("p"));
        Assert.False(channel.IsRegistered(l));
        Assert.Null(l.itemHere);

        l.Enabled = true;
        channel.Raise(new SceneObject("q"));
        Assert.Equal(1, fired.Count);
    }

    [Fact]
    public void Listener_without_channel_works_as_a_plain_event_with_SetItem()
    {
        var l = Listener(null);
        var machine = new SceneObject("machine").AddComponent<tagHitMachine>();
        var hit = new SceneObject("hit");
        machine.theObjectHit = hit;
        var fired = Fired.On(l.Event);

        // SetItem copies the machine's hit object without firing. OnEventRaised does both steps,
        // and a null payload clears the item and still fires the list.
        l.SetItem(machine);
        Assert.Same(hit, l.itemHere);
        Assert.Equal(0, fired.Count);

        l.OnEventRaised(null);
        Assert.Null(l.itemHere);
        Assert.Equal(1, fired.Count);
    }
}
