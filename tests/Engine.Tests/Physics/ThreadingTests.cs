/*
 * Drops the same pile of 60 boxes into a trigger with one thread and then with four, and expects
 * the same set of begin entries from both runs.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class ThreadingTests : PhysicsFixture
{
    // a pile falling into a trigger pit, counted the same way whatever the thread count
    string Run(int threads)
    {
        World.ThreadCount = threads;
        Floor();
        var pit = Box("pit", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        pit.AddComponent<HookLog>();
        // Integer division makes layers of 5 x 5 boxes: i / 25 is 0, 1 or 2, so they start at y 3,
        // 4.2 and 5.4.
        for (int i = 0; i < 60; i++)
            Body(Box("b" + i, new Vector3(i % 5 - 2f, 3 + i / 25 * 1.2f, (i / 5) % 5 - 2f), new Vector3(0.8f, 0.8f, 0.8f)));
        host.RunFrames(120);
        // Sorted because only which contacts occur is compared, not their order.
        var begins = HookLog.Entries.Where(e => e.StartsWith("pit:TB:")).OrderBy(e => e);
        return string.Join(",", begins);
    }

    [Fact]
    public void A_multi_threaded_step_reports_the_same_trigger_contacts()
    {
        string single = Run(1);
        // Both runs share one world, so the first scene and its log must go before the second. The
        // roots are copied because destroying changes them.
        foreach (var o in host.World.Lifecycle.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        HookLog.Clear();
        string multi = Run(4);
        Assert.Equal(60, single.Split(',').Length);
        Assert.Equal(single, multi);
    }
}
