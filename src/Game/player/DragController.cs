using System.Numerics;
using Engine.Events;
using Engine.Math;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Game.shell;

namespace Game.player;

/// <summary>
/// A UI drag area: reports where a drag starts and ends, and while it runs a normalised
/// direction measured against an anchor that trails the finger.
/// </summary>
public class DragController : Component, IUiDragBeginHandler, IUiDragHandler, IUiDragEndHandler
{
    public TypeOfControls typeControls;
    /// <summary>Carried for the scene; nothing reads it.</summary>
    [RuntimeOnly] public UiEventSystem? eventSys;
    Vector2 lastPosition;
    public EventList<Vector3> dragStart = new();
    public EventList<Vector3> dragEnd = new();
    public EventList<Vector3> mainDrag = new();
    Vector3 directionMain;

    /// <summary>The direction last sent.</summary>
    internal Vector3 DirectionMain => directionMain;

    void IUiDragBeginHandler.OnUiDragBegin(PointerData pointer)
    {
        lastPosition = pointer.Position;
        dragStart.Invoke(new Vector3(pointer.Position, 0f));
    }

    void IUiDragHandler.OnUiDrag(PointerData pointer)
    {
        var at = pointer.Position;
        var n = MathX.SafeNormalize(at - lastPosition);
        directionMain = typeControls switch
        {
            TypeOfControls.OnlyHorizontal => new Vector3(n.X, 0f, 0f),
            TypeOfControls.OnlyVertical => new Vector3(0f, n.Y, 0f),
            TypeOfControls.UniDirectional => new Vector3(n.X, 0f, n.Y),
            _ => throw new ArgumentOutOfRangeException(null, typeControls, $"{nameof(typeControls)}: unknown kind of drag controls"),
        };
        lastPosition += (at - lastPosition) * MathF.Min(1f, Time.DeltaTime * 4f);
        mainDrag.Invoke(directionMain);
    }

    void IUiDragEndHandler.OnUiDragEnd(PointerData pointer) => dragEnd.Invoke(new Vector3(pointer.Position, 0f));

    /// <summary>During play, false clears the direction; otherwise nothing.</summary>
    public void SetMovingStatus(bool status)
    {
        // without a game-state holder in the scene there is no play to be in
        if (UiManager.Instance.Alive() is null || !UiManager.IsPlaying) return;
        if (!status) directionMain = Vector3.Zero;
    }

    public void Dragging() { }
}
