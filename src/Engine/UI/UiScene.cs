using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The live canvases of a world and, after each refresh, their elements in draw order with
/// what their canvas groups make of them. Canvases are tracked as they go live and unlive.
/// </summary>
internal sealed class UiScene
{
    internal struct Element
    {
        public Graphic Graphic;
        public Rect Local;
        public float Alpha;
        public bool Blocks;
    }

    internal sealed class Layer
    {
        public Canvas Canvas = null!;
        public readonly List<Element> elements = new();
        public UiDrawList? draw;
    }

    readonly List<Canvas> live = new();
    readonly List<Layer> layers = new();
    int layerCount;

    public int CanvasCount => live.Count;

    /// <summary>Root canvases, back to front, as of the last refresh.</summary>
    public int LayerCount => layerCount;
    public Layer LayerAt(int i) => layers[i];

    public void Add(Canvas c)
    {
        if (!live.Contains(c)) live.Add(c);
    }

    public void Remove(Canvas c) => live.Remove(c);

    /// <summary>Lays out every root canvas and collects its elements, back to front.</summary>
    public void Refresh()
    {
        layerCount = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            if (layerCount == layers.Count) layers.Add(new Layer());
            // keep the layers sorted as they are added: few canvases, so insertion is cheapest
            int at = layerCount++;
            var slot = layers[at];
            while (at > 0 && Compare(layers[at - 1].Canvas, c) > 0)
            {
                layers[at] = layers[at - 1];
                at--;
            }
            layers[at] = slot;
            slot.Canvas = c;
        }
        for (int i = 0; i < layerCount; i++) Collect(layers[i]);
    }

    /// <summary>Back to front: camera-space canvases under overlays, then by sorting order, then by hierarchy.</summary>
    static int Compare(Canvas a, Canvas b)
    {
        int k = a.Layer.CompareTo(b.Layer);
        if (k != 0) return k;
        k = a.SortingOrder.CompareTo(b.SortingOrder);
        return k != 0 ? k : HierarchyOrder.Compare(a.Transform, b.Transform);
    }

    static void Collect(Layer layer)
    {
        layer.elements.Clear();
        var root = layer.Canvas.SceneObject;
        var rect = CanvasLayout.PlaceRoot(layer.Canvas);
        Visit(layer, root, rect, 1f, true);
    }

    static void Visit(Layer layer, SceneObject obj, Rect local, float alpha, bool blocks)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.Enabled) continue;
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Graphic graphic) layer.elements.Add(new Element { Graphic = graphic, Local = local, Alpha = alpha, Blocks = blocks });
            else if (c is Selectable s) s.RefreshLook();
        }
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var rect = CanvasLayout.RectOf(child);
            rect.Place(local);
            Visit(layer, child, rect.RectIn(local), alpha, blocks);
        }
    }

    /// <summary>The element's corners on the screen now.</summary>
    public static UiQuad QuadOf(in Element e, Canvas canvas)
    {
        var m = e.Graphic.Transform.LocalToWorld;
        var r = e.Local;
        return new UiQuad(
            CanvasView.ToScreen(canvas, Vector3.Transform(new Vector3(r.X, r.Y, 0f), m)),
            CanvasView.ToScreen(canvas, Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m)),
            CanvasView.ToScreen(canvas, Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m)),
            CanvasView.ToScreen(canvas, Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m)));
    }
}
