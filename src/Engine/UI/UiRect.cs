using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the
/// parent), pivot (fraction of itself), position of the pivot from the anchors, and size
/// beyond the anchors' span. Sizes are canvas units; the transform still holds the hierarchy,
/// rotation and scale, and its local position is kept in step with the anchored position.
/// </summary>
public sealed class UiRect : Component
{
    [ContentField] Vector2 anchorMin = new(0.5f, 0.5f);
    [ContentField] Vector2 anchorMax = new(0.5f, 0.5f);
    [ContentField] Vector2 pivot = new(0.5f, 0.5f);
    [ContentField] Vector2 anchoredPosition;
    [ContentField] Vector2 sizeDelta = new(100f, 100f);

    // where layout last put the transform; a different local position means someone else moved it
    Vector2 placedAt;
    bool placed;

    public Vector2 AnchorMin { get => anchorMin; set { Adopt(); anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Adopt(); anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => pivot; set { Adopt(); pivot = value; Relayout(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { Adopt(); sizeDelta = value; Relayout(); } }

    /// <summary>The pivot's offset from the anchors' reference point; reads what the transform holds now.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Adopt();
            return anchoredPosition;
        }
        set
        {
            anchoredPosition = value;
            if (Owner is null) return;
            // an explicit position outranks whatever moved the transform since the last layout
            var local = Transform.LocalPosition;
            placedAt = new Vector2(local.X, local.Y);
            placed = true;
            Relayout();
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => SizeIn(ParentRect());

    /// <summary>The rectangle in own local space (pivot at the origin).</summary>
    public Rect Rect => RectIn(ParentRect());

    /// <summary>Sets the size in canvas units, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        Adopt();
        var parent = ParentRect();
        sizeDelta = size - parent.Size() * (anchorMax - anchorMin);
        Relayout();
    }

    /// <summary>Corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>The corners as the screen shows them, from the element's canvas (pixels, origin bottom left).</summary>
    public UiQuad ScreenQuad
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var canvas = Canvas.RootOf(SceneObject);
            return new UiQuad(CanvasView.ToScreen(canvas, c[0]), CanvasView.ToScreen(canvas, c[1]),
                CanvasView.ToScreen(canvas, c[2]), CanvasView.ToScreen(canvas, c[3]));
        }
    }

    /// <summary>The axis-aligned screen rectangle around the element.</summary>
    public Rect ScreenRect => ScreenQuad.Bounds;

    // ---- layout ---------------------------------------------------------------------------

    internal Vector2 SizeIn(Rect parent) => parent.Size() * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The own local rectangle inside a given parent rectangle.</summary>
    internal Rect RectIn(Rect parent)
    {
        var size = SizeIn(parent);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Where the anchors put the pivot (before the anchored position), in the parent's local space.</summary>
    internal Vector2 AnchorReference(Rect parent)
    {
        var at = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return parent.Min + parent.Size() * at;
    }

    /// <summary>The parent element's local rectangle; an element without a UI parent has a zero-size one.</summary>
    internal Rect ParentRect()
    {
        var p = Transform.Parent?.SceneObject.GetComponent<UiRect>();
        return p is null ? default : p.Rect;
    }

    /// <summary>Brings the transform and the anchored position into step, given the parent rectangle.</summary>
    internal void Place(Rect parent)
    {
        var local = Transform.LocalPosition;
        var reference = AnchorReference(parent);
        var here = new Vector2(local.X, local.Y);
        if (placed ? here != placedAt : here != Vector2.Zero)
        {
            // moved by a tween, a copy placed at a point or a re-parent: the transform wins, as if
            // the anchored position had been set (a never-placed element at the origin takes its own)
            anchoredPosition = here - reference;
        }
        var want = reference + anchoredPosition;
        if (want != here) Transform.LocalPosition = new Vector3(want, local.Z);
        placedAt = want;
        placed = true;
    }

    /// <summary>Driven by the canvas: the root rectangle always spans the canvas.</summary>
    internal void DriveAsRoot(Vector2 canvasSize)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = canvasSize;
        anchoredPosition = Vector2.Zero;
        placed = false;
    }

    void Adopt()
    {
        if (Owner is null || !placed) return;
        var local = Transform.LocalPosition;
        var here = new Vector2(local.X, local.Y);
        if (here != placedAt) anchoredPosition = here - AnchorReference(ParentRect());
    }

    /// <summary>Re-places this element and everything under it now, so reads in the same frame see the change.</summary>
    void Relayout()
    {
        if (Owner is null || Canvas.RootOf(SceneObject)?.SceneObject == SceneObject) return;
        CanvasLayout.PlaceTree(this, ParentRect());
    }
}
