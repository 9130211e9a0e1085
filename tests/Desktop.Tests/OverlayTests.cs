/*
 * Draws a scene with a Volume component in the real window, with the editor overlay on or off, and
 * judges the saved picture by a few pixels. Shoot builds the scene, runs it until the screenshot
 * is taken and returns the screen points of four places in the world. The tests then look up those
 * points in the PNG and test their colours loosely, since lighting shifts them.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Desktop.Tests;

/// <summary>The editor overlay (F3) in the real window: filled boxes in the scene, lines over it.</summary>
public sealed class OverlayTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "overlay-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // If no screenshot was saved the folder may not exist; the DirectoryNotFoundException is
        // an IOException and is swallowed, so it does not hide the test's own failure.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A solid red box under a turned matrix and a green wire box around it.</summary>
    sealed class Volume : Component
    {
        protected override void OnEditorDraw(EditorDrawing draw)
        {
            // The rotation applies first and the lift second, so the boxes turn about their own
            // centre at height 1. The red box then spans heights 0 to 2 and the wire box -0.5 to
            // 2.5.
            draw.Matrix = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0f, 1f, 0f);
            draw.Color = Color.Red;
            draw.DrawCube(Vector3.Zero, new Vector3(2f));
            draw.Color = Color.Green;
            draw.DrawWireCube(Vector3.Zero, new Vector3(3f));
        }
    }

    static (Vector3 box, Vector3 hidden, Vector3 edge, Vector3 ground) Shoot(string shot, bool visible)
    {
        // The scene callback fills this in when host.Start loads the scene, so it may be read only
        // after that.
        Camera? camera = null;
        var scenes = new CodeScenes().Add("overlay", _ =>
        {
            // From 12 units up with a pitch of 90 degrees, the camera looks straight down.
            camera = TestScenes.Camera(new Vector3(0f, 12f, 0f), new Vector3(90f, 0f, 0f));
            TestScenes.Shape("Ground", PrimitiveType.Plane, Color.White, Vector3.Zero, 3f);
            // a white pillar stands over one corner of the box: the box shows behind nothing
            TestScenes.Shape("Pillar", PrimitiveType.Cube, Color.White, new Vector3(0.6f, 2.5f, 0.6f), 0.5f);
            new SceneObject("Volume").AddComponent<Volume>();
        });
        using var platform = new DesktopPlatform(new DesktopOptions { Audio = false, Uncapped = true, ScreenshotPath = shot, ScreenshotFrame = 5 });
        using var host = new GameHost(platform, scenes);
        host.Start(0);
        RenderWorld.Of(host.World).EditorOverlay.Visible = visible;
        // The limit of 50 is a backstop; the run normally ends soon after the screenshot at frame
        // 5.
        host.Run(maxFrames: 50);
        var turn = Matrix4x4.CreateRotationY(0.4f);
        // The points are the red box's top face clear of the pillar, a spot just above the
        // pillar's top at 2.75, the middle of a top edge of the wire box turned with it, and
        // ground well outside both boxes.
        return (camera!.WorldToScreenPoint(new Vector3(-0.4f, 2f, -0.4f)),
            camera.WorldToScreenPoint(new Vector3(0.6f, 2.76f, 0.6f)),
            camera.WorldToScreenPoint(Vector3.Transform(new Vector3(1.5f, 2.5f, 0f), turn)),
            camera.WorldToScreenPoint(new Vector3(-4f, 0f, -4f)));
    }

    [WindowFact]
    public void Shown_boxes_fill_behind_what_stands_in_front_and_wire_lines_go_over_everything()
    {
        var shot = Path.Combine(folder, "shown.png");
        var (box, hidden, edge, ground) = Shoot(shot, true);
        using var image = new Screenshot(shot);
        var inside = image.AtScreen(box.X, box.Y);
        Assert.True(inside.R > 180 && inside.G < 90 && inside.B < 90, $"the filled box is red, is {inside}");
        var pillar = image.AtScreen(hidden.X, hidden.Y);
        Assert.True(pillar.G > 150, $"the pillar in front hides the box, is {pillar}");
        // The line is thin and the projected point may miss it by a pixel, so a 7 by 7 square
        // around it is searched. White ground gives about 0 and the red box a negative value.
        Assert.True(image.MaxGreenOverRed((int)edge.X - 3, image.Height - 1 - (int)edge.Y - 3, 7, 7) > 60, "the wire box's edge is drawn in green");
        var open = image.AtScreen(ground.X, ground.Y);
        Assert.True(open.R > 150 && open.G > 150, $"away from the boxes the ground shows, is {open}");
    }

    [WindowFact]
    public void Hidden_the_overlay_draws_nothing()
    {
        var shot = Path.Combine(folder, "hidden.png");
        var (box, _, _, _) = Shoot(shot, false);
        using var image = new Screenshot(shot);
        var inside = image.AtScreen(box.X, box.Y);
        // This is the point that is red when the overlay shows; here the white ground must show
        // through, and red would have little green.
        Assert.True(inside.G > 150, $"no box without the overlay, is {inside}");
    }
}
