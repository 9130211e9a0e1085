/*
 * Checks how a TouchTracker turns the raw contacts of successive frames into the touches listed by
 * an InputState. Frame moves a shared clock on by 0.1, hands one frame's contacts to the tracker
 * and returns the resulting list, so the order of the calls in a test is the history of its
 * fingers. xunit builds a new instance for each test, so the clock, tracker and input start fresh.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public class TouchTrackerTests
{
    readonly InputState input = new();
    readonly TouchTracker tracker = new();
    double now;

    IReadOnlyList<Touch> Frame(params TouchContact[] contacts)
    {
        now += 0.1;
        tracker.Update(input, contacts, now);
        return input.Touches;
    }

    static TouchContact C(int id, float x, float y) => new(id, new Vector2(x, y));

    [Fact]
    public void A_finger_goes_through_began_moved_stationary_and_ended()
    {
        var phases = new List<string>();
        // The second empty frame shows that an ended touch stays listed for one frame only.
        foreach (var step in new[] { new[] { C(4, 10, 10) }, new[] { C(4, 15, 10) }, new[] { C(4, 15, 10) }, Array.Empty<TouchContact>(), Array.Empty<TouchContact>() })
        {
            var t = Frame(step);
            phases.Add(t.Count == 0 ? "none" : $"{t[0].phase}:{t[0].deltaPosition.X}");
        }
        Assert.Equal(new[] { "Began:0", "Moved:5", "Stationary:0", "Ended:0", "none" }, phases);
    }

    [Fact]
    public void Delta_time_is_the_time_since_the_finger_last_changed()
    {
        // Frames fall at 0.1, 0.2, 0.3 and 0.4, so the move is measured from the touch-down at
        // 0.1, not from the resting frames between.
        Frame(C(1, 0, 0));
        Frame(C(1, 0, 0));
        Frame(C(1, 0, 0));
        var t = Frame(C(1, 3, 0))[0];
        Assert.Equal(TouchPhase.Moved, t.phase);
        Assert.Equal(0.3f, t.deltaTime, 4);
        Assert.Equal(new Vector2(3, 0), t.rawPosition);
    }

    [Fact]
    public void Quick_taps_in_one_place_count_up_and_fingers_keep_their_ids()
    {
        Assert.Equal(1, Frame(C(0, 100, 100))[0].tapCount);
        Frame();
        Assert.Equal(2, Frame(C(0, 105, 100))[0].tapCount);
        Frame();
        Assert.Equal(1, Frame(C(0, 300, 100))[0].tapCount); // too far away
        Frame();
        // Comes on top of the 0.1 per frame, so time alone breaks the run: the place matches the
        // tap before.
        now += 1.0;
        Assert.Equal(1, Frame(C(0, 300, 100))[0].tapCount); // too late

        var two = Frame(C(0, 300, 100), C(9, 10, 10));
        Assert.Equal(new[] { 0, 9 }, two.Select(t => t.fingerId));
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Began }, two.Select(t => t.phase));
        var lifted = Frame(C(9, 12, 10));
        Assert.Equal(new[] { (0, TouchPhase.Ended), (9, TouchPhase.Moved) }, lifted.Select(t => (t.fingerId, t.phase)));
    }

    [Fact]
    public void Cancelling_reports_every_finger_once()
    {
        Frame(C(0, 1, 1), C(1, 2, 2));
        tracker.CancelAll(input);
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Canceled, t.phase));
        Assert.Empty(Frame());
    }
}
