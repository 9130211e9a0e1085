/*
 * Runs small scenes through a GameHost on a real DesktopPlatform window and checks what was drawn.
 * Most tests follow one path: the scene callback builds the world, Start loads it, Run goes on
 * until the platform has saved its screenshot and asked to quit, and the PNG is then read back.
 * World points are projected through the scene's camera to find the pixels to look at. The
 * remaining tests step frames by hand to measure allocations and to ask for a screenshot in play.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Desktop.Text;
using Engine.Hosting;
using Engine.Math;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>The real window under a display (Xvfb on build machines): frames drawn, read back as PNGs.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each test has a folder of its own and cannot read
    /// another's picture.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));
    public void Dispose()
    {
        // A folder that was never created raises an IOException here, which is swallowed so that
        // the test's own result stands.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// No sound device is opened and frames run unthrottled. The frame number also sets the length
    /// of the run, since the platform asks to quit once that picture is taken.
    /// </summary>
    static DesktopOptions Options(string shot, int frame) =>
        new() { Audio = false, Uncapped = true, ScreenshotPath = shot, ScreenshotFrame = frame };

    [WindowFact]
    public void A_small_scene_runs_120_frames_and_its_screenshot_shows_sky_lit_cubes_and_the_ui()
    {
        var shot = Path.Combine(folder, "smoke.png");
        var scenes = new CodeScenes().Add("smoke", _ =>
        {
            TestScenes.Camera(new Vector3(0f, 3f, -8f), new Vector3(12f, 0f, 0f));
            TestScenes.Shape("Ground", PrimitiveType.Plane, new Color(0.45f, 0.7f, 0.45f), Vector3.Zero, 3f);
            // The cubes stand at x = -4, -2, 0, 2 and 4, with centres half their height up so that
            // they rest on the ground.
            for (int i = 0; i < 5; i++)
                TestScenes.Shape("Cube " + i, PrimitiveType.Cube, new Color(0.95f, 0.5f, 0.3f), new Vector3(-4f + 2f * i, 0.5f, 2f));
            TestScenes.Panel(20f, 40f, 500f, 120f, "Smoke test");
        });

        int frames;
        bool measured;
        using (var platform = new DesktopPlatform(Options(shot, 120)))
        using (var host = new GameHost(platform, scenes))
        {
            // Read before Start, so the platform must have given the UI its measurer by the time
            // the host is built.
            measured = UiSystem.Of(host)!.TextMeasurer is FontTextMeasurer;
            host.Start(0);
            // 400 is a limit for a run that fails to quit; the exact count of 120 below shows that
            // it ended with the screenshot frame.
            host.Run(maxFrames: 400);
            frames = platform.FramesRendered;
            Assert.True(host.QuitRequested, "the platform asks to quit after the screenshot frame");
        }
        Assert.Equal(120, frames);
        Assert.True(measured, "UI layout measures with the font the window draws with");

        using var image = new Screenshot(shot);
        // This is the window's size when the options name none; the pixel positions used below
        // rest on it.
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.LumaDeviation() > 12, "the picture is not one flat colour");
        var sky = image.At(270, 10);
        Assert.True(sky.B > sky.R + 20, $"sky at the top should be blue, is {sky}");
        // the panel is white around its text and the text is dark (engine y up: the panel spans 40..160)
        var panel = image.AtScreen(500f, 100f);
        // This point is near the panel's right end, beyond the left-aligned text, so it should
        // show bare panel.
        Assert.True(Screenshot.Luma(panel) > 235, $"panel should be white, is {panel}");
        // Image rows run downwards, so rows 810 to 910 are engine heights 50 to 150, inside the
        // panel. One dark pixel is enough, which spares the test from knowing where the letters
        // fall.
        Assert.True(image.MinLuma(40, 960 - 150, 300, 960 - 50) < 90, "the panel's text should be drawn in dark ink");
    }

    [WindowFact]
    public void The_sun_lights_faces_turned_to_it_and_casts_shadows_on_the_ground()
    {
        var shot = Path.Combine(folder, "light.png");
        Camera? camera = null;
        var scenes = new CodeScenes().Add("light", _ =>
        {
            RenderSettings.Current = new RenderSettings
            {
                sunDirection = Vector3.Normalize(new Vector3(1f, -1f, 0f)),
                ambientMode = AmbientMode.Flat,
                ambientLight = new Color(0.5f, 0.5f, 0.5f),
            };
            camera = TestScenes.Camera(new Vector3(0f, 12f, 0f), new Vector3(90f, 0f, 0f));
            TestScenes.Shape("Ground", PrimitiveType.Plane, Color.White, Vector3.Zero, 3f);
            // The cube spans heights 1.5 to 2.5. Light falling at 45 degrees shifts a shadow by
            // its caster's height, so it covers x from 1 to 3 on the ground, and the point 2.2
            // tested below lies well within it.
            TestScenes.Shape("Cube", PrimitiveType.Cube, new Color(0.9f, 0.15f, 0.15f), new Vector3(0f, 2f, 0f));
        });

        Vector3 cube, shadowed, open;
        using (var platform = new DesktopPlatform(Options(shot, 10)))
        using (var host = new GameHost(platform, scenes))
        {
            host.Start(0);
            host.Run(maxFrames: 100);
            cube = camera!.WorldToScreenPoint(new Vector3(0f, 2.5f, 0f));
            // light travelling along +x throws the cube's shadow 2.5 units that way
            shadowed = camera.WorldToScreenPoint(new Vector3(2.2f, 0f, 0f));
            // This is the same distance from the middle on the other side, so the two ground
            // points differ in shadow and not in how the camera sees them.
            open = camera.WorldToScreenPoint(new Vector3(-2.2f, 0f, 0f));
        }

        using var image = new Screenshot(shot);
        var top = image.AtScreen(cube.X, cube.Y);
        Assert.True(top.R > 150 && top.G < 100, $"the cube's top faces the camera and the sun: lit red, is {top}");
        float inShadow = Screenshot.Luma(image.AtScreen(shadowed.X, shadowed.Y));
        float inSun = Screenshot.Luma(image.AtScreen(open.X, open.Y));
        // A margin of a fifth keeps small shading differences from passing as a shadow, while the
        // ambient light keeps the shadow from being black.
        Assert.True(inShadow < inSun * 0.8f, $"ground in the cube's shadow ({inShadow}) should be darker than in the sun ({inSun})");
    }

    [WindowFact]
    public void A_copy_a_few_pixels_across_is_lit_like_the_same_copy_drawn_big()
    {
        var shot = Path.Combine(folder, "tiny.png");
        Camera? camera = null;
        var colour = new Color(0.25f, 0.5f, 0.95f);
        var scenes = new CodeScenes().Add("tiny", _ =>
        {
            RenderSettings.Current = new RenderSettings
            {
                // from the right and a little behind the camera: the right halves face the sun
                sunDirection = Vector3.Normalize(new Vector3(-1f, 0f, 0.4f)),
                ambientMode = AmbientMode.Flat,
                ambientLight = new Color(0.5f, 0.5f, 0.5f),
            };
            camera = TestScenes.Camera(Vector3.Zero, Vector3.Zero);
            // the same sphere 160 pixels across and, further off, 12 pixels across (its lowest-detail form)
            TestScenes.Shape("Big", PrimitiveType.Sphere, colour, new Vector3(-1f, 0f, 6f), 1.2f);
            // A size of 0.6 gives a radius of 0.3, the value passed to Across below; the big
            // sphere's 1.2 gives 0.6.
            TestScenes.Shape("Tiny", PrimitiveType.Sphere, colour, new Vector3(1.5f, 0f, 40f), 0.6f);
        });

        (float left, float middle, float right) big, tiny;
        using (var platform = new DesktopPlatform(Options(shot, 10)))
        using (var host = new GameHost(platform, scenes))
        {
            host.Start(0);
            host.Run(maxFrames: 100);
            using var image = new Screenshot(shot);
            (float, float, float) Across(Vector3 centre, float radius)
            {
                // The column comes from the shifted point and the row from the centre, so the
                // three samples lie on one pixel row.
                float Luma(float dx) => Screenshot.Luma(image.AtScreen(camera!.WorldToScreenPoint(centre + new Vector3(dx, 0f, 0f)).X, camera.WorldToScreenPoint(centre).Y));
                // Sampling at half the radius stays clear of the rim, where a sphere 12 pixels
                // across would blend with the sky; there it is about 3 pixels from the middle.
                return (Luma(-0.5f * radius), Luma(0f), Luma(0.5f * radius));
            }
            big = Across(new Vector3(-1f, 0f, 6f), 0.6f);
            tiny = Across(new Vector3(1.5f, 0f, 40f), 0.3f);
        }

        // Both spheres must show the same lit side. A mesh with lost or averaged normals would
        // come out evenly bright and fail the second check.
        Assert.True(big.right > big.left + 30f, $"the big sphere is lit from the right: {big}");
        Assert.True(tiny.right > tiny.left + 30f, $"the tiny sphere is lit from the right as well: {tiny}");
        // lit per corner, six sides and three rings put the middle within a fifth of the round sphere's
        Assert.True(MathF.Abs(big.middle - tiny.middle) < 0.2f * big.middle, $"and its middle is about as bright: tiny {tiny}, big {big}");
    }

    [WindowFact]
    public void A_caster_out_of_the_cameras_sight_still_throws_its_shadow_into_view()
    {
        var shot = Path.Combine(folder, "offscreen-caster.png");
        Camera? camera = null;
        var scenes = new CodeScenes().Add("offscreen caster", _ =>
        {
            RenderSettings.Current = new RenderSettings
            {
                // light travelling along +z and down at 45 degrees
                sunDirection = Vector3.Normalize(new Vector3(0f, -1f, 1f)),
                ambientMode = AmbientMode.Flat,
                ambientLight = new Color(0.5f, 0.5f, 0.5f),
            };
            camera = TestScenes.Camera(new Vector3(0f, 12f, 0f), new Vector3(90f, 0f, 0f));
            TestScenes.Shape("Ground", PrimitiveType.Plane, Color.White, Vector3.Zero, 3f);
            // above the ground and past the bottom edge of the view (about 4.6 units away at its height)
            TestScenes.Shape("Cube", PrimitiveType.Cube, new Color(0.9f, 0.15f, 0.15f), new Vector3(0f, 5f, -9f), 2f);
        });

        Vector3 shadowed, open, hidden;
        using (var platform = new DesktopPlatform(Options(shot, 10)))
        using (var host = new GameHost(platform, scenes))
        {
            host.Start(0);
            host.Run(maxFrames: 100);
            hidden = camera!.WorldToScreenPoint(new Vector3(0f, 5f, -9f));
            // the cube's middle, 5 units up, lands 5 units further along +z
            shadowed = camera.WorldToScreenPoint(new Vector3(0f, 0f, -4f));
            // The cube is 2 wide and the light has no sideways part, so its shadow spans x from -1
            // to 1, and x = 3 is in the sun.
            open = camera.WorldToScreenPoint(new Vector3(3f, 0f, -4f));
        }

        // Without this check the test could pass with the cube in view, which would prove nothing
        // about casters that are out of sight.
        Assert.True(hidden.Y < 0f, $"the cube is below the view (screen y {hidden.Y})");
        using var image = new Screenshot(shot);
        float inShadow = Screenshot.Luma(image.AtScreen(shadowed.X, shadowed.Y));
        float inSun = Screenshot.Luma(image.AtScreen(open.X, open.Y));
        Assert.True(inShadow < inSun * 0.8f, $"ground in the unseen cube's shadow ({inShadow}) should be darker than in the sun ({inSun})");
    }

    [WindowFact]
    public void Drawing_a_steady_frame_allocates_nothing()
    {
        var scenes = new CodeScenes().Add("steady", _ =>
        {
            TestScenes.Camera(new Vector3(0f, 3f, -8f), new Vector3(12f, 0f, 0f));
            TestScenes.Shape("Ground", PrimitiveType.Plane, new Color(0.45f, 0.7f, 0.45f), Vector3.Zero, 3f);
            var glass = TestScenes.Shape("Glass", PrimitiveType.Sphere, new Color(0.4f, 0.8f, 1f, 0.5f), new Vector3(1f, 1f, 0f));
            // The colour's alpha of 0.5 takes the sphere through transparent drawing, so that path
            // is measured too.
            glass.SharedMaterial!.surface = SurfaceMode.Transparent;
            for (int i = 0; i < 20; i++)
                TestScenes.Shape("Cube " + i, PrimitiveType.Cube, new Color(0.95f, 0.5f, 0.3f), new Vector3(-4f + 0.4f * i, 0.5f, 2f + i % 3));
            // a crowd in rows going off into the distance: low- and lowest-detail meshes, blob shadows
            var crowd = new Engine.Scenes.SceneObject("Crowd");
            // One material is shared by the whole crowd, in place of the separate one that Shape
            // gives each body.
            var members = new Material(new Color(0.3f, 0.5f, 1f));
            for (int i = 0; i < 40; i++)
            {
                var member = new Engine.Scenes.SceneObject("Member " + i);
                member.Transform.SetParent(crowd.Transform, false);
                // Integer division puts ten members in a row: i = 23 is in row 2, at x = -1.2 and
                // z = 12.
                member.Transform.LocalPosition = new Vector3(-3f + i % 10 * 0.6f, 0f, 2f + i / 10 * 5f);
                var body = TestScenes.Shape("Body", PrimitiveType.Capsule, Color.White, Vector3.Zero, 0.25f);
                body.SharedMaterial = members;
                // The body was made at the origin, and passing false keeps its local position, so
                // it moves to its member's place.
                body.Transform.SetParent(member.Transform, false);
            }
            var fx = new Engine.Scenes.SceneObject("Sparks").AddComponent<ParticleSystem>();
            // At 100 particles a second living one second each, the count settles near 100, so the
            // particle buffers can stop growing.
            fx.main.startLifetime = 1f;
            fx.emission.rateOverTime = 100f;
            var label = new Engine.Scenes.SceneObject("Label").AddComponent<TextMesh>();
            label.text = "<color=red>3D</color> text";
            TestScenes.Panel(20f, 40f, 500f, 120f, "Steady <b>frames</b>");
        });
        using var platform = new DesktopPlatform(new DesktopOptions { Audio = false, Uncapped = true });
        using var host = new GameHost(platform, scenes);
        host.Start(0);
        // The first frames may fill caches, grow buffers and compile methods. Running 60 of them
        // beforehand keeps those one-time allocations out of the measurement.
        for (int i = 0; i < 60; i++) host.Frame();
        // Render is called directly rather than through Frame, so the figure covers drawing and
        // leaves out the game's update. Over 30 draws even a single allocation makes the total
        // non-zero.
        long allocated = Allocations.OnThisThread(() =>
        {
            for (int i = 0; i < 30; i++) platform.Render(host);
        });
        // An empty picture would also allocate nothing, so this confirms that particles and UI
        // were really drawn.
        Assert.True(platform.LastParticlesDrawn > 0 && platform.LastUiItemsDrawn > 0, "the scene draws particles and UI");
        Assert.Equal(0, allocated);
    }

    [WindowFact]
    public void A_requested_screenshot_is_saved_and_reported_and_the_draw_bench_measures()
    {
        // Nothing here creates the folder "sub", so saving has to make the missing folders itself.
        var shot = Path.Combine(folder, "sub", "asked.png");
        string? reported = null;
        using (var platform = new DesktopPlatform(new DesktopOptions { Audio = false, Uncapped = true }))
        using (var host = new GameHost(platform, new CodeScenes().Add("empty", _ => { })))
        {
            platform.ScreenshotSaved += p => reported = p;
            host.Start(0);
            host.Frame();
            // The request is served by the Frame that follows, so the file and the event can be
            // relied on after that call.
            platform.RequestScreenshot(shot);
            host.Frame();
            Assert.False(host.QuitRequested, "a screenshot asked for in play does not end the game");
        }
        // The event reports the full path, whatever form the request had.
        Assert.Equal(Path.GetFullPath(shot), reported);
        using (var image = new Screenshot(shot))
        {
            // no camera looks at the world: the window shows black
            var c = image.At(270, 480);
            Assert.Equal((0, 0, 0), (c.R, c.G, c.B));
        }

        // The bench opens a window of its own, so it has to come after the block above has closed
        // the first one.
        var result = DesktopBench.RunDrawDetailed(frames: 5, cubes: 50);
        Assert.True(result.MedianDrawMilliseconds > 0);
        Assert.Equal(50 + 8, result.Instances); // the cubes, the ground, six round shapes and the runner
        Assert.True(result.UiItems > 0);
    }
}
