using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.Timing;
using EngineInput = Engine.Input.Input;

namespace Game.player.InputWrapper;

/// <summary>
/// The touch the primary mouse button stands in for, worked out at most once per frame. It
/// lives for the whole run (across scene loads) and starts with the mouse at the origin.
/// </summary>
internal sealed class MouseTouch
{
    /// <summary>Squared pixels a held mouse must move in a frame to count as moving.</summary>
    public const float MoveThresholdSquared = 0.01f;

    static MouseTouch? shared;

    public static MouseTouch Shared => shared ??= new MouseTouch();

    // the frame is told by world and frame count rather than by scaled time, which stands
    // still under a time scale of 0 and would freeze the touch
    World? lastWorld;
    int lastFrame = -1;
    float lastUpdate;
    Vector3 lastPosition;
    Touch? current;

    /// <summary>Scaled time of the last refresh.</summary>
    public float LastUpdate => lastUpdate;

    public Touch? Current
    {
        get
        {
            Refresh();
            return current;
        }
    }

    void Refresh()
    {
        var world = World.Current;
        int frame = world.Clock.FrameCount;
        if (ReferenceEquals(world, lastWorld) && frame == lastFrame) return;
        lastWorld = world;
        lastFrame = frame;
        lastUpdate = Time.TimeSinceStart;

        var m = EngineInput.MousePosition;
        var delta = m - lastPosition;
        lastPosition = m;

        TouchPhase phase;
        if (EngineInput.GetMouseButtonDown(0)) phase = TouchPhase.Began;
        else if (EngineInput.GetMouseButton(0)) phase = delta.LengthSquared() >= MoveThresholdSquared ? TouchPhase.Moved : TouchPhase.Stationary;
        else if (EngineInput.GetMouseButtonUp(0)) phase = TouchPhase.Ended;
        else
        {
            current = null;
            return;
        }

        var position = new Vector2(m.X, m.Y);
        current = new Touch
        {
            fingerId = 0,
            position = position,
            rawPosition = position,
            deltaPosition = new Vector2(delta.X, delta.Y),
            deltaTime = Time.DeltaTime,
            tapCount = 1,
            phase = phase,
            type = TouchType.Indirect,
        };
    }
}
