/*
 * Turns one press and its release into at most one of four direction events. Each frame reads
 * either touch or mouse, storing the start point on press; the release hands its end point to
 * Release, which normalises the drag and picks the event. The start point persists between frames,
 * so a press must be seen before its release.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>One swipe per press (touch on the phone, mouse elsewhere), reported as one of four directions.</summary>
public class colliderSwipeMachine : Component
{
    public EventList swipeUpEvent = new();
    public EventList swipeDownEvent = new();
    public EventList swipeRightEvent = new();
    public EventList swipeLeftEvent = new();
    [RuntimeOnly] public Vector2 firstPressPos;
    [RuntimeOnly] public Vector2 secondPressPos;
    [RuntimeOnly] public Vector2 currentSwipe;

    protected override void OnUpdate()
    {
        if (Application.Platform == "Android") SwipeMobile();
        else SwipePC();
    }

    public void SwipePC()
    {
        var mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0)) firstPressPos = new Vector2(mouse.X, mouse.Y);
        if (!Input.GetMouseButtonUp(0)) return;
        Release(new Vector2(mouse.X, mouse.Y), logged: false);
    }

    public void SwipeMobile()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Began) firstPressPos = touch.position;
        if (touch.phase == TouchPhase.Ended) Release(touch.position, logged: true);
    }

    void Release(Vector2 at, bool logged)
    {
        secondPressPos = at;
        var d = secondPressPos - firstPressPos;
        // A press released where it began stays zero, since normalising it would give NaN; zero
        // matches no branch below, so a tap fires nothing.
        currentSwipe = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        float x = currentSwipe.X, y = currentSwipe.Y;
        // On a unit vector this means within 30 degrees of vertical. A drag of (30, 40) becomes
        // (0.6, 0.8), neither level nor upright, so diagonals fire nothing.
        bool level = -0.5f < x && x < 0.5f;
        bool upright = -0.5f < y && y < 0.5f;
        if (y > 0f && level) swipeUpEvent.Invoke();
        else if (y < 0f && level)
        {
            if (logged) Log.Info("down swipe", this);
            swipeDownEvent.Invoke();
        }
        else if (x < 0f && upright)
        {
            if (logged) Log.Info("left swipe", this);
            swipeLeftEvent.Invoke();
        }
        else if (x > 0f && upright)
        {
            if (logged) Log.Info("right swipe", this);
            swipeRightEvent.Invoke();
        }
    }
}
