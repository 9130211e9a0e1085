using System.Numerics;
using Engine.Input;
using Engine.Scenes;

namespace Game.player;

/// <summary>Reads mouse drags as a swipe side and turns <see cref="Rotatable"/> while the button is held.</summary>
public class SwipeControls : Component
{
    public Transform? Rotatable;
    /// <summary>Degrees per frame.</summary>
    public float RotationSpeed = 1f;
    Vector2 currentMousePosition, lastMousePosition, mouseDeltaPosition;
    /// <summary>"right", "left" or none: the side of the last swipe.</summary>
    [RuntimeOnly] public string? sides;
    /// <summary>Set once the button has been held since an earlier frame.</summary>
    [RuntimeOnly] public bool startR;

    protected override void OnUpdate()
    {
        if (Input.AnyKey) controls();
        if (!Input.GetMouseButton(0)) sides = null;
    }

    public void controls()
    {
        var mouse = Input.MousePosition;
        var m = new Vector2(mouse.X, mouse.Y);
        if (Input.GetMouseButtonDown(0)) lastMousePosition = m;
        if (startR) guardsRot();
        if (Input.GetMouseButton(0))
        {
            startR = true;
            currentMousePosition = m;
            mouseDeltaPosition = new Vector2(currentMousePosition.X - lastMousePosition.X, 0f);
            // a move of 10 pixels or less keeps the side seen before
            if (mouseDeltaPosition.X > 10f) sides = "right";
            if (mouseDeltaPosition.X < -10f) sides = "left";
            lastMousePosition = currentMousePosition;
        }
        if (Input.GetMouseButtonUp(0))
        {
            sides = null;
            startR = false;
        }
    }

    /// <summary>Turns about the own up axis: positive for a right swipe, negative otherwise.</summary>
    public void guardsRot()
    {
        Rotatable.Alive()?.Rotate(Vector3.UnitY, sides == "right" ? RotationSpeed : -RotationSpeed, Space.Self);
    }

    public void SetSidesNull() => sides = null;
}
