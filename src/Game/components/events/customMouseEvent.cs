using Engine.Events;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>Pointer press, hold and release on the object's collider as event lists.</summary>
public class customMouseEvent : Component
{
    public EventList MouseDown = new();
    public EventList MouseUp = new();
    public EventList MouseDrag = new();

    protected override void OnPointerDown() => MouseDown.Invoke();

    protected override void OnPointerUp() => MouseUp.Invoke();

    protected override void OnPointerDrag() => MouseDrag.Invoke();
}
