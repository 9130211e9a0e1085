using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A view into the world, looking down its own +z. Screen points are pixels from the bottom
/// left of the screen, their z the distance in world units in front of the camera; viewport
/// points run 0 to 1 across the camera's rect. All conversions are pure math on the
/// transform, the lens and <see cref="Screen"/>'s size, so they hold without a window.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    /// <summary>Half the view height in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Part of the screen drawn into, 0 to 1 from the bottom left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public LayerMask cullingMask = LayerMask.Everything;
    /// <summary>Cameras draw from low to high depth.</summary>
    public float depth;
    /// <summary>As the main camera, take the pose of the winning live virtual camera; off leaves it to scripts.</summary>
    public bool followVirtualCameras = true;

    float? aspectOverride;

    /// <summary>The first live camera tagged "MainCamera", else the first live camera, else null.</summary>
    public static Camera? Main
    {
        get => RenderWorld.Current.MainCamera;
    }

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Of(World.Current).Cameras;

    // ---- lens and screen -----------------------------------------------------------------

    /// <summary>The rect in screen pixels, clipped to the screen.</summary>
    public Rect PixelRect
    {
        get
        {
            float x0 = MathX.Clamp01(rect.X), y0 = MathX.Clamp01(rect.Y);
            float x1 = MathX.Clamp01(rect.X + rect.Width), y1 = MathX.Clamp01(rect.Y + rect.Height);
            float w = Screen.Width, h = Screen.Height;
            return new Rect(x0 * w, y0 * h, (x1 - x0) * w, (y1 - y0) * h);
        }
    }

    public float PixelWidth => PixelRect.Width;
    public float PixelHeight => PixelRect.Height;

    /// <summary>Width over height: of the pixel rect unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride is float a) return a;
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
        set => aspectOverride = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "aspect must be above 0");
    }

    public void ResetAspect() => aspectOverride = null;

    // half extents of the view at one unit of depth (perspective) or in world units (ortho)
    Vector2 HalfExtent()
    {
        float halfH = orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        return new Vector2(halfH * Aspect, halfH);
    }

    // ---- matrices (row vectors, System.Numerics order: v * M) ------------------------------------

    /// <summary>World to camera space (x right, y up, z forward); ignores the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// Camera space to clip space, left-handed, depth mapped to -1 (near) .. 1 (far) after the
    /// divide by w; w is the depth for perspective.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            var e = HalfExtent();
            if (orthographic)
            {
                return new Matrix4x4(
                    1f / e.X, 0, 0, 0,
                    0, 1f / e.Y, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            return new Matrix4x4(
                1f / e.X, 0, 0, 0,
                0, 1f / e.Y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    // ---- conversions ----------------------------------------------------------------------

    public Vector3 WorldToCameraPoint(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 CameraToWorldPoint(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);

    /// <summary>Viewport point (0..1 across the rect) with z the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCameraPoint(world);
        var e = HalfExtent();
        float d = orthographic ? 1f : SafeDepth(c.Z);
        return new Vector3((c.X / (d * e.X) + 1f) * 0.5f, (c.Y / (d * e.Y) + 1f) * 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var e = HalfExtent();
        float d = orthographic ? 1f : viewport.Z;
        var c = new Vector3((viewport.X * 2f - 1f) * e.X * d, (viewport.Y * 2f - 1f) * e.Y * d, viewport.Z);
        return CameraToWorldPoint(c);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0f ? (screen.X - r.X) / r.Width : 0f,
            r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(viewport with { Z = nearClipPlane });
        var direction = orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    // a point in the camera's plane has no perspective projection; nudge it off the plane
    static float SafeDepth(float z) => MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
}
