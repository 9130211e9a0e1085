/*
 * Tests RunRoutine, which starts a routine without giving back a handle and lets the engine use
 * its record again. The bodies are hand-written enumerators that can be armed again, so a measured
 * allocation is not that of a new iterator. The tests stop, restart and outlast such routines,
 * then look at the allocated bytes, the waiting count and the names in the shared log.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Hosting;
using Engine.Timing;

namespace Engine.Tests.Timing;

/// <summary>Routines started without a handle, whose records the engine reuses.</summary>
public class HandlelessRoutineTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 0.1f));
    readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    // a body its owner reuses: waits, notes its name, and can be armed again once it ran out
    sealed class Note(List<string> log) : IEnumerator
    {
        public string name = "";
        public float seconds;
        /// <summary>
        /// Counts the MoveNext calls since Arm: the first yields the wait, the second notes the
        /// name and ends the body. Arm must set it back to 0 before the body is run again.
        /// </summary>
        int step;
        public object? Current { get; private set; }
        public void Arm(string n, float s) { name = n; seconds = s; step = 0; }
        public bool MoveNext()
        {
            if (step++ == 0) { Current = Wait.Seconds(seconds); return true; }
            Current = null;
            if (step == 2) log.Add(name);
            return false;
        }
        public void Reset() => step = 0;
    }

    sealed class Host : Component { }

    // stops every routine of its owner from inside its own step
    sealed class StopsAll(Component owner) : IEnumerator
    {
        public object? Current => null;
        /// <summary>
        /// Returns true although its owner's routines, itself included, have just been stopped; the
        /// engine has to notice the stop, since the body never ends by itself.
        /// </summary>
        public bool MoveNext() { owner.StopAllRoutines(); return true; }
        public void Reset() { }
    }

    public static TheoryData<string> Stops => new() { "object switched off", "stopped from outside", "stopped from inside" };

    /// <summary>A record stopped before it ran out goes back for reuse once it has left the wait lists.</summary>
    [Theory, MemberData(nameof(Stops))]
    public void Stopped_before_it_ran_out_its_record_is_reused_and_a_restart_allocates_nothing(string stop)
    {
        var owner = new SceneObject("owner").AddComponent<Host>();
        var body = new Note(log);
        var stopper = new StopsAll(owner);
        long allocated = 0;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Due after 0.25 s, the third frame. The stop comes after one frame, and the two that
            // follow carry the round past the due time, so the wait lists can let the record go.
            body.Arm("n", 0.25f);
            owner.RunRoutine(body);
            host.Frame();
            if (stop == "object switched off") { owner.SceneObject.SetActive(false); owner.SceneObject.SetActive(true); }
            else if (stop == "stopped from outside") owner.StopAllRoutines();
            else owner.RunRoutine(stopper);
            host.RunFrames(2);
            // Overwritten each round, so only the last one counts; the earlier rounds pay for
            // buffers and first use.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        host.RunSeconds(1f);
        Assert.Empty(log);
        Assert.Equal(0, allocated);
        Assert.Equal(0, host.World.Routines.WaitingCount);
    }

    [Fact]
    public void One_stopped_with_its_object_never_resumes_even_once_its_record_is_reused()
    {
        var owner = new SceneObject("owner").AddComponent<Host>();
        var stopped = new Note(log);
        stopped.Arm("stopped", 0.25f);
        owner.RunRoutine(stopped);
        host.Frame();
        owner.SceneObject.SetActive(false);
        owner.SceneObject.SetActive(true);
        // new routines start while the stopped one may still sit in a wait list
        var later = new Note(log);
        for (int i = 0; i < 3; i++)
        {
            later.Arm("later" + i, 0.15f);
            owner.RunRoutine(later);
            host.RunFrames(3);
        }
        host.RunSeconds(1f);

        Assert.Equal(new[] { "later0", "later1", "later2" }, log);
    }

    [Fact]
    public void Started_again_and_again_it_allocates_nothing_once_warm()
    {
        var owner = new SceneObject("owner").AddComponent<Host>();
        var body = new Note(log);
        long allocated = 0;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body.Arm("n", 0.15f);
            owner.RunRoutine(body);
            host.RunFrames(3);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Clear keeps the list's capacity, so noting the name in the next round does not
            // allocate.
            log.Clear();
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void One_started_on_a_switched_off_object_does_not_run()
    {
        var owner = new SceneObject("owner").AddComponent<Host>();
        owner.SceneObject.SetActive(false);
        var body = new Note(log);
        body.Arm("n", 0f);
        owner.RunRoutine(body);
        // Switching the object on again must not start the routine that was turned away earlier.
        owner.SceneObject.SetActive(true);
        host.RunFrames(3);
        Assert.Empty(log);
    }
}
