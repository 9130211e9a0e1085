using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Places canvas roots and the UI rectangles under them.</summary>
internal static class CanvasLayout
{
    public static Vector2 Size(this Rect r) => new(r.Width, r.Height);

    /// <summary>Every object under a canvas carries a UI rectangle; one is added where missing.</summary>
    public static UiRect RectOf(SceneObject obj) => obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();

    /// <summary>Drives the root's rectangle and pose; returns the root's local rectangle.</summary>
    public static Rect PlaceRoot(Canvas canvas)
    {
        float scale = canvas.ScaleFactor;
        var size = canvas.PixelRect.Size() / scale;
        var root = RectOf(canvas.SceneObject);
        root.DriveAsRoot(size);
        CanvasView.PlaceRoot(canvas, scale);
        return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>Places an element and everything below it, active or not.</summary>
    public static void PlaceTree(UiRect rect, Rect parent)
    {
        rect.Place(parent);
        var own = rect.RectIn(parent);
        var kids = rect.Transform.Children;
        for (int i = 0; i < kids.Count; i++) PlaceTree(RectOf(kids[i].SceneObject), own);
    }
}
