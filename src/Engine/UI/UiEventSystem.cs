using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Follows the pointers (each finger; on a device without touch the mouse, as finger 0)
/// over the UI: hover, press, release, click, drag and the selected object. Only the
/// topmost raycast target under a pointer, and its parents, hear of it.
/// </summary>
public sealed class UiEventSystem
{
    readonly UiScene scene;
    readonly List<PointerData> pointers = new(4);
    readonly List<UiRaycastHit> scratchHits = new(16);
    readonly List<SceneObject> chain = new(8);
    SceneObject? selected;
    float dragThreshold = 10f;

    internal UiEventSystem(UiScene scene) => this.scene = scene;

    /// <summary>The running host's event system, or null when no host runs.</summary>
    public static UiEventSystem? Current => GameHost.Current?.World.TryGetService<UiSystem>()?.Events;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the drag threshold must be 0 or more");
    }

    /// <summary>Presses this close together (real seconds) on one element count up <see cref="PointerData.ClickCount"/>.</summary>
    public float MultiClickInterval { get; set; } = 0.3f;

    /// <summary>The mouse's pointer id: 0 (as finger 0) without touch support, -1 beside real fingers.</summary>
    public static int MousePointerId(InputState input) => input.TouchSupported ? -1 : 0;

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>The selected object, or null (also once it is destroyed).</summary>
    public SceneObject? Selected => selected.Alive();

    public void SetSelected(SceneObject? obj)
    {
        obj = obj.Alive();
        var old = selected.Alive();
        if (old == obj) { selected = obj; return; }
        selected = obj;
        if (old is not null) Send<IUiDeselectHandler>(old, null, static (h, _) => h.OnUiDeselect());
        if (obj is not null) Send<IUiSelectHandler>(obj, null, static (h, _) => h.OnUiSelect());
    }

    /// <summary>Is the mouse over a UI element (a raycast target)?</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(MousePointerId(GameHost.CurrentInput));

    /// <summary>Is this finger (or, without touch, the mouse as finger 0) over a UI element?</summary>
    public bool IsPointerOverUI(int pointerId) => Pointer(pointerId)?.Hovered is not null;

    /// <summary>The pointer with this id as of this frame, or null.</summary>
    public PointerData? Pointer(int pointerId)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].PointerId == pointerId) return pointers[i];
        return null;
    }

    public IReadOnlyList<PointerData> Pointers => pointers;

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastHit> results)
    {
        results.Clear();
        for (int li = scene.LayerCount - 1; li >= 0; li--)
        {
            var layer = scene.LayerAt(li);
            var els = layer.elements;
            for (int i = els.Count - 1; i >= 0; i--)
            {
                var e = els[i];
                var g = e.Graphic;
                if (!e.Blocks || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                var quad = UiScene.QuadOf(e, layer.Canvas);
                if (!g.HitTest(screenPoint, quad)) continue;
                results.Add(new UiRaycastHit(g, layer.Canvas, screenPoint, results.Count));
            }
        }
    }

    /// <summary>The topmost raycast target under a screen point.</summary>
    public bool Raycast(Vector2 screenPoint, out UiRaycastHit hit)
    {
        RaycastAll(screenPoint, scratchHits);
        hit = scratchHits.Count > 0 ? scratchHits[0] : default;
        return scratchHits.Count > 0;
    }

    // ---- per frame -------------------------------------------------------------------------

    internal void Process(InputState input, double now)
    {
        for (int i = 0; i < pointers.Count; i++) pointers[i].seen = false;

        if (input.TouchSupported)
        {
            var touches = input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                bool began = t.phase == TouchPhase.Began;
                bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
                Step(Get(t.fingerId), t.position, began, ended, t.phase == TouchPhase.Canceled, true, now);
            }
            if (touches.Count == 0 && input.MousePresent) StepMouse(input, -1, now);
        }
        else if (input.MousePresent) StepMouse(input, 0, now);

        // fingers that vanished without an end, and the mouse when it is no longer followed
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            var p = pointers[i];
            if (p.seen) continue;
            if (p.IsDown) Release(p, click: false);
            Hover(p, null);
            pointers.RemoveAt(i);
        }
    }

    void StepMouse(InputState input, int id, double now)
    {
        Step(Get(id), input.MousePosition, input.MousePressed(0), input.MouseReleased(0), false, false, now);
    }

    PointerData Get(int id)
    {
        var p = Pointer(id);
        if (p is null)
        {
            p = new PointerData(id);
            pointers.Add(p);
        }
        p.seen = true;
        return p;
    }

    void Step(PointerData p, Vector2 position, bool down, bool up, bool cancelled, bool finger, double now)
    {
        p.Delta = p.fresh ? Vector2.Zero : position - p.Position;
        p.fresh = false;
        p.Position = position;

        if (Raycast(position, out var hit))
        {
            p.Hit = hit;
            Hover(p, hit.Object);
        }
        else
        {
            p.Hit = default;
            Hover(p, null);
        }

        if (down && !p.IsDown) Press(p, now);
        if (p.IsDown) Drag(p);
        if (up && p.IsDown) Release(p, click: !cancelled);
        // a lifted finger no longer hovers anything
        if (up && finger) Hover(p, null);
    }

    void Hover(PointerData p, SceneObject? over)
    {
        p.hovered = over;
        chain.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent) chain.Add(t.SceneObject);
        var entered = p.entered;
        for (int i = entered.Count - 1; i >= 0; i--)
        {
            var o = entered[i];
            if (chain.Contains(o)) continue;
            entered.RemoveAt(i);
            if (o.IsAlive) Send<IUiExitHandler>(o, p, static (h, e) => h.OnUiExit(e!));
        }
        // enter from the outermost object inwards, as the pointer crosses their edges
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var o = chain[i];
            if (entered.Contains(o)) continue;
            entered.Add(o);
            Send<IUiEnterHandler>(o, p, static (h, e) => h.OnUiEnter(e!));
        }
    }

    void Press(PointerData p, double now)
    {
        p.IsDown = true;
        p.PressPosition = p.Position;
        p.Dragging = false;
        p.EligibleForClick = true;
        var over = p.Hovered;

        // pressing anything but the selected element (empty space included) clears the selection;
        // a selectable selects itself when pressed
        var selectable = HandlerOf<Selectable>(over);
        if (selectable != Selected) SetSelected(null);

        var target = HandlerOf<IUiPressHandler>(over) ?? HandlerOf<IUiClickHandler>(over);
        if (target is not null && target == p.lastPress && now - p.PressTime < MultiClickInterval) p.ClickCount++;
        else p.ClickCount = 1;
        p.PressTime = now;
        p.pressTarget = target;
        p.lastPress = target;
        if (target is not null) Send<IUiPressHandler>(target, p, static (h, e) => h.OnUiPress(e!));
        p.dragTarget = HandlerOf<IUiDragHandler>(over);
    }

    void Drag(PointerData p)
    {
        var target = p.DragTarget;
        if (target is null) return;
        if (!p.Dragging)
        {
            if (Vector2.DistanceSquared(p.Position, p.PressPosition) < dragThreshold * dragThreshold) return;
            var press = p.PressTarget;
            if (press is not null && press != target)
            {
                // the drag takes the press away from a different element: no click for it
                Send<IUiReleaseHandler>(press, p, static (h, e) => h.OnUiRelease(e!));
                p.pressTarget = null;
                p.EligibleForClick = false;
            }
            p.Dragging = true;
            Send<IUiDragBeginHandler>(target, p, static (h, e) => h.OnUiDragBegin(e!));
        }
        if (p.Delta != Vector2.Zero) Send<IUiDragHandler>(target, p, static (h, e) => h.OnUiDrag(e!));
    }

    void Release(PointerData p, bool click)
    {
        var press = p.PressTarget;
        if (press is not null) Send<IUiReleaseHandler>(press, p, static (h, e) => h.OnUiRelease(e!));
        var under = HandlerOf<IUiClickHandler>(p.Hovered);
        if (click && p.EligibleForClick && press is not null && press == under)
            Send<IUiClickHandler>(press, p, static (h, e) => h.OnUiClick(e!));
        if (p.Dragging && p.DragTarget is { } drag) Send<IUiDragEndHandler>(drag, p, static (h, e) => h.OnUiDragEnd(e!));
        p.IsDown = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.pressTarget = null;
        p.dragTarget = null;
    }

    /// <summary>Forgets every target (the scene they lived in is gone).</summary>
    internal void Reset()
    {
        foreach (var p in pointers)
        {
            p.entered.Clear();
            p.hovered = p.pressTarget = p.dragTarget = p.lastPress = null;
            p.Dragging = p.EligibleForClick = false;
        }
        selected = null;
    }

    // ---- dispatch ----------------------------------------------------------------------------

    /// <summary>The nearest object, from <paramref name="start"/> up through its parents, with a live component of type T.</summary>
    internal static SceneObject? HandlerOf<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every live T on the object; a throwing handler is logged and the rest still run.</summary>
    static void Send<T>(SceneObject target, PointerData? p, Action<T, PointerData?> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, p); }
            catch (Exception ex) { Log.Exception(ex, c, typeof(T).Name); }
        }
    }
}
