using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle spans the screen in canvas units; elements below it
/// are laid out, hit-tested and drawn in hierarchy order, canvases by sorting order.
/// A canvas under another canvas belongs to the outer one.
/// </summary>
public sealed class Canvas : Component
{
    [ContentField] CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [ContentField] int sortingOrder;
    [ContentField] float planeDistance = 100f;
    [ContentField] float scaleFactor = 1f;
    [ContentField] Camera? worldCamera;

    public CanvasRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>Higher orders draw over lower ones and take the pointer first.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Distance in front of the camera of a camera-space canvas, in world units.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the plane distance must be positive");
    }

    /// <summary>The camera a camera-space canvas stands in front of; without one it acts as an overlay.</summary>
    public Camera? WorldCamera { get => worldCamera.Alive(); set => worldCamera = value; }

    /// <summary>Screen pixels per canvas unit; a scaler on the same object decides it when present.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = Owner?.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.Enabled) return scaler.ScaleFor(PixelRect.Size());
            return scaleFactor > 0f ? scaleFactor : 1f;
        }
        set => scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the scale factor must be positive");
    }

    /// <summary>The canvas's extent in canvas units.</summary>
    public Vector2 Size => PixelRect.Size() / ScaleFactor;

    /// <summary>The pixels the canvas covers: its camera's view, else the whole screen.</summary>
    public Math.Rect PixelRect => CanvasView.CameraOf(this) is { } cam ? cam.PixelRect : new Math.Rect(0f, 0f, ScreenSize.X, ScreenSize.Y);

    /// <summary>Screen pixels this canvas covers.</summary>
    public static Vector2 ScreenSize => new(Hosting.Screen.Width, Hosting.Screen.Height);

    /// <summary>No enabled canvas above it: it places and draws its own tree.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Owner?.Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            return Owner is not null;
        }
    }

    /// <summary>The outermost enabled canvas at or above an object, or null when it is on none.</summary>
    public static Canvas? RootOf(SceneObject? obj)
    {
        Canvas? found = null;
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) found = c;
        return found;
    }

    /// <summary>Draws over camera-space canvases, then by order: the key the draw and hit order sort on.</summary>
    internal int Layer => CanvasView.CameraOf(this) is null ? 1 : 0;
}
