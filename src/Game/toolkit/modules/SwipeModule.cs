/*
 * Records where a press starts and ends, and turns the line between the two points into a
 * direction event. Each update tick takes either the touch or the mouse path, by platform; both
 * store the start point on press and call Classify on release. The start point stays in a field
 * between those frames, so a swipe may last any number of ticks.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Quorvel.modules;

/// <summary>
/// Turns a finished swipe into one of four lists: within 30 degrees of vertical it is up or
/// down, within 30 degrees of horizontal left or right; anything between, and taps, fire nothing.
/// Follows the first touch on Android and the primary mouse button elsewhere.
/// </summary>
public class SwipeModule : BaseModule
{
    public const string DisplayName = "Swipe Event Module";
    const string TouchPlatform = "Android";

    [ContentField] readonly EventList swipeUpEvent = new();
    [ContentField] readonly EventList swipeDownEvent = new();
    [ContentField] readonly EventList swipeRightEvent = new();
    [ContentField] readonly EventList swipeLeftEvent = new();
    Vector2 firstPressPos;
    Vector2 secondPressPos;
    Vector2 currentSwipe;

    public static void CreateAsset() => MakeModule<SwipeModule>(DisplayName);

    public override void StartModule() => Enable();

    public override void StopModule() => Disable();

    public override void UpdateModule()
    {
        if (!moduleEnabled) return;
        if (Application.Platform == TouchPlatform) TouchPath();
        else MousePath();
    }

    void TouchPath()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Began) firstPressPos = touch.position;
        if (touch.phase == TouchPhase.Ended)
        {
            secondPressPos = touch.position;
            Classify(true);
        }
    }

    void MousePath()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var p = Input.MousePosition;
            firstPressPos = new Vector2(p.X, p.Y);
        }
        // Press is handled before release, so a click that does both in one frame is measured from
        // its own start point.
        if (Input.GetMouseButtonUp(0))
        {
            var p = Input.MousePosition;
            secondPressPos = new Vector2(p.X, p.Y);
            Classify(false);
        }
    }

    void Classify(bool log)
    {
        var d = secondPressPos - firstPressPos;
        // Normalising a zero vector would give NaN, so a tap stays zero and fails all four tests
        // below.
        currentSwipe = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        float x = currentSwipe.X, y = currentSwipe.Y;
        // On a unit vector, x between -0.5 and 0.5 means less than 30 degrees from vertical, since
        // sin 30° is 0.5. A swipe of (30, 100) becomes about (0.29, 0.96) and fires up; (100, 100)
        // becomes (0.71, 0.71) and fires nothing. When one part is under 0.5 the other is above
        // 0.86, so at most one list fires.
        if (y > 0f && x > -0.5f && x < 0.5f) swipeUpEvent.Invoke();
        if (y < 0f && x > -0.5f && x < 0.5f)
        {
            if (log) Log.Info("down swipe", this);
            swipeDownEvent.Invoke();
        }
        if (x < 0f && y > -0.5f && y < 0.5f)
        {
            if (log) Log.Info("left swipe", this);
            swipeLeftEvent.Invoke();
        }
        if (x > 0f && y > -0.5f && y < 0.5f)
        {
            if (log) Log.Info("right swipe", this);
            swipeRightEvent.Invoke();
        }
    }
}
