/*
 * Checks the camera's conversions between world, viewport and screen space on a headless 540 by
 * 960 host, in perspective and orthographic views. MakeCamera builds a camera from a pose and lens
 * settings, and Near compares points by distance. The conversions are held against each other by
 * round trips, against pixels worked out by hand, and against the view and projection matrices.
 * The last test follows which camera Camera.Main picks as cameras are tagged, disabled,
 * deactivated and destroyed. xUnit makes a new instance for each test, so each gets a host of its
 * own.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    /// <summary>
    /// The size fixes the aspect at 540 / 960 = 0.5625, and the expected pixels below, such as the
    /// centre at (270, 480), depend on it.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform(width: 540, height: 960));

    public void Dispose() => host.Dispose();

    static Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler, float fov = 60f, float size = 5f, Rect? rect = null)
    {
        var o = new SceneObject("cam");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.orthographic = ortho;
        c.fieldOfView = fov;
        c.orthographicSize = size;
        // Without a rect the camera keeps the one it was created with.
        if (rect is { } r) c.rect = r;
        return c;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Columns are orthographic or not, camera position, camera euler angles, world point. The
    /// poses include one looking straight down (90 degrees of pitch) and one with roll.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10) },
        { false, Vector3.Zero, Vector3.Zero, new Vector3(3, -2, 7) },
        { false, new Vector3(0, 5, -8), new Vector3(30, 0, 0), new Vector3(1.5f, 0, 2) },
        { false, new Vector3(4, 1, 4), new Vector3(10, 225, 5), new Vector3(-3, 0, -2) },
        { true, Vector3.Zero, Vector3.Zero, new Vector3(2, 3, 5) },
        { true, new Vector3(0, 10, 0), new Vector3(90, 0, 0), new Vector3(1, 0, -4) },
        { true, new Vector3(-2, 3, -6), new Vector3(20, 40, 0), new Vector3(0.5f, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_to_screen_and_back_returns_the_point(bool ortho, Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        var cam = MakeCamera(ortho, camPos, camEuler);
        var screen = cam.WorldToScreenPoint(world);
        // The screen point carries its depth in Z, and that depth is what singles out one world
        // point on the way back.
        Near(world, cam.ScreenToWorldPoint(screen));
        var viewport = cam.WorldToViewportPoint(world);
        Near(world, cam.ViewportToWorldPoint(viewport));
        // depth is the distance along the view axis
        Assert.Equal(Vector3.Dot(world - camPos, cam.Transform.Forward), screen.Z, 3);
    }

    /// <summary>
    /// The camera sits unturned at the origin. In the orthographic cases half the height is 5, so
    /// half the width is 5 * 0.5625 = 2.8125, and a point there lands on pixel 540, the right edge.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> KnownPoints => new()
    {
        // perspective, 90 degrees vertical: at depth 10 the view is 20 high and 20 * 540/960 wide
        { false, new Vector3(0, 0, 10), new Vector3(270, 480, 10) },
        { false, new Vector3(0, 10, 10), new Vector3(270, 960, 10) },
        { false, new Vector3(-10 * 540f / 960f, -10, 10), new Vector3(0, 0, 10) },
        // orthographic, half height 5
        { true, new Vector3(0, 5, 3), new Vector3(270, 960, 3) },
        { true, new Vector3(5 * 540f / 960f, -5, 1), new Vector3(540, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void Screen_pixels_start_bottom_left_with_depth_as_z(bool ortho, Vector3 world, Vector3 screen)
    {
        var cam = MakeCamera(ortho, Vector3.Zero, Vector3.Zero, fov: 90f, size: 5f);
        // These values are in pixels, so the tolerance is ten times wider than for world units.
        Near(screen, cam.WorldToScreenPoint(world), 1e-2f);
    }

    [Fact]
    public void A_viewport_rect_maps_into_its_part_of_the_screen()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero, rect: new Rect(0.5f, 0f, 0.5f, 1f));
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        // The rect's centre is at 0.5 + 0.5 / 2 = 0.75 of the width, and 0.75 * 540 = 405. It
        // spans the full height, so Y stays at 480.
        Assert.Equal(405f, p.X, 2);
        Assert.Equal(480f, p.Y, 2);
        // The aspect comes from the camera's own 270 by 960 pixels, not from the whole screen.
        Assert.Equal(270f / 960f, cam.Aspect, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_point_rays_start_on_the_near_plane_and_pass_through_the_point(bool ortho)
    {
        var cam = MakeCamera(ortho, new Vector3(1, 4, -6), new Vector3(25, 10, 0));
        var world = new Vector3(2, 0.5f, 3);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The distance is measured along the view axis: off-centre rays of a perspective camera
        // start farther than this from its position.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
        // The ray knows nothing of the point's depth, so the point is projected onto the ray to
        // find how far along it should lie.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along));
        if (ortho) Near(cam.Transform.Forward, ray.Direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_matrix_agrees_with_the_conversions(bool ortho)
    {
        var cam = MakeCamera(ortho, new Vector3(0, 2, -5), new Vector3(15, -20, 0));
        var world = new Vector3(1, 1, 2);
        // Vectors are rows here, so the view matrix comes first in the product and the projection
        // second.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var viewport = cam.WorldToViewportPoint(world);
        // Viewport coordinates run from 0 to 1 and the divided clip coordinates from -1 to 1, so
        // 0.5 must match 0.
        Assert.Equal(viewport.X * 2f - 1f, ndc.X, 3);
        Assert.Equal(viewport.Y * 2f - 1f, ndc.Y, 3);
        Assert.InRange(ndc.Z, -1f, 1f);
        // the near plane lands on -1
        var onNear = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * cam.nearClipPlane, 1f), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        Assert.Equal(-1f, onNear.Z / onNear.W, 3);
    }

    [Fact]
    public void Main_is_the_first_live_camera_tagged_MainCamera_else_the_first_live_one()
    {
        Assert.Null(Camera.Main);
        var a = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(a, Camera.Main);
        b.SceneObject.Tag = "MainCamera";
        Assert.Same(b, Camera.Main);
        // A disabled camera is passed over even though it has the tag.
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        a.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        // The camera is live and tagged again before it is destroyed, so only the destruction can
        // explain the null below.
        b.Enabled = true;
        SceneObject.Destroy(b.SceneObject);
        host.Frame();
        Assert.Null(Camera.Main);
    }
}
