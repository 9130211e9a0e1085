/*
 * Exercises ObjectPool: taking and releasing copies, reserving them ahead, capacity, delayed
 * release and allocation. A release only takes effect when a frame ends, so tests call host.Frame
 * between releasing a copy and checking that it is parked. The shared template is a recorder with
 * a child recorder, so the journal shows which hooks a take sets off. The pool's Made and
 * ParkedCount tell reuse from new copies.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Each frame lasts 0.1 s, which the delays in the release test are counted against.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 0.1f));
    readonly SceneObject template;

    public ObjectPoolTests()
    {
        Journal.Clear();
        var store = new SceneObject("templates");
        // The template is itself switched on but sits under an inactive parent, so it runs no
        // hooks, while a copy placed elsewhere becomes active.
        store.SetActive(false);
        template = Objects.Make("copy", store).SceneObject;
        Objects.Make("part", template);
    }

    public void Dispose() => host.Dispose();

    ObjectPool Pool() => new(host.World, template);

    [Fact]
    public void A_released_copy_parks_at_the_end_of_the_frame_and_is_taken_again_where_asked()
    {
        var pool = Pool();
        var parent = new SceneObject("parent").Transform;
        var copy = pool.Take(new Vector3(1f, 2f, 3f), Quaternion.Identity, parent);
        host.Frame();
        Assert.Same(pool, copy.Pool);

        SceneObject.Release(copy);
        Assert.True(copy.ActiveSelf);                   // still there for the rest of the frame
        host.Frame();
        Assert.True(copy.IsAlive && copy.IsParked && !copy.ActiveSelf);
        Assert.Equal(1, pool.ParkedCount);

        Journal.Clear();
        var again = pool.Take(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        Assert.Same(copy, again);
        // The first take had a parent and this one names none, so the old parent must not stick to
        // a reused copy.
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(5f, 0f, 0f), again.Transform.Position);
        Assert.True(again.ActiveInHierarchy && !again.IsParked);
        // a second life: enable hooks again, no second creation
        Assert.Equal(new[] { "copy.enable", "part.enable" }, Journal.Lines);
        Assert.Equal(1, pool.Made);
    }

    [Fact]
    public void A_reserve_is_made_switched_off_a_few_at_a_time_and_its_hooks_wait_for_the_take()
    {
        var pool = Pool();
        // The most argument limits how many copies one call makes, and the result tells whether
        // the reserve is full: three of five gives false, and the next call adds the last two and
        // gives true.
        Assert.False(pool.Reserve(5, null, most: 3));
        Assert.Equal(3, pool.ParkedCount);
        Assert.True(pool.Reserve(5, null, most: 3));
        Assert.True(pool.Reserve(5));                   // full: nothing more to make
        Assert.Equal(5, pool.Made);
        host.Frame();
        Assert.Empty(Journal.Lines);

        // The count must not move during five takes, so they all come from the reserve; their
        // creation hooks run only now, on first activation.
        long made = host.World.Lifecycle.ObjectsMade;
        for (int i = 0; i < 5; i++) pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(made, host.World.Lifecycle.ObjectsMade);
        Assert.Equal(5, Journal.Lines.Count(l => l == "copy.create"));
        // With the reserve used up, a take makes a new copy.
        pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(6, pool.Made);
    }

    [Fact]
    public void Releasing_what_no_pool_made_destroys_it()
    {
        // Made directly and not by a pool, so there is nowhere to park it.
        var plain = SceneObject.Instantiate(template);
        SceneObject.Release(plain);
        host.Frame();
        Assert.False(plain.IsAlive);
    }

    [Fact]
    public void A_copy_released_twice_or_released_and_destroyed_is_handled_once()
    {
        var pool = Pool();
        var parkedEvents = new List<SceneObject>();
        pool.Parked += parkedEvents.Add;
        var a = pool.Take(Vector3.Zero, Quaternion.Identity);
        var b = pool.Take(Vector3.Zero, Quaternion.Identity);
        SceneObject.Release(a);
        SceneObject.Release(a);
        SceneObject.Release(b);
        // Destroying wins over a release asked for in the same frame: b is gone, raises no Parked
        // event and isn't counted.
        SceneObject.Destroy(b);
        host.Frame();
        SceneObject.Release(a);                         // parked already
        host.Frame();

        // Three releases of a give one event, since the repeat in the same frame and the one after
        // parking are both ignored.
        Assert.Equal(new[] { a }, parkedEvents);
        Assert.False(b.IsAlive);
        Assert.Equal(1, pool.ParkedCount);
        // a destroyed copy is never handed out
        Assert.Same(a, pool.Take(Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_delayed_release_counts_scaled_seconds_and_leaves_a_later_life_alone()
    {
        var pool = Pool();
        var copy = pool.Take(Vector3.Zero, Quaternion.Identity);
        // Two frames reach 0.2 s and leave the copy in use; the third reaches 0.3 s, passes 0.25 s
        // and parks it.
        SceneObject.Release(copy, 0.25f);
        host.RunFrames(2);
        Assert.False(copy.IsParked);
        host.Frame();
        Assert.True(copy.IsParked);

        // released late, but taken out again before the delay is over: the new life stays
        pool.Take(Vector3.Zero, Quaternion.Identity);
        // This delay would run out in the second frame, where the plain release parks the copy as
        // well. The three frames after the next take would reveal a delayed release that carried
        // over into the new life.
        SceneObject.Release(copy, 0.15f);
        host.Frame();
        SceneObject.Release(copy);
        host.Frame();
        Assert.True(copy.IsParked);
        Assert.Same(copy, pool.Take(Vector3.Zero, Quaternion.Identity));
        host.RunFrames(3);
        Assert.True(copy.ActiveSelf);
    }

    [Fact]
    public void A_pool_at_its_capacity_hands_out_nothing_until_a_copy_comes_back()
    {
        var pool = Pool();
        pool.Capacity = 2;
        // A capacity below the requested number counts as full, so the call succeeds with two
        // copies and a caller repeating it until true would stop.
        Assert.True(pool.Reserve(10));
        Assert.Equal(2, pool.Made);
        var a = pool.Take(Vector3.Zero, Quaternion.Identity);
        pool.Take(Vector3.Zero, Quaternion.Identity);
        // At capacity TryTake reports false where Take throws; neither makes a third copy.
        Assert.False(pool.TryTake(Vector3.Zero, Quaternion.Identity, null, out _));
        Assert.Throws<InvalidOperationException>(() => pool.Take(Vector3.Zero, Quaternion.Identity));

        SceneObject.Release(a);
        host.Frame();
        Assert.True(pool.TryTake(Vector3.Zero, Quaternion.Identity, null, out var back));
        Assert.Same(a, back);
        Assert.Equal(2, pool.Made);
    }

    [Fact]
    public void Taking_and_releasing_a_warm_pool_allocates_nothing()
    {
        // no recorders here: their journal lines are strings
        var plain = new SceneObject("plain");
        // Inactive, so the template takes no part in the frames being measured.
        plain.SetActive(false);
        new SceneObject("part").Transform.SetParent(plain.Transform, false);
        var pool = new ObjectPool(host.World, plain);
        var parent = new SceneObject("parent").Transform;
        var copies = new SceneObject[20];
        for (int round = 0; round < 3; round++)
        {
            // Counts only this thread's allocations, so work on other threads would not be seen.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < copies.Length; i++) copies[i] = pool.Take(new Vector3(i, 0f, 0f), Quaternion.Identity, parent);
            host.Frame();
            foreach (var c in copies) SceneObject.Release(c);
            host.Frame();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round makes the twenty copies and the second runs with them reused; only
            // the third, when the pool is warm, must allocate nothing.
            if (round == 2) Assert.Equal(0, allocated);
        }
        // Still twenty after three rounds, so the later takes reused parked copies.
        Assert.Equal(20, pool.Made);
    }
}
