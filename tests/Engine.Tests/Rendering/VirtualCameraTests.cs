/*
 * Checks how virtual cameras drive the main camera. The constructor makes a host, a camera tagged
 * MainCamera and a target at (0, 0, 10). Tests add virtual cameras through Make, run frames and
 * read where the main camera ended up. Poses change during a frame, so a frame must run between a
 * change and its check.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class VirtualCameraTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    readonly Camera main;
    readonly Transform target;

    public VirtualCameraTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        main = cam.AddComponent<Camera>();
        target = new SceneObject("player").Transform;
        target.Position = new Vector3(0, 0, 10);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One damping value goes to the three follow axes and to the look-at, so 0 gives a camera that
    /// reaches its pose within a single frame.
    /// </summary>
    VirtualCamera Make(int priority, Vector3 offset, float damping)
    {
        var v = new SceneObject("vcam").AddComponent<VirtualCamera>();
        v.priority = priority;
        v.followOffset = offset;
        v.damping = new Vector3(damping);
        v.lookAtDamping = damping;
        return v;
    }

    static void Near(Vector3 e, Vector3 a, float tol = 1e-3f) => Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    [Fact]
    public void Without_damping_the_main_camera_sits_at_the_offset_and_looks_at_the_target()
    {
        var v = Make(10, new Vector3(0, 5, -8), 0f);
        v.Follow = target;
        v.LookAt = target;
        host.Frame();
        // The target at (0, 0, 10) plus the offset (0, 5, -8) gives (0, 5, 2). The view direction
        // is target minus camera, (0, -5, 8).
        Near(new Vector3(0, 5, 2), main.Transform.Position);
        Near(Vector3.Normalize(new Vector3(0, -5, 8)), main.Transform.Forward);
        Assert.True(v.IsActive);
    }

    [Fact]
    public void With_damping_the_camera_eases_after_a_moving_target()
    {
        var v = Make(10, new Vector3(0, 5, -8), 0.5f);
        v.Follow = target;
        host.Frame(); // snaps onto the first framing
        target.Position = new Vector3(10, 0, 10);
        host.Frame();
        float x1 = main.Transform.Position.X;
        // The target jumped 10 units in X. The lower bound proves the camera moved at all, the
        // upper one that it did not snap.
        Assert.InRange(x1, 0.01f, 9f);
        host.RunSeconds(1f);
        Assert.Equal(10f, main.Transform.Position.X, 1);
    }

    [Fact]
    public void The_highest_priority_live_camera_wins_and_the_next_takes_over_when_it_goes()
    {
        var low = Make(5, new Vector3(0, 1, 0), 0f);
        var high = Make(20, new Vector3(0, 9, 0), 0f);
        // Without a blend the change of camera is a cut, so one frame is enough to see the new
        // position.
        low.blendTime = high.blendTime = 0f;
        low.Follow = high.Follow = target;
        host.Frame();
        Near(new Vector3(0, 9, 10), main.Transform.Position);
        high.Enabled = false;
        host.Frame();
        Near(new Vector3(0, 1, 10), main.Transform.Position);
        Assert.True(low.IsActive);
    }

    [Fact]
    public void A_camera_that_opts_out_is_left_to_its_scripts()
    {
        var v = Make(10, new Vector3(0, 5, -8), 0f);
        v.Follow = target;
        main.followVirtualCameras = false;
        main.Transform.Position = new Vector3(7, 7, 7);
        host.Frame();
        Assert.Equal(new Vector3(7, 7, 7), main.Transform.Position);
        // The virtual camera itself still follows its target; it is just not copied to the main
        // camera.
        Near(new Vector3(0, 5, 2), v.Transform.Position);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_where_it_is()
    {
        var v = Make(10, new Vector3(0, 5, -8), 0f);
        v.Follow = target;
        host.Frame();
        SceneObject.Destroy(target.SceneObject);
        host.Frame();
        Assert.Null(v.Follow);
        // This frame runs with Follow already null and must not pull the camera towards the bare
        // offset or the origin.
        host.Frame();
        Near(new Vector3(0, 5, 2), main.Transform.Position);
    }
}
