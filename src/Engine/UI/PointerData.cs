using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// One pointer (a finger, or the mouse) as the UI event system follows it; handlers get it
/// with every event. Positions are screen pixels, origin bottom left.
/// </summary>
public sealed class PointerData
{
    internal readonly List<SceneObject> entered = new(8);

    internal PointerData(int id) => PointerId = id;

    /// <summary>The finger id, or the mouse's id (0 on a device without touch).</summary>
    public int PointerId { get; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Held down right now (after a press, until its release).</summary>
    public bool IsDown { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>A release now would click the pressed element (no drag has taken the press).</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Presses in quick succession on the same element.</summary>
    public int ClickCount { get; internal set; }
    /// <summary>Real seconds of the last press.</summary>
    public double PressTime { get; internal set; }

    /// <summary>The topmost element under the pointer, or null.</summary>
    public SceneObject? Hovered => hovered.Alive();
    /// <summary>The object that took the press.</summary>
    public SceneObject? PressTarget => pressTarget.Alive();
    /// <summary>The object that drags with this pointer.</summary>
    public SceneObject? DragTarget => dragTarget.Alive();
    /// <summary>What the pointer hit this frame (valid when <see cref="Hovered"/> is set).</summary>
    public UiRaycastHit Hit { get; internal set; }

    internal SceneObject? hovered, pressTarget, dragTarget, lastPress;
    internal bool seen, fresh = true;

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
