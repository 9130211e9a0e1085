namespace Engine.Timing;

/// <summary>Frame times of one world. Scaled time stops when the time scale is 0.</summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 0.02f;

    float timeScale = 1f;

    float frameDelta;

    /// <summary>Scaled frame time; inside a physics step, the step length.</summary>
    public float DeltaTime
    {
        get => InPhysicsStep ? FixedDeltaTime : frameDelta;
        internal set => frameDelta = value;
    }

    /// <summary>Scaled time of the whole frame, also inside a physics step.</summary>
    public float FrameDeltaTime => frameDelta;
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }
    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public double RealTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    /// <summary>Scaled frame time longer than this is clamped, so a stall never runs a burst of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int FrameCount { get; internal set; }
    /// <summary>Physics steps taken since start.</summary>
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
    internal double FixedTime { get; set; }
    internal double Accumulator { get; set; }

    /// <summary>Steps one frame may run: enough to cover the longest (clamped) frame.</summary>
    internal int MaxStepsPerFrame => FixedDeltaTime > 0f ? (int)MathF.Ceiling(MaximumDeltaTime / FixedDeltaTime) + 1 : 0;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more") : value;
    }

    /// <summary>
    /// Waits end at the first frame whose time has reached their end within this: summed frame
    /// times carry rounding, and a wait must not slip a whole frame for a few nanoseconds.
    /// </summary>
    public const double Tolerance = 1e-7;

    /// <summary>Has scaled (or real) time reached <paramref name="end"/>?</summary>
    public static bool Reached(double time, double end) => time >= end - Tolerance;

    internal void Advance(double realDelta)
    {
        UnscaledDeltaTime = (float)realDelta;
        double scaled = System.Math.Min(realDelta * timeScale, MaximumDeltaTime);
        frameDelta = (float)scaled;
        Time += scaled;
        RealTime += realDelta;
        FrameCount++;
    }
}
