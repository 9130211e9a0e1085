using System.Numerics;

namespace Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>How the finger reached the screen: a real finger, or a pointer standing in for one.</summary>
public enum TouchType { Direct, Indirect, Stylus }

/// <summary>One finger on the screen this frame; game code may build its own for the mouse.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 rawPosition;
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 deltaPosition;
    /// <summary>Seconds since the touch last changed.</summary>
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
    public TouchType type;

    public Touch(int fingerId, Vector2 position, TouchPhase phase)
    {
        this.fingerId = fingerId;
        this.position = position;
        rawPosition = position;
        deltaPosition = Vector2.Zero;
        deltaTime = 0f;
        tapCount = 1;
        this.phase = phase;
        type = TouchType.Direct;
    }

    /// <summary>Still on the screen (not ended or cancelled).</summary>
    public readonly bool IsDown => phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
