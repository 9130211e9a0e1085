using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Input;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.components.placement;

/// <summary>Drags its own object with the pointer in the camera depth plane the object had at the press.</summary>
public class ObjectDragger : Component
{
    public bool drag = true;
    Vector3 screenPoint;
    Vector3 offset;
    /// <summary>Factor applied to the pointer's screen position.</summary>
    public float multiplier = 1f;
    float lerp;
    Vector3 start;
    /// <summary>Carried for the scene; nothing reads it.</summary>
    public float yvalue;
    public EventList touchingEvent = new();
    public EventList mouseUpEvent = new();

    protected override void OnPointerDown()
    {
        if (!drag || MainCamera(nameof(OnPointerDown)) is not { } cam) return;
        var p = Transform.Position;
        screenPoint = cam.WorldToScreenPoint(p);
        var mouse = Input.MousePosition;
        offset = p - cam.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, screenPoint.Z));
        lerp = 0f;
        start = p;
    }

    // the first drag frame stays at the press point; later frames sit on the pointer
    protected override void OnPointerDrag()
    {
        if (!drag || MainCamera(nameof(OnPointerDrag)) is not { } cam) return;
        var mouse = Input.MousePosition;
        var target = cam.ScreenToWorldPoint(new Vector3(mouse.X * multiplier, mouse.Y * multiplier, screenPoint.Z * multiplier)) + offset;
        Transform.Position = start + (target - start) * MathX.Clamp01(lerp);
        lerp += 1f;
        touchingEvent.Invoke();
    }

    protected override void OnPointerUp()
    {
        if (drag) mouseUpEvent.Invoke();
    }

    public void SetDragging(bool b) => drag = b;

    Camera? MainCamera(string operation)
    {
        var cam = Camera.Main;
        if (cam is null) ReportMissing(operation, "the main camera");
        return cam;
    }
}
