using System.Numerics;
using Engine.Math;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// How a canvas meets the screen: where its root sits and how its world points project to
/// pixels. Overlays (and camera-space canvases without a camera) are in pixels already; a
/// camera-space canvas is a plane facing its camera at the plane distance, filling its view.
/// </summary>
internal static class CanvasView
{
    /// <summary>The camera that shows the canvas, or null when it is drawn as an overlay.</summary>
    public static Camera? CameraOf(Canvas? canvas) =>
        canvas is { RenderMode: CanvasRenderMode.ScreenSpaceCamera } ? canvas.WorldCamera : null;

    public static Vector2 ToScreen(Canvas? canvas, Vector3 world)
    {
        var cam = CameraOf(canvas);
        if (cam is null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Puts the root of the canvas where its mode wants it, touching the transform only when it differs.</summary>
    public static void PlaceRoot(Canvas canvas, float scale)
    {
        var t = canvas.Transform;
        var cam = CameraOf(canvas);
        if (cam is null)
        {
            var screen = Canvas.ScreenSize;
            SetPose(t, new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f), Quaternion.Identity, scale);
            return;
        }
        var view = cam.PixelRect;
        float d = canvas.PlaneDistance;
        float viewHeight = cam.orthographic ? 2f * cam.orthographicSize : 2f * d * MathF.Tan(cam.fieldOfView * 0.5f * Rotations.Deg2Rad);
        float unitsPerPixel = view.Height > 0f ? viewHeight / view.Height : 1f;
        var ct = cam.Transform;
        SetPose(t, ct.Position + ct.Forward * d, ct.Rotation, unitsPerPixel * scale);
    }

    static void SetPose(Scenes.Transform t, Vector3 position, Quaternion rotation, float worldScale)
    {
        var ps = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(worldScale, ps.X), Div(worldScale, ps.Y), Div(worldScale, ps.Z));
        if (!Near(t.LocalScale, local)) t.LocalScale = local;
        if (MathF.Abs(Quaternion.Dot(t.Rotation, rotation)) < 0.9999999f) t.Rotation = rotation;
        if (!Near(t.Position, position)) t.Position = position;
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f * MathF.Max(1f, a.LengthSquared());
}
