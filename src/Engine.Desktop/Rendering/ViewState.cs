using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>One camera's matrices for this frame, in the engine's row-vector form, and its pixels.</summary>
internal struct ViewState
{
    public Camera Camera;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Right;
    public Vector3 Up;
    public Rect Pixels;

    /// <summary>The camera's view, its picture moved by <paramref name="shake"/> pixels.</summary>
    public static ViewState Of(Camera camera, Vector2 shake)
    {
        var pixels = camera.PixelRect;
        var proj = camera.ProjectionMatrix;
        if (shake != Vector2.Zero && pixels.Width > 0 && pixels.Height > 0)
            proj *= Matrix4x4.CreateTranslation(2f * shake.X / pixels.Width, 2f * shake.Y / pixels.Height, 0f);
        var t = camera.Transform;
        var view = camera.WorldToCameraMatrix;
        return new ViewState
        {
            Camera = camera,
            View = view,
            Projection = proj,
            ViewProjection = view * proj,
            Position = t.Position,
            Forward = t.Forward,
            Right = t.Right,
            Up = t.Up,
            Pixels = pixels,
        };
    }

    /// <summary>Points GL's viewport (and the scissor, for clears) at the camera's pixels.</summary>
    public readonly void ApplyViewport()
    {
        int x = (int)MathF.Round(Pixels.X), y = (int)MathF.Round(Pixels.Y);
        int w = (int)MathF.Round(Pixels.Width), h = (int)MathF.Round(Pixels.Height);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>Makes rlgl's immediate batch draw through this camera.</summary>
    public readonly void ApplyToBatch()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
    }

    public readonly float DistanceTo(Vector3 p) => Vector3.Dot(p - Position, Forward);
}
