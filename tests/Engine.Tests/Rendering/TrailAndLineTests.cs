/*
 * Checks the points kept by TrailRenderer and LineRenderer. A trail gathers its points while the
 * host runs frames, so those tests move the object, step the host and then count. A line has its
 * points set by hand and needs no frame. The fixed frame time of 0.125 s makes point ages exact
 * multiples of it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class TrailAndLineTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 0.125f));

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_trail_drops_points_as_it_moves_far_enough_and_forgets_old_ones()
    {
        var trail = new SceneObject("t").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 1f;
        for (int i = 0; i < 4; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.6f, 0, 0);
            host.Frame();
        }
        // 0, 0.6 (too close), 1.2, 1.8 (too close to 1.2)
        Assert.Equal(2, trail.PointCount);
        Assert.Equal(new Vector3(2 * 0.6f, 0, 0), trail.GetPoint(1));
        // The first point was dropped in frame one and has aged through three more: 3 * 0.125 =
        // 0.375.
        Assert.Equal(0.375f, trail.GetPointAge(0), 4);
        // Another 0.5 s takes both points past the 0.5 s lifetime: the newer one, at 1.2, reaches
        // 0.125 + 0.5 = 0.625.
        host.RunFrames(4);
        // the old points are gone; a resting trail keeps only the point where it rests
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(3 * 0.6f, 0, 0), trail.GetPoint(0));
        Assert.Contains(trail, RenderWorld.Current.Trails);
    }

    [Fact]
    public void A_trail_that_stops_emitting_keeps_fading_and_re_enabling_clears_it()
    {
        var trail = new SceneObject("t").AddComponent<TrailRenderer>();
        // With no minimum distance, even a trail at rest gains a point per frame.
        trail.minVertexDistance = 0f;
        host.RunFrames(3);
        Assert.Equal(3, trail.PointCount);
        trail.emitting = false;
        host.RunFrames(2);
        Assert.Equal(3, trail.PointCount);
        trail.Enabled = false;
        trail.Enabled = true;
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Line_points_in_local_space_follow_their_object()
    {
        var line = new SceneObject("l").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0, 0, 3));
        line.useWorldSpace = false;
        line.Transform.Position = new Vector3(1, 2, 0);
        // The object is only moved, not turned or scaled, so the result is the sum (0, 0, 3) + (1,
        // 2, 0).
        Assert.Equal(new Vector3(1, 2, 3), line.GetWorldPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        line.PositionCount = 1;
        Assert.Equal(1, line.PositionCount);
        Assert.Contains(line, RenderWorld.Current.Lines);
    }
}
