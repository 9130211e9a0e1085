using Engine.Scenes;

namespace Engine.Timing;

/// <summary>Frame time of the current world. Inside a physics step the frame time is the step length.</summary>
public static class Time
{
    static Clock C => World.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)C.Time;
    /// <summary>Real seconds since start.</summary>
    public static float RealTimeSinceStart => (float)C.RealTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int FrameCount => C.FrameCount;
}
